/*
 * Compares a live run of the drag scene with a headless replay of its recorded input. xdotool
 * drags the mouse over the live window while the game writes the recording and a trace; the second
 * run takes that recording as its input and writes its own trace. Frames reduces both traces to
 * the parts that must repeat, and the two lists must be equal. The live run has to finish first,
 * because the replay reads the file it wrote.
 */
using System.Text.Json;

namespace Icewake.Render.Tests;

/// <summary>A real mouse drag on the window is recorded, replayed headless, and both runs trace the same frames.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RecordReplayTests(XvfbDisplay display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("icewake-drag-").FullName;

    [RenderFact(needsXdotool: true)]
    public void A_recorded_mouse_drag_replays_headless_to_the_same_trace()
    {
        // On CI the attribute does not skip the test, so this call fails it with a list of what is
        // missing.
        RenderRequirements.Require(needsXdotool: true);
        string screen = display.Ensure();
        string record = Path.Combine(dir, "drag.txt"), live = Path.Combine(dir, "live.jsonl"), replay = Path.Combine(dir, "replay.jsonl");

        using (var run = GameRun.Start(screen, "--test-scene", "drag-probe", "--record", record,
            "--trace", live, "--trace-objects", "Probe", "--data-dir", Path.Combine(dir, "live-data")))
        {
            // --sync waits for the window to appear. The search prints one id a line, and the
            // first is used.
            string window = Tool.Run(screen, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Icewake$").Split('\n')[0];
            // Moves to the start point before the button goes down, so the press itself is at
            // (120, 800).
            Tool.Run(screen, "xdotool", "mousemove", "--window", window, "120", "800");
            Tool.Run(screen, "xdotool", "mousedown", "1");
            for (int step = 1; step <= 12; step++)
            {
                // The pauses spread the drag over time instead of sending it in one burst. Twelve
                // steps of 25 right and 50 up end at (420, 200).
                Thread.Sleep(30);
                Tool.Run(screen, "xdotool", "mousemove", "--window", window, (120 + step * 25).ToString(), (800 - step * 50).ToString());
            }
            Tool.Run(screen, "xdotool", "mouseup", "1");
            // Nothing here closes the window: the scene must end by itself, with code 0, within
            // the minute.
            Assert.Equal(0, run.Wait(TimeSpan.FromSeconds(60)));
        }

        using (var run = GameRun.Start(null, "--headless", "--test-scene", "drag-probe", "--input", record,
            "--trace", replay, "--trace-objects", "Probe", "--data-dir", Path.Combine(dir, "replay-data")))
        {
            Assert.True(run.Wait(TimeSpan.FromSeconds(60)) == 0, run.Output);
        }

        var liveFrames = Frames(live);
        var replayFrames = Frames(replay);
        // Two runs that both missed the input would still match, so the live trace must first show
        // that a touch began and ended.
        Assert.Contains(liveFrames, f => f.Contains("touch Began", StringComparison.Ordinal));
        Assert.Contains(liveFrames, f => f.Contains("touch Ended", StringComparison.Ordinal));
        // The probe went where the pointer went: up and to the right, a good part of the screen.
        var probe = JsonDocument.Parse(liveFrames[^1]).RootElement;
        Assert.True(probe.GetProperty("y").GetSingle() > 1.5f, liveFrames[^1]);
        Assert.Equal(liveFrames, replayFrames);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Each frame's number, log and probe place: what must repeat (the clocks differ: wall clock against fixed steps).</summary>
    private static List<string> Frames(string trace) => File.ReadLines(trace).Select(line =>
    {
        var e = JsonDocument.Parse(line).RootElement;
        string log = string.Join("|", e.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("message").GetString()));
        // Numbers are copied as written in the trace, so positions are compared digit for digit,
        // without a tolerance.
        return $"{{\"frame\":{e.GetProperty("frame")},\"log\":\"{log}\",\"y\":{e.GetProperty("objects").GetProperty("Probe").GetProperty("y")},\"x\":{e.GetProperty("objects").GetProperty("Probe").GetProperty("x")}}}";
    }).ToList();
}
