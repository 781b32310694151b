namespace Icewake.Platform.Audio;

/// <summary>
/// Converts a clip to the mixer's rate once, at load, with a windowed-sinc low-pass so that neither
/// upsampling (44.1 kHz) nor downsampling (96 kHz) adds audible images or aliasing.
/// </summary>
internal static class Resampler
{
    /// <summary>Kernel half-width in lobes of the low-pass; 16 keeps ripple far below 16-bit noise.</summary>
    private const int ZeroCrossings = 16;

    /// <summary>Rates with no small common divisor would need one kernel per output frame; beyond this the phase is rounded.</summary>
    private const int MaxPhases = 1024;

    public static float[] Resample(ReadOnlySpan<float> input, int channels, int fromRate, int toRate)
    {
        if (fromRate == toRate) return input.ToArray();
        long inFrames = input.Length / channels;
        long outFrames = (inFrames * toRate + fromRate / 2) / fromRate;
        int divisor = GreatestCommonDivisor(fromRate, toRate);
        int up = toRate / divisor;
        int down = fromRate / divisor;

        // Cut-off as a fraction of the input's Nyquist frequency: below the output's when downsampling.
        double cutoff = Math.Min(1.0, (double)toRate / fromRate);
        int halfTaps = (int)Math.Ceiling(ZeroCrossings / cutoff);
        int taps = 2 * halfTaps;
        int phases = Math.Min(up, MaxPhases);
        var kernels = BuildKernels(phases, taps, halfTaps, cutoff);

        var output = new float[outFrames * channels];
        for (long j = 0; j < outFrames; j++)
        {
            // Output frame j sits at input position j * down / up = centre + rem / up.
            long position = j * down;
            long centre = position / up;
            long rem = position % up;
            int phase = phases == up ? (int)rem : (int)(rem * phases / up);
            int kernel = phase * taps;
            long first = centre - halfTaps + 1;
            bool inside = first >= 0 && first + taps <= inFrames;
            for (int c = 0; c < channels; c++)
            {
                output[j * channels + c] = inside
                    ? Convolve(input.Slice((int)(first * channels + c)), channels, kernels.AsSpan(kernel, taps))
                    : ConvolveAtEdge(input, channels, c, first, inFrames, kernels.AsSpan(kernel, taps));
            }
        }
        return output;
    }

    private static float Convolve(ReadOnlySpan<float> input, int stride, ReadOnlySpan<float> kernel)
    {
        float sum = 0;
        for (int t = 0, i = 0; t < kernel.Length; t++, i += stride) sum += input[i] * kernel[t];
        return sum;
    }

    /// <summary>Near the ends the kernel reaches past the clip, where the signal counts as silence.</summary>
    private static float ConvolveAtEdge(ReadOnlySpan<float> input, int stride, int channel, long first, long frames, ReadOnlySpan<float> kernel)
    {
        float sum = 0;
        for (int t = 0; t < kernel.Length; t++)
        {
            long index = first + t;
            if (index >= 0 && index < frames) sum += input[(int)(index * stride + channel)] * kernel[t];
        }
        return sum;
    }

    private static float[] BuildKernels(int phases, int taps, int halfTaps, double cutoff)
    {
        var kernels = new float[phases * taps];
        var row = new double[taps];
        for (int p = 0; p < phases; p++)
        {
            double fraction = p / (double)phases;
            double total = 0;
            for (int t = 0; t < taps; t++)
            {
                double x = t - halfTaps + 1 - fraction;
                row[t] = cutoff * Sinc(cutoff * x) * Blackman(x / halfTaps);
                total += row[t];
            }
            // Unity gain at DC for every phase, so a constant signal stays constant.
            for (int t = 0; t < taps; t++) kernels[p * taps + t] = (float)(row[t] / total);
        }
        return kernels;
    }

    private static double Sinc(double x) => Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);

    private static double Blackman(double u) =>
        Math.Abs(u) >= 1 ? 0 : 0.42 + 0.5 * Math.Cos(Math.PI * u) + 0.08 * Math.Cos(2 * Math.PI * u);

    private static int GreatestCommonDivisor(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
