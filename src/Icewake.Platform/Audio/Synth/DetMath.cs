namespace Icewake.Platform.Audio.Synth;

/// <summary>
/// The few functions the synthesizer needs, in plain arithmetic, so a recipe renders to the same bytes on
/// every machine and runtime (the library's sin and pow may differ in the last bit between platforms).
/// </summary>
internal static class DetMath
{
    public const double Tau = 6.283185307179586;

    /// <summary>sin(2π·cycles).</summary>
    public static double SinCycles(double cycles)
    {
        double x = cycles - Math.Floor(cycles + 0.5); // -0.5 .. 0.5
        // Fold into -0.25 .. 0.25, where the series converges fast: sin(π - a) = sin(a).
        if (x > 0.25) x = 0.5 - x;
        else if (x < -0.25) x = -0.5 - x;
        double a = x * Tau, a2 = a * a;
        return a * (1 + a2 * (-1.0 / 6 + a2 * (1.0 / 120 + a2 * (-1.0 / 5040 + a2 * (1.0 / 362880 + a2 * (-1.0 / 39916800 + a2 * (1.0 / 6227020800 + a2 * (-1.0 / 1307674368000))))))));
    }

    public static double CosCycles(double cycles) => SinCycles(cycles + 0.25);

    /// <summary>2^x.</summary>
    public static double Exp2(double x)
    {
        if (x < -1000) return 0;
        double n = Math.Floor(x);
        double f = (x - n) * 0.6931471805599453; // e^(f ln 2), f in 0..ln 2
        double term = 1, sum = 1;
        for (int k = 1; k < 16; k++)
        {
            term *= f / k;
            sum += term;
        }
        return Math.ScaleB(sum, (int)n);
    }

    /// <summary>log2(x) for x &gt; 0.</summary>
    public static double Log2(double x)
    {
        if (x <= 0) throw new ArgumentOutOfRangeException(nameof(x), "log of a number that is not above 0");
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e); // 1 .. 2
        // ln m = 2 atanh(z), z = (m - 1) / (m + 1) ≤ 1/3
        double z = (m - 1) / (m + 1), z2 = z * z, power = z, sum = 0;
        for (int k = 0; k < 20; k++)
        {
            sum += power / (2 * k + 1);
            power *= z2;
        }
        return e + 2 * sum / 0.6931471805599453;
    }

    public static double Pow(double b, double x) => Exp2(x * Log2(b));

    /// <summary>The frequency of a note number (69 = A 440 Hz).</summary>
    public static double NoteHz(double note) => 440 * Exp2((note - 69) / 12);

    /// <summary>A soft limit: smooth, odd and below 1.</summary>
    public static double Soft(double x) => x / (1 + Math.Abs(x));
}

/// <summary>A small seeded generator (xorshift), the same everywhere.</summary>
internal struct SynthRandom
{
    private uint state;

    public SynthRandom(int seed) => state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public uint NextUInt()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>-1 .. 1.</summary>
    public double NextSigned() => NextUInt() / 2147483647.5 - 1;

    /// <summary>0 .. 1.</summary>
    public double Next01() => NextUInt() / 4294967296.0;
}
