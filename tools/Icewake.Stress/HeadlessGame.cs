using Icewake.Game;
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.UI;
using Icewake.Platform.Audio;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Icewake.Platform.Services;
using Icewake.Platform.Storage;
using Microsoft.Xna.Framework;

namespace Icewake.Stress;

/// <summary>
/// The game as a headless run sets it up (null renderer, silent audio, the content folder's scenes), with
/// its own data folder and a pointer source the suite drives. Class-wide game state starts as in a new process.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public static readonly Point Screen = new(1080, 1920);

    private readonly CaptureLogSink captured = new();

    public HeadlessGame(string contentDir, string dataDir, IPointerSource pointer)
    {
        ResetClassWideState();
        Directory.CreateDirectory(dataDir);
        var log = new Log();
        log.AddSink(captured);
        Engine = new Engine(log: log, preferences: new PreferenceStore(Path.Combine(dataDir, "preferences.json"), log))
        {
            ScreenSize = Screen,
            PersistentDataPath = dataDir,
        };
        Input = new InputSystem(pointer);
        GameSetup.Register(Engine, contentDir, new HostModules { Input = Input });
        // As the host has them: the local leaderboards and the desktop share, with a clipboard of its own.
        services = new LocalGameServices(Engine, Path.Combine(dataDir, LocalGameServices.DatabaseFile), "monkey");
        _ = services.InitializeAsync();
        Engine.GameServices = services;
        Engine.ShareSheet = new DesktopShareSheet(Engine, dataDir, new KeptClipboard());
        GameSetup.AttachContent(Engine, contentDir);
    }

    private readonly LocalGameServices services;

    public Engine Engine { get; }

    public InputSystem Input { get; }

    /// <summary>Errors the game logged (a failed scene load, a behaviour's complaint).</summary>
    public IEnumerable<string> Errors => captured.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public static void ResetClassWideState()
    {
        SavedData.Forget();
        GameManager.ResetClassWideState();
        Icewake.Game.Ship.PlayerController.CheatMode = false;
        UIController.ForgetInstance();
    }

    public void Dispose()
    {
        Engine.Dispose();
        services.Dispose();
        ResetClassWideState();
    }
}

/// <summary>Holds what was copied, so a suite never touches the desktop's clipboard.</summary>
internal sealed class KeptClipboard : IClipboard
{
    public string? Text { get; private set; }

    public Task SetTextAsync(string text)
    {
        Text = text;
        return Task.CompletedTask;
    }
}

/// <summary>A pointer source fed by the suite a frame at a time.</summary>
internal sealed class QueuedPointer : IPointerSource
{
    private readonly List<PointerEvent> pending = new();

    public void Add(PointerEvent e) => pending.Add(e);

    public void Poll(int frame, List<PointerEvent> into)
    {
        foreach (var e in pending) into.Add(e with { Frame = frame });
        pending.Clear();
    }
}
