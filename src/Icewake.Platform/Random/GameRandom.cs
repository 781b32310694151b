namespace Icewake.Platform.Random;

/// <summary>
/// The game's class-wide seeded generator (xorshift128). The same seed always gives the same
/// sequence on every machine. State is per thread so tests running side by side cannot disturb
/// each other; the game itself runs on one thread.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static uint s0, s1, s2, s3;
    [ThreadStatic] private static bool seeded;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the four words the way a linear congruential seeding would.
        uint x = unchecked((uint)seed);
        s0 = x;
        s1 = unchecked(s0 * 1812433253u + 1u);
        s2 = unchecked(s1 * 1812433253u + 1u);
        s3 = unchecked(s2 * 1812433253u + 1u);
        if ((s0 | s1 | s2 | s3) == 0) s3 = 1;
        seeded = true;
    }

    /// <summary>The generator's state on this thread, so a run can be resumed elsewhere with the same sequence.</summary>
    public static RandomState Capture() => new(s0, s1, s2, s3, seeded);

    public static void Restore(RandomState state)
    {
        if (state.Seeded && (state.S0 | state.S1 | state.S2 | state.S3) == 0) throw new ArgumentException("an all-zero generator state never moves", nameof(state));
        (s0, s1, s2, s3, seeded) = (state.S0, state.S1, state.S2, state.S3, state.Seeded);
    }

    private static uint Next()
    {
        if (!seeded) InitState(Environment.TickCount);
        uint t = s0 ^ (s0 << 11);
        s0 = s1;
        s1 = s2;
        s2 = s3;
        s3 = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
        return s3;
    }

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public static float Value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (uint)(max - min));
    }
}

/// <summary>The generator's four words and whether it was seeded (unseeded, the first use seeds it from the tick count).</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3, bool Seeded);
