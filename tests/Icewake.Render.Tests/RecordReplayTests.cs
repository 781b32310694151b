using System.Globalization;
using System.Text.Json;

namespace Icewake.Render.Tests;

/// <summary>A real mouse drag on the window is recorded, replayed headless, and both runs trace the same frames.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RecordReplayTests : IDisposable
{
    private readonly XvfbDisplay display = new();

    // The drag, in window pixels from the top-left: up and to the right across most of the picture.
    private const int StartX = 120, StartY = 800, EndX = 420, EndY = 200, Steps = 15;

    private readonly string dir = Directory.CreateTempSubdirectory("icewake-drag-").FullName;

    [RenderFact(needsXdotool: true)]
    public void A_recorded_mouse_drag_replays_headless_to_the_same_trace()
    {
        RenderRequirements.Require(needsXdotool: true);
        string screen = display.Ensure();
        string record = Path.Combine(dir, "drag.txt"), live = Path.Combine(dir, "live.jsonl"), replay = Path.Combine(dir, "replay.jsonl");

        using (var run = GameRun.Start(screen, "--test-scene", "drag-probe", "--record", record,
            "--trace", live, "--trace-objects", "Probe", "--data-dir", Path.Combine(dir, "live-data")))
        {
            long window = long.Parse(Tool.Run(screen, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Icewake$").Split('\n')[0], CultureInfo.InvariantCulture);
            using var x = XTest.Open(screen);
            var (ox, oy) = x.WindowOrigin(window);
            x.MoveTo(ox + StartX, oy + StartY);
            Thread.Sleep(100);
            x.Button(press: true);
            for (int step = 1; step <= Steps; step++)
            {
                Thread.Sleep(40);
                x.MoveTo(ox + StartX + (EndX - StartX) * step / Steps, oy + StartY + (EndY - StartY) * step / Steps);
            }
            Thread.Sleep(100);
            x.Button(press: false);
            Assert.True(run.Wait(TimeSpan.FromSeconds(60)) == 0, run.Output);
        }

        using (var run = GameRun.Start(null, "--headless", "--test-scene", "drag-probe", "--input", record,
            "--trace", replay, "--trace-objects", "Probe", "--data-dir", Path.Combine(dir, "replay-data")))
        {
            Assert.True(run.Wait(TimeSpan.FromSeconds(60)) == 0, run.Output);
        }

        // The game got the drag as moves with the button down, along the line and ending where the pointer stopped.
        var events = PointerEvents(record);
        int down = events.FindIndex(e => e.Action == "down"), up = events.FindIndex(e => e.Action == "up");
        Assert.True(down >= 0 && up > down, string.Join('\n', File.ReadLines(record)));
        var path = events[down..(up + 1)];
        Assert.True(path.Count(e => e.Action == "move") >= 10, $"too few moves while pressed:\n{string.Join('\n', File.ReadLines(record))}");
        // Picture pixels, y up: the window's (x, y) is the picture's (x, 960 - y).
        (float X, float Y) from = (StartX, 960 - StartY), to = (EndX, 960 - EndY);
        for (int i = 0; i < path.Count; i++)
        {
            Assert.True(DistanceToLine(path[i], from, to) <= 3, $"{path[i]} is off the line from {from} to {to}");
            if (i > 0) Assert.True(path[i].X >= path[i - 1].X && path[i].Y >= path[i - 1].Y, $"the drag went back at {path[i]}");
        }
        Assert.InRange(path[0].X, from.X - 2, from.X + 2);
        Assert.InRange(path[0].Y, from.Y - 2, from.Y + 2);
        Assert.InRange(path[^1].X, to.X - 2, to.X + 2);
        Assert.InRange(path[^1].Y, to.Y - 2, to.Y + 2);

        // The probe saw the touch move, and followed it up and to the right in at least ten steps.
        var liveFrames = Frames(live);
        string[] phases = [.. liveFrames.SelectMany(f => f.Log).Where(l => l.StartsWith("touch ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1])];
        // Frames between two motion events show as Stationary; the phases begin and end the touch once each.
        Assert.Equal("Began", phases[0]);
        Assert.Equal("Ended", phases[^1]);
        Assert.Contains("Moved", phases);
        Assert.Single(phases, p => p == "Began");
        int began = liveFrames.FindIndex(f => f.Log.Any(l => l.StartsWith("touch Began", StringComparison.Ordinal)));
        int ended = liveFrames.FindIndex(f => f.Log.Any(l => l.StartsWith("touch Ended", StringComparison.Ordinal)));
        var places = liveFrames[began..(ended + 1)].Select(f => (f.X, f.Y)).Distinct().ToList();
        Assert.True(places.Count >= 10, $"the probe moved through only {places.Count} places");
        for (int i = 1; i < places.Count; i++)
            Assert.True(places[i].X >= places[i - 1].X && places[i].Y >= places[i - 1].Y, $"the probe went back at {places[i]}");

        Assert.Equal(liveFrames.Select(f => f.Key), Frames(replay).Select(f => f.Key));
    }

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private sealed record PointerEvent(int Frame, string Action, float X, float Y);

    private static List<PointerEvent> PointerEvents(string script) => File.ReadLines(script)
        .Where(l => l.Length > 0 && !l.StartsWith('#'))
        .Select(l => l.Split(' '))
        .Select(p => new PointerEvent(int.Parse(p[0], CultureInfo.InvariantCulture), p[1],
            float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture)))
        .ToList();

    private static float DistanceToLine(PointerEvent p, (float X, float Y) a, (float X, float Y) b)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        return MathF.Abs(dy * (p.X - a.X) - dx * (p.Y - a.Y)) / MathF.Sqrt(dx * dx + dy * dy);
    }

    private sealed record Frame(string Key, string[] Log, float X, float Y);

    /// <summary>Each frame's number, log and probe place: what must repeat (the clocks differ: wall clock against fixed steps).</summary>
    private static List<Frame> Frames(string trace) => File.ReadLines(trace).Select(line =>
    {
        var e = JsonDocument.Parse(line).RootElement;
        string[] log = [.. e.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("message").GetString()!)];
        var probe = e.GetProperty("objects").GetProperty("Probe");
        float x = probe.GetProperty("x").GetSingle(), y = probe.GetProperty("y").GetSingle();
        string key = $"{{\"frame\":{e.GetProperty("frame")},\"log\":\"{string.Join('|', log)}\",\"y\":{probe.GetProperty("y")},\"x\":{probe.GetProperty("x")}}}";
        return new Frame(key, log, x, y);
    }).ToList();
}
