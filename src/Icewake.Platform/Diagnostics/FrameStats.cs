using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Icewake.Platform.Diagnostics;

/// <summary>
/// Per-frame figures of a run: time spent updating, building and submitting the draw list, and presenting,
/// the draw calls and the bytes the frame thread allocated. Samples go into arrays made up front, so keeping
/// them allocates nothing; past <see cref="Capacity"/> frames the oldest are overwritten. The first
/// <see cref="WarmupFrames"/> frames (loading, first uploads, code being compiled) are counted apart.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 1 << 16;

    private readonly float[] update = new float[Capacity];
    private readonly float[] draw = new float[Capacity];
    private readonly float[] present = new float[Capacity];
    private readonly float[] total = new float[Capacity];
    private readonly int[] drawCalls = new int[Capacity];
    private readonly long[] allocated = new long[Capacity];
    private readonly int[] gcAtStart = new int[3];
    private readonly float[] scratch = new float[Capacity];
    private long frames;

    public FrameStats(int warmupFrames = 60)
    {
        WarmupFrames = warmupFrames;
        for (int g = 0; g < 3; g++) gcAtStart[g] = GC.CollectionCount(g);
    }

    /// <summary>Frames at the start left out of the figures.</summary>
    public int WarmupFrames { get; }

    /// <summary>Frames recorded after the warm-up.</summary>
    public long Frames => Math.Max(0, frames - WarmupFrames);

    /// <summary>The frame thread's allocation counter, for the allocation figure of a frame.</summary>
    public static long AllocatedBytes() => GC.GetAllocatedBytesForCurrentThread();

    public static long Timestamp() => Stopwatch.GetTimestamp();

    public static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;

    /// <summary>One frame: its parts in seconds, its draw calls and the bytes allocated on the frame thread.</summary>
    public void Record(double updateSeconds, double drawSeconds, double presentSeconds, int calls, long bytes)
    {
        if (frames++ < WarmupFrames)
        {
            if (frames == WarmupFrames)
            {
                for (int g = 0; g < 3; g++) gcAtStart[g] = GC.CollectionCount(g);
            }
            return;
        }
        int i = (int)((frames - WarmupFrames - 1) % Capacity);
        update[i] = (float)updateSeconds;
        draw[i] = (float)drawSeconds;
        present[i] = (float)presentSeconds;
        total[i] = (float)(updateSeconds + drawSeconds + presentSeconds);
        drawCalls[i] = calls;
        allocated[i] = bytes;
    }

    /// <summary>The figures as a few lines of text, for the log and the F3 overlay (this allocates; call it rarely).</summary>
    public string Report(string heading)
    {
        int n = (int)Math.Min(Frames, Capacity);
        var s = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        s.Append(inv, $"{heading}: {Frames} frames after {WarmupFrames} warm-up frames");
        if (n == 0) return s.Append(" (too short to measure)").ToString();
        s.AppendLine();
        s.AppendLine("  frame ms          p50     p99     max");
        Row(s, "update", update, n);
        Row(s, "draw submission", draw, n);
        Row(s, "present", present, n);
        Row(s, "whole frame", total, n);
        int minCalls = int.MaxValue, maxCalls = 0;
        long sumCalls = 0, sumBytes = 0, maxBytes = 0;
        int allocating = 0;
        for (int i = 0; i < n; i++)
        {
            minCalls = Math.Min(minCalls, drawCalls[i]);
            maxCalls = Math.Max(maxCalls, drawCalls[i]);
            sumCalls += drawCalls[i];
            sumBytes += allocated[i];
            maxBytes = Math.Max(maxBytes, allocated[i]);
            if (allocated[i] > 0) allocating++;
        }
        s.AppendLine(inv, $"  draw calls a frame: {sumCalls / (double)n:0.#} on average ({minCalls} to {maxCalls})");
        s.AppendLine(inv, $"  allocated a frame: {sumBytes / (double)n:0.#} B on average; {allocating} of {n} frames allocate, the largest {maxBytes} B");
        s.Append(inv, $"  collections since the warm-up: gen0 {GC.CollectionCount(0) - gcAtStart[0]}, gen1 {GC.CollectionCount(1) - gcAtStart[1]}, gen2 {GC.CollectionCount(2) - gcAtStart[2]}");
        return s.ToString();
    }

    /// <summary>One line: whole-frame p50/p99/max, draw calls and bytes of the latest frames.</summary>
    public string Summary()
    {
        int n = (int)Math.Min(Frames, Capacity);
        if (n == 0) return "measuring";
        Array.Copy(total, scratch, n);
        Array.Sort(scratch, 0, n);
        int last = (int)((Frames - 1) % Capacity);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame p50 {scratch[(n - 1) / 2] * 1000:0.00} ms, p99 {Percentile(n, 0.99) * 1000:0.00} ms, max {scratch[n - 1] * 1000:0.00} ms; {drawCalls[last]} draw calls; {allocated[last]} B");
    }

    private void Row(StringBuilder s, string name, float[] values, int n)
    {
        Array.Copy(values, scratch, n);
        Array.Sort(scratch, 0, n);
        s.Append("  ").Append(name.PadRight(16))
            .Append(Ms(Percentile(n, 0.50))).Append(Ms(Percentile(n, 0.99))).Append(Ms(scratch[n - 1])).AppendLine();
    }

    private float Percentile(int n, double p) => scratch[Math.Clamp((int)Math.Ceiling(p * n) - 1, 0, n - 1)];

    private static string Ms(float seconds) => (seconds * 1000).ToString("0.000", CultureInfo.InvariantCulture).PadLeft(8);
}
