namespace Icewake.Platform.Timing;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/> and stands still at 0;
/// real time always runs. There is one game clock: the frames advance it, and the physics steps follow it,
/// each reading the time at which it begins, never more than one step behind the frame. Steps still owed
/// when the game freezes are skipped, not lost, so a time read in a step and one read in a frame agree on
/// what has passed however often the game paused.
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

    /// <summary>
    /// A duration written as a float, as the author meant it: 0.1f is 0.100000001 as a double, which would make a
    /// wait that ends exactly on a frame miss that frame. Floats hold about seven digits, so seven it is.
    /// </summary>
    public static double Seconds(float seconds) =>
        float.IsFinite(seconds) && Math.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;

    /// <summary>Game time the frames have advanced that the physics steps have not yet covered.</summary>
    internal double PendingPhysicsTime => frameTime - fixedTime;

    internal bool PhysicsStepDue => timeScale > 0 && PendingPhysicsTime + 1e-9 >= PhysicsStep;

    /// <summary>Drops the steps still owed: the physics clock jumps to the frame's time, so nothing moves for that time.</summary>
    internal void SkipOwedPhysics() => fixedTime = frameTime;

    /// <summary>Everything that decides how the clocks go on from here, so a run can be resumed from this moment elsewhere.</summary>
    public ClockState Capture() => new(frameTime, fixedTime, realTime, FrameCount, PhysicsStepCount, timeScale);

    /// <summary>Sets the clocks to a captured moment; the next frame goes on from it exactly as it went on from the original.</summary>
    public void Restore(ClockState state)
    {
        if (!double.IsFinite(state.FrameTime) || !double.IsFinite(state.FixedTime) || !double.IsFinite(state.RealTime)
            || state.FrameTime < 0 || state.FixedTime < 0 || state.RealTime < 0 || state.FixedTime > state.FrameTime + PhysicsStep
            || state.FrameCount < 0 || state.PhysicsStepCount < 0)
            throw new ArgumentException("the clock state is not one a running game can be in", nameof(state));
        TimeScale = state.TimeScale;
        frameTime = state.FrameTime;
        fixedTime = state.FixedTime;
        realTime = state.RealTime;
        FrameCount = state.FrameCount;
        PhysicsStepCount = state.PhysicsStepCount;
        frameDelta = realDelta = 0;
    }

    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        FrameCount++;
        realDelta = (float)realSeconds;
        realTime += realSeconds;
        double scaled = Math.Min(realSeconds, MaxFrameSeconds) * timeScale;
        frameDelta = (float)scaled;
        frameTime += scaled;
    }

    internal void CompletePhysicsStep()
    {
        PhysicsStepCount++;
        fixedTime += PhysicsStep;
    }
}

/// <summary>The clocks at one moment between frames (see <see cref="GameClock.Capture"/>).</summary>
public readonly record struct ClockState(double FrameTime, double FixedTime, double RealTime, int FrameCount, int PhysicsStepCount, float TimeScale);
