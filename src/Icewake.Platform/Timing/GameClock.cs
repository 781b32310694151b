namespace Icewake.Platform.Timing;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/> and stands still at 0;
/// real time always runs. During a physics step the game-time readings are those of the step,
/// so rules written in physics steps see the step's own clock.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>The longest stretch of game time one frame may advance; a stall does not fast-forward the game.</summary>
    public const double MaxFrameSeconds = 0.25;

    private double frameTime;
    private double fixedTime;
    private double realTime;
    private float frameDelta;
    private float realDelta;
    private float timeScale = 1f;

    /// <summary>Game clock in seconds (scaled).</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => InPhysicsStep ? fixedTime : frameTime;

    /// <summary>Duration of the current frame in game seconds, or of the physics step while one runs.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : frameDelta;

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public float FixedTime => (float)fixedTime;

    public float FixedDeltaTime => PhysicsStep;

    /// <summary>Real seconds since the engine started; unaffected by the time scale.</summary>
    public float RealTime => (float)realTime;

    public double RealTimeAsDouble => realTime;

    /// <summary>Real duration of the current frame.</summary>
    public float UnscaledDeltaTime => realDelta;

    public int FrameCount { get; private set; }

    public int PhysicsStepCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Multiplies the passage of game time; 0 freezes physics and game-time waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            timeScale = value;
        }
    }

    internal double PendingPhysicsTime { get; set; }

    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        FrameCount++;
        realDelta = (float)realSeconds;
        realTime += realSeconds;
        double scaled = Math.Min(realSeconds, MaxFrameSeconds) * timeScale;
        frameDelta = (float)scaled;
        frameTime += scaled;
        PendingPhysicsTime += scaled;
    }

    internal void CompletePhysicsStep()
    {
        PhysicsStepCount++;
        // Counted, not summed, so the physics clock never drifts from the step count.
        fixedTime = PhysicsStepCount * (double)PhysicsStep;
    }
}
