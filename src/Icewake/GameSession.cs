using Icewake.Game;
using Icewake.Game.Progress;
using Icewake.Online;
using Icewake.Platform.Audio;
using Icewake.Platform.Audio.Synth;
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
    private readonly HostRun run;
    private readonly FrameTrace? trace;
    private readonly LocalGameServices services;
    private readonly OnlineGameServices? online;
    private readonly RunRecorder runs;

    private GameSession(HostRun run, string contentDir, IFrameTimer timer, IRenderBackend backend, IPointerSource? livePointer)
    {
        this.run = run;
        Options = run.Options;
        var options = run.Options;
        DataDir = run.DataDir;
        var log = run.Log;
        // Files the command line names are checked first, so a bad one ends the launch with one line.
        if (options.InputFile is { } input && !File.Exists(input))
            throw new HostFailure(ExitCode.BadCommandLine, $"--input {input}: no such file");
        var recorder = options.RecordFile is { } record ? Output("--record", record, () => new PointerRecorder(record)) : null;
        if (options.TraceFile is { } traceFile)
        {
            try
            {
                trace = Output("--trace", traceFile, () => FrameTrace.Create(traceFile, options.TraceObjects));
            }
            catch
            {
                recorder?.Dispose();
                throw;
            }
            log.AddSink(trace);
        }

        // Every level run is recorded from its load, so an online board can check the time by replaying it.
        runs = new RunRecorder(timer);
        Engine = new Engine(runs, log, new PreferenceStore(Path.Combine(DataDir, "preferences.json"), log))
        {
            ScreenSize = options.Size,
            PersistentDataPath = DataDir,
        };

        // A script replaces the mouse, so a replay cannot be disturbed by the real pointer.
        IPointerSource? pointer = options.InputFile is not null ? new ScriptedPointerSource(PointerScript.Load(options.InputFile)) : livePointer;
        Input = new InputSystem(pointer);
        if (recorder is not null)
        {
            Input.Recorder = recorder;
            Input.Recorder.WriteComment($"screen {options.Size.X}x{options.Size.Y}");
        }
        // Sound recipes render once per machine; later runs, whatever their data folder, read the samples back.
        SynthRecipes.CacheFolder = Path.Combine(DataFolder.CacheRoot(), "sound-cache");
        // Headless runs stay silent and need no sound device; a window streams to the device if there is one.
        GameSetup.Register(Engine, contentDir, new HostModules
        {
            Input = Input,
            Backend = backend,
            Audio = backend is NullRenderBackend ? null : AudioSystem.CreateForWindow,
            Trace = trace,
        });
        Render = RenderSystem.Of(Engine)!;
        runs.Attach(Engine, Input);

        // The local profile stands in for signing in, so every finish from the first run on is recorded
        // (not from a folder that takes no writes: the game has already said nothing will be saved).
        services = new LocalGameServices(Engine, Path.Combine(DataDir, LocalGameServices.DatabaseFile), Environment.UserName);
        if (options.LeaderboardUrl is { } server && !run.DataReadOnly && options.TestScene is null)
        {
            online = new OnlineGameServices(Engine, services, () => runs.Current, server, DataDir, contentDir, Environment.UserName);
            log.Info($"online leaderboards: {server} (times queue in {online.QueueDir} while it cannot be reached)");
        }
        IGameServices chosen = online is not null ? online : services;
        if (!run.DataReadOnly) _ = chosen.InitializeAsync();
        Engine.GameServices = chosen;
        Engine.ShareSheet = new DesktopShareSheet(Engine, DataDir);

        if (options.TestScene is not null) Engine.Scenes.BuildList = TestSceneCatalog.BuildList(options.TestScene);
        else GameSetup.AttachContent(Engine, contentDir);
    }

    public HostOptions Options { get; }

    private static T Output<T>(string option, string path, Func<T> open)
    {
        try
        {
            return open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostFailure(ExitCode.BadCommandLine, $"{option} {path}: cannot write it ({e.Message})");
        }
    }

    public string DataDir { get; }

    public Engine Engine { get; }

    public InputSystem Input { get; }

    public RenderSystem Render { get; }

    /// <exception cref="HostFailure">The start scene is not in the build list, or the test scene does not exist.</exception>
    public static GameSession Create(HostRun run, string contentDir, IFrameTimer timer, IRenderBackend backend, IPointerSource? livePointer = null)
    {
        var session = new GameSession(run, contentDir, timer, backend, livePointer);
        try
        {
            session.CheckStartScene(contentDir);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    private void CheckStartScene(string contentDir)
    {
        int count = Engine.Scenes.BuildList.Count;
        if (Options.StartScene >= count)
        {
            string list = Options.TestScene is not null ? $"test scene {Options.TestScene}" : $"the build list ({Path.Combine(contentDir, "build-list.yaml")})";
            throw new HostFailure(ExitCode.BadCommandLine,
                $"--scene {Options.StartScene}: {list} has {(count == 1 ? "only scene 0" : $"scenes 0 to {count - 1}")}");
        }
    }

    public void LoadStartScene() => Engine.Scenes.LoadNow(Options.StartScene);

    /// <summary>True once the run has done what it was asked: its frame count, the game quit, or a signal asked it to stop.</summary>
    public bool Finished => run.StopSignal != 0 || Engine.QuitRequested || (Options.Frames is { } n && Engine.Time.FrameCount >= n);

    /// <summary>The exit code and the reason the run ended, for the log's last line.</summary>
    public (int Code, string Reason) Outcome(string otherwise)
    {
        if (run.StopSignal != 0)
            return (ExitCode.ForSignal(run.StopSignal), $"stopped by {HostRun.SignalName(run.StopSignal)} after frame {Engine.Time.FrameCount}");
        if (Engine.QuitRequested) return (ExitCode.Done, $"the game quit after frame {Engine.Time.FrameCount}");
        if (Options.Frames is { } n && Engine.Time.FrameCount >= n) return (ExitCode.Done, $"ran the {n} frames asked for");
        return (ExitCode.Done, otherwise);
    }

    public void Dispose()
    {
        Engine.Dispose();
        online?.Dispose();
        services.Dispose();
        Input.Recorder?.Dispose();
        if (trace is not null)
        {
            run.Log.RemoveSink(trace);
            trace.Dispose();
        }
    }
}
