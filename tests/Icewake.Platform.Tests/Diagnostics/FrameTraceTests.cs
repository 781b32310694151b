/*
 * Runs three frames with a FrameTrace attached and checks the JSON it writes to a stream, one line
 * per frame. The trace is connected twice: as a log sink, to receive messages, and as an engine
 * module, to take part in the frames. Mover derives its position, rotation and message from the
 * frame count, so the values on each line can be worked out beforehand.
 */
using System.Text.Json;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Diagnostics;

public class FrameTraceTests
{
    [Fact]
    public void Each_frame_gets_one_line_with_its_clocks_scene_log_and_followed_objects()
    {
        var stream = new MemoryStream();
        var log = new Log();
        // The three names cover an active object, an inactive one and one that doesn't exist.
        var trace = new FrameTrace(stream, ["Ship", "Hidden", "Missing"]);
        log.AddSink(trace);
        using var engine = new Engine(log: log);
        engine.AddModule(trace);
        engine.Scenes.BuildList = new BuildList().Add("level", (e, _) =>
        {
            e.CreateObject("Ship").AddComponent<Mover>();
            e.CreateObject("Hidden").SetActive(false);
        });
        engine.Scenes.LoadNow(0);
        engine.RunFrames(2);
        engine.Time.TimeScale = 0.5f;
        engine.RunFrames(1);

        // The stream is read while the trace is still open, so each line must have reached it by
        // the end of its frame.
        var lines = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(3, lines.Length);
        var third = lines[2];
        Assert.Equal(3, third.GetProperty("frame").GetInt32());
        Assert.Equal(0, third.GetProperty("scene").GetInt32());
        Assert.Equal(0.5f, third.GetProperty("timeScale").GetSingle());
        // The third frame runs at half speed, so its delta is 1/60 × 0.5 = 1/120 s, while real
        // time ignores the scale and reaches 3/60 s.
        Assert.Equal(1 / 120f, third.GetProperty("deltaTime").GetSingle(), 6);
        Assert.Equal(3 / 60f, third.GetProperty("realTime").GetSingle(), 5);
        // The first message on line three is from frame 3, so a line holds the messages of its own
        // frame and not a growing log.
        Assert.Equal("moved to 3", third.GetProperty("log")[0].GetProperty("message").GetString());
        var ship = third.GetProperty("objects").GetProperty("Ship");
        Assert.Equal(3f, ship.GetProperty("x").GetSingle());
        Assert.Equal(30f, ship.GetProperty("rotation").GetSingle());
        // An inactive object still gets an entry, with active false; null is kept for a name that
        // matches nothing.
        Assert.False(third.GetProperty("objects").GetProperty("Hidden").GetProperty("active").GetBoolean());
        Assert.Equal(JsonValueKind.Null, third.GetProperty("objects").GetProperty("Missing").ValueKind);
        Assert.Equal("moved to 1", lines[0].GetProperty("log")[0].GetProperty("message").GetString());
    }

    private sealed class Mover : Behaviour
    {
        protected override void Update()
        {
            Transform.LocalPosition = new Vector3(Time.FrameCount, 0, 0);
            // Frame 3 gives a rotation of 30 and an x of 3, the values checked above.
            Transform.LocalRotation = 10 * Time.FrameCount;
            Log.Info($"moved to {Time.FrameCount}");
        }
    }
}
