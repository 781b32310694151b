using Icewake.Game;
using Icewake.Platform.Audio;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.Services;
using Icewake.Platform.Storage;
using Icewake.Platform.Timing;
using Icewake.TestScenes;

namespace Icewake;

/// <summary>
/// One run of the game as the host sets it up, in a window or headless: the engine with its modules
/// (registered by GameSetup.Register in its fixed order), the log, and the build list.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly FileLogSink fileLog;
    private readonly FrameTrace? trace;
    private readonly LocalGameServices services;

    private GameSession(HostOptions options, IFrameTimer timer, IRenderBackend backend, IPointerSource? livePointer)
    {
        Options = options;
        DataDir = DataFolder.Resolve(options.DataDir);
        Directory.CreateDirectory(DataDir);
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        fileLog = new FileLogSink(Path.Combine(DataDir, "icewake.log"));
        log.AddSink(fileLog);
        if (options.TraceFile is not null)
        {
            trace = FrameTrace.Create(options.TraceFile, options.TraceObjects);
            log.AddSink(trace);
        }

        Engine = new Engine(timer, log, new PreferenceStore(Path.Combine(DataDir, "preferences.json"), log))
        {
            ScreenSize = options.Size,
            PersistentDataPath = DataDir,
        };
        string contentDir = GameSetup.FindContentDir(options.ContentDir);

        // A script replaces the mouse, so a replay cannot be disturbed by the real pointer.
        IPointerSource? pointer = options.InputFile is not null ? new ScriptedPointerSource(PointerScript.Load(options.InputFile)) : livePointer;
        Input = new InputSystem(pointer);
        if (options.RecordFile is not null)
        {
            Input.Recorder = new PointerRecorder(options.RecordFile);
            Input.Recorder.WriteComment($"screen {options.Size.X}x{options.Size.Y}");
        }
        // Headless runs stay silent and need no sound device; a window streams to the device if there is one.
        GameSetup.Register(Engine, contentDir, new HostModules
        {
            Input = Input,
            Backend = backend,
            Audio = backend is NullRenderBackend ? null : AudioSystem.CreateForWindow,
            Trace = trace,
        });
        Render = RenderSystem.Of(Engine)!;

        // The local profile stands in for signing in, so every finish from the first run on is recorded.
        services = new LocalGameServices(Engine, Path.Combine(DataDir, LocalGameServices.DatabaseFile), Environment.UserName);
        _ = services.InitializeAsync();
        Engine.GameServices = services;
        Engine.ShareSheet = new DesktopShareSheet(Engine, DataDir);

        if (options.TestScene is not null) Engine.Scenes.BuildList = TestSceneCatalog.BuildList(options.TestScene);
        else GameSetup.AttachContent(Engine, contentDir);
    }

    public HostOptions Options { get; }

    public string DataDir { get; }

    public Engine Engine { get; }

    public InputSystem Input { get; }

    public RenderSystem Render { get; }

    public static GameSession Create(HostOptions options, IFrameTimer timer, IRenderBackend backend, IPointerSource? livePointer = null) =>
        new(options, timer, backend, livePointer);

    public void LoadStartScene() => Engine.Scenes.LoadNow(Options.StartScene);

    /// <summary>True once the run has done what it was asked: its frame count, or the game quit.</summary>
    public bool Finished => Engine.QuitRequested || (Options.Frames is { } n && Engine.Time.FrameCount >= n);

    public void Dispose()
    {
        Engine.Dispose();
        services.Dispose();
        Input.Recorder?.Dispose();
        trace?.Dispose();
        fileLog.Dispose();
    }
}
