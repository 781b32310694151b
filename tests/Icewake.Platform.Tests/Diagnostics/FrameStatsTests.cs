/*
 * Feeds FrameStats hand-made frames and checks the text of its report. Times go in as seconds and
 * come out as milliseconds, and frames within the warm-up count towards no figure.
 */
using Icewake.Platform.Diagnostics;
using Xunit;

namespace Icewake.Platform.Tests.Diagnostics;

public class FrameStatsTests
{
    [Fact]
    public void ReportLeavesOutTheWarmUpAndGivesPercentilesOfTheRest()
    {
        var stats = new FrameStats(warmupFrames: 2);
        // The warm-up frames are slow and allocate; none of that may show.
        stats.Record(1.0, 1.0, 1.0, 99, 1_000_000);
        stats.Record(1.0, 1.0, 1.0, 99, 1_000_000);
        // 100 frames: update 1..100 ms, the last one allocating 64 bytes.
        for (int i = 1; i <= 100; i++) stats.Record(i / 1000.0, 0.0005, 0.002, i % 2 == 0 ? 6 : 8, i == 100 ? 64 : 0);

        string report = stats.Report("test");

        Assert.Equal(100, stats.Frames);
        Assert.Contains("test: 100 frames after 2 warm-up frames", report);
        // The columns are the median, the 99th percentile and the largest. Of 1 to 100 the median
        // is 50.000, a recorded value and not the midpoint 50.5.
        Assert.Contains("update            50.000  99.000 100.000", report);
        Assert.Contains("draw submission    0.500   0.500   0.500", report);
        // The whole frame is the sum of the three times: 50 + 0.5 + 2 = 52.5 ms.
        Assert.Contains("whole frame       52.500 101.500 102.500", report);
        Assert.Contains("draw calls a frame: 7 on average (6 to 8)", report);
        // 64 bytes over 100 frames is 0.64, printed as 0.6.
        Assert.Contains("allocated a frame: 0.6 B on average; 1 of 100 frames allocate, the largest 64 B", report);
    }

    [Fact]
    public void ARunShorterThanTheWarmUpSaysSo()
    {
        var stats = new FrameStats(warmupFrames: 60);
        stats.Record(0.001, 0, 0, 1, 0);
        Assert.Equal("short: 0 frames after 60 warm-up frames (too short to measure)", stats.Report("short"));
    }
}
