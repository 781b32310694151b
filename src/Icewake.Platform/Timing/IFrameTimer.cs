namespace Icewake.Platform.Timing;

/// <summary>Where the engine gets the real time that passed since the previous frame.</summary>
public interface IFrameTimer
{
    /// <summary>Real seconds since the previous call (the first call returns one frame's worth).</summary>
    double NextFrameSeconds();
}

/// <summary>Advances exactly the same amount every frame, so runs are reproducible.</summary>
public sealed class FixedRateTimer : IFrameTimer
{
    public FixedRateTimer(double secondsPerFrame = 1.0 / 60.0)
    {
        if (secondsPerFrame <= 0) throw new ArgumentOutOfRangeException(nameof(secondsPerFrame));
        SecondsPerFrame = secondsPerFrame;
    }

    public double SecondsPerFrame { get; }

    public double NextFrameSeconds() => SecondsPerFrame;
}

/// <summary>Reads the wall clock; used by the desktop window.</summary>
public sealed class WallClockTimer : IFrameTimer
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    private double last = double.NaN;

    public double NextFrameSeconds()
    {
        double now = watch.Elapsed.TotalSeconds;
        double delta = double.IsNaN(last) ? 1.0 / 60.0 : now - last;
        last = now;
        return delta;
    }
}
