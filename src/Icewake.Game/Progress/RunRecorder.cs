using Icewake.Game.Level;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Random;
using Icewake.Platform.Scenes;
using Icewake.Platform.Timing;

namespace Icewake.Game.Progress;

/// <summary>
/// Keeps the recording of the level being played: it stands between the engine and the host's frame timer
/// (so it sees every frame's real seconds), watches the input's applied events and starts afresh at each level
/// load with the clocks, generator and fingers as they stood. <see cref="Current"/> is what a score report sends.
/// Runs on the game's thread; a level longer than <see cref="RunRecording.MaxFrames"/> stops being recorded.
/// </summary>
public sealed class RunRecorder : IFrameTimer
{
    private readonly IFrameTimer inner;
    private readonly List<double> seconds = new(4096);
    private readonly List<PointerEvent> events = new(1024);
    private Engine? engine;
    private RunRecording? start;
    private bool overflowed;

    public RunRecorder(IFrameTimer inner) => this.inner = inner;

    /// <summary>Starts watching the engine's scene loads and input; call once its modules are registered.</summary>
    public void Attach(Engine engine, InputSystem input)
    {
        this.engine = engine;
        input.Observer = OnEvent;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public double NextFrameSeconds()
    {
        double s = inner.NextFrameSeconds();
        if (start is not null && !overflowed)
        {
            if (seconds.Count >= RunRecording.MaxFrames) overflowed = true;
            else seconds.Add(s);
        }
        return s;
    }

    /// <summary>The current level's run from its load up to this frame; null outside a level, past the limits, or for a level entered with a finger down.</summary>
    public RunRecording? Current => start is null || overflowed ? null : new RunRecording
    {
        SceneIndex = start.SceneIndex, Level = start.Level, Screen = start.Screen, Clock = start.Clock, Random = start.Random, Input = start.Input,
        FrameSeconds = seconds.ToArray(), Events = events.ToArray(), Preferences = start.Preferences,
    };

    private void OnEvent(PointerEvent e)
    {
        if (start is null || overflowed) return;
        if (events.Count >= RunRecording.MaxEvents) overflowed = true;
        else events.Add(e);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single || engine is null) return;
        seconds.Clear();
        events.Clear();
        overflowed = false;
        // Only levels are recorded: those with a game manager and a level number.
        if (engine.FindObjectOfType<GameManager>() is null || GameManager.CurrentLevel < 1)
        {
            start = null;
            return;
        }
        var held = InputSystem.Of(engine)!.Capture();
        // A finger already down when the level loads is pressed on the interface of the scene before, which
        // a replay cannot rebuild: such a run stays unrecorded (its time still counts on this machine).
        if (held.Pointers.Any(p => p.Down && p.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)))
        {
            start = null;
            return;
        }
        start = new RunRecording
        {
            SceneIndex = scene.BuildIndex, Level = GameManager.CurrentLevel, Screen = engine.ScreenSize, Clock = engine.Time.Capture(),
            Random = GameRandom.Capture(), Input = held, FrameSeconds = [], Events = [],
            Preferences = engine.Preferences.Snapshot(),
        };
    }
}
