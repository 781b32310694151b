/*
 * Checks pointer scripts from their text to what a game reads. PointerScript parses the lines,
 * ScriptedPointerSource hands the events to an InputSystem frame by frame, and an optional
 * PointerRecorder writes down what passed so that it can be parsed and played again. Observe,
 * ObserveKeys and ObserveHeld each run a fresh engine and turn every frame into one line of text,
 * so a live run and its replay can be compared as lists. They read through the PlatformInput
 * alias, because plain Input would mean this test namespace.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;
using PlatformInput = Icewake.Platform.Input.Input;

namespace Icewake.Platform.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void A_recorded_drag_replays_to_exactly_the_same_input_every_frame()
    {
        // A live drag with the awkward parts: press and move in one frame, a second finger, hover moves,
        // a release and a new press in the same frame.
        var live = new[]
        {
            new PointerEvent(2, PointerAction.Move, 10, 10),
            new PointerEvent(4, PointerAction.Down, 100, 200),
            new PointerEvent(4, PointerAction.Move, 101.5f, 203.25f),
            new PointerEvent(5, PointerAction.Move, 130, 260),
            new PointerEvent(6, PointerAction.Down, 400, 50, 1),
            new PointerEvent(8, PointerAction.Move, 170.125f, 333),
            new PointerEvent(9, PointerAction.Up, 400, 50, 1),
            new PointerEvent(10, PointerAction.Up, 175, 340),
            new PointerEvent(10, PointerAction.Down, 20, 30),
            new PointerEvent(10, PointerAction.Up, 20, 30),
            new PointerEvent(14, PointerAction.Move, 5, 6),
        };
        // A StringWriter still gives its text after being disposed, which matters because Observe
        // disposes the recorder before the text is read.
        var recording = new StringWriter();
        // Sixteen frames run two past the last event at frame 14 and leave room for the events of
        // frame 10 that spill into 11 and 12.
        var firstRun = Observe(new ScriptedPointerSource(live), 16, new PointerRecorder(recording));

        var replayEvents = PointerScript.Parse(recording.ToString().Split('\n'), "recording");
        var replay = Observe(new ScriptedPointerSource(replayEvents), 16, null);

        Assert.Equal(firstRun, replay);
        // A press that moves in its first frame begins unmoved where it ends up.
        Assert.Contains("f4 n1 [0 Began 101.5,203.25 d(0,0)] mouse down held @101.5,203.25", firstRun);
        // The release, press and release that share frame 10 come out one per frame.
        Assert.Contains("f10 n1 [0 Ended 175,340 d(4.875,7)] mouse up @175,340", firstRun);
        Assert.Contains("f11 n1 [0 Began 20,30 d(0,0)] mouse down held @20,30", firstRun);
        Assert.Contains("f12 n1 [0 Ended 20,30 d(0,0)] mouse up @20,30", firstRun);
    }

    [Fact]
    public void A_touch_begins_moves_rests_and_ends_and_the_mouse_reads_as_the_first_finger()
    {
        var script = PointerScript.Parse(
        [
            "# comment line",
            "1 down 50 60",
            "2 move 55 60   # moved",
            "4 up 55 60",
        ], "inline");
        var frames = Observe(new ScriptedPointerSource(script), 5, null);
        // Frame 3 has no event, so the finger reads as Stationary. In frame 5 the touch is gone
        // but the mouse keeps its last place.
        Assert.Equal(
        [
            "f1 n1 [0 Began 50,60 d(0,0)] mouse down held @50,60",
            "f2 n1 [0 Moved 55,60 d(5,0)] mouse held @55,60",
            "f3 n1 [0 Stationary 55,60 d(0,0)] mouse held @55,60",
            "f4 n1 [0 Ended 55,60 d(0,0)] mouse up @55,60",
            "f5 n0 mouse @55,60",
        ], frames);
    }

    [Fact]
    public void Keys_and_the_wheel_last_one_frame_leave_a_held_press_alone_and_replay_from_a_recording()
    {
        var script = PointerScript.Parse(
        [
            "1 down 50 60",
            "2 key PageDown",
            "2 scroll -1",
            "2 scroll -0.5",
            "3 key Enter",
            "3 up 50 60",
        ], "inline");
        var recording = new StringWriter();
        var live = ObserveKeys(new ScriptedPointerSource(script), new PointerRecorder(recording));
        var replay = ObserveKeys(new ScriptedPointerSource(PointerScript.Parse(recording.ToString().Split('\n'), "recording")), null);

        // Two scrolls in one frame add up: -1 + -0.5 = -1.5. The release in frame 3 already reads
        // as not held, and frame 4 shows that neither key nor wheel carries over.
        Assert.Equal(["f1 held", "f2 held PageDown wheel -1.5", "f3 Enter", "f4"], live);
        Assert.Equal(live, replay);
    }

    [Fact]
    public void Held_keys_and_pad_axes_last_until_released_and_replay_from_a_recording()
    {
        // W goes down and up within frame 3 and Left is released there too, so W alone may show.
        // LeftX gets no event until frame 2, so frame 1 must read 0.
        var script = PointerScript.Parse(
        [
            "1 hold Left",
            "1 axis RightTrigger 0.75",
            "2 axis LeftX -0.5",
            "3 release Left",
            "3 hold W",
            "3 release W",
            "4 axis LeftX 0",
        ], "inline");
        var recording = new StringWriter();
        var live = ObserveHeld(new ScriptedPointerSource(script), new PointerRecorder(recording));
        var replay = ObserveHeld(new ScriptedPointerSource(PointerScript.Parse(recording.ToString().Split('\n'), "recording")), null);

        // A key held and released in one frame still shows for that frame; a pad axis keeps its last reading.
        Assert.Equal(["f1 Left x0 rt0.75", "f2 Left x-0.5 rt0.75", "f3 W x-0.5 rt0.75", "f4 x0 rt0.75", "f5 x0 rt0.75"], live);
        Assert.Equal(live, replay);
    }

    [Fact]
    public void Losing_focus_lets_go_of_held_keys_and_centres_the_pad()
    {
        using var engine = new Engine();
        var input = new InputSystem(new ScriptedPointerSource(PointerScript.Parse(["1 hold Up", "1 axis LeftX 1"], "inline")));
        engine.AddModule(input);
        engine.Tick();
        // The second frame brings no event, so Up is still down only because a hold lasts.
        engine.Tick();
        Assert.True(input.GetKey(Key.Up));
        input.CancelAll();
        // The release is checked after a further tick, not straight after CancelAll. The script
        // has no more events, so nothing can press the key again.
        engine.Tick();
        Assert.False(input.GetKey(Key.Up));
        Assert.Equal(0f, input.GetAxis(PadAxis.LeftX));
    }

    /// <summary>
    /// Runs five frames and lists the keys that are down in each, with two pad axes. GetKey reports
    /// a key for as long as it is down, where ObserveKeys asks GetKeyDown for the press alone.
    /// </summary>
    private static List<string> ObserveHeld(IPointerSource source, PointerRecorder? recorder)
    {
        using var engine = new Engine();
        var input = new InputSystem(source) { Recorder = recorder };
        engine.AddModule(input);
        var seen = new List<string>();
        for (int f = 1; f <= 5; f++)
        {
            engine.Tick();
            var line = new System.Text.StringBuilder($"f{f}");
            foreach (var key in Enum.GetValues<Key>()) if (PlatformInput.GetKey(key)) line.Append(' ').Append(key);
            // Invariant formatting keeps the decimal point in 0.75 whatever the machine's culture,
            // as the expected text needs.
            line.Append(System.FormattableString.Invariant($" x{PlatformInput.GetAxis(PadAxis.LeftX)} rt{PlatformInput.GetAxis(PadAxis.RightTrigger)}"));
            seen.Add(line.ToString());
        }
        recorder?.Dispose();
        return seen;
    }

    private static List<string> ObserveKeys(IPointerSource source, PointerRecorder? recorder)
    {
        using var engine = new Engine();
        var input = new InputSystem(source) { Recorder = recorder };
        engine.AddModule(input);
        var seen = new List<string>();
        for (int f = 1; f <= 4; f++)
        {
            engine.Tick();
            var line = new System.Text.StringBuilder($"f{f}");
            if (PlatformInput.GetMouseButton(0)) line.Append(" held");
            foreach (var key in Enum.GetValues<Key>()) if (PlatformInput.GetKeyDown(key)) line.Append(' ').Append(key);
            if (PlatformInput.MouseScrollDelta != 0) line.Append(System.FormattableString.Invariant($" wheel {PlatformInput.MouseScrollDelta}"));
            seen.Add(line.ToString());
        }
        recorder?.Dispose();
        return seen;
    }

    /// <summary>
    /// Each row is a script, the line that must be blamed, counted from 1, and part of the message.
    /// Two rows break the frame order on their second line, so their first must parse. '5 key 3' is
    /// refused although .NET's own enum parsing accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("3 down 1", 1, "expected 'frame action x y [pointer]'")]
    [InlineData("0 down 1 2", 1, "must be a whole number from 1")]
    [InlineData("5 press 1 2", 1, "must be down, move or up")]
    [InlineData("5 down 1 2\n4 up 1 2", 2, "events must be in frame order")]
    [InlineData("5 down x 2", 1, "x 'x' must be a number")]
    [InlineData("5 down 1 2 12", 1, "must be 0 to 9")]
    [InlineData("5 key F13", 1, "key 'F13' must be one of Enter")]
    [InlineData("5 hold Pedal", 1, "key 'Pedal' must be one of Enter")]
    [InlineData("5 axis RightX 0.5", 1, "axis 'RightX' must be one of LeftX")]
    [InlineData("5 axis LeftX 1.5", 1, "axis value '1.5' must lie between -1 and 1")]
    [InlineData("5 key 3", 1, "key '3' must be one of")]
    [InlineData("5 scroll up", 1, "notches 'up' must be a number")]
    [InlineData("5 key Enter\n4 scroll 1", 2, "events must be in frame order")]
    public void A_broken_script_names_the_file_line_and_problem(string text, int line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => PointerScript.Parse(text.Split('\n'), "drag.txt"));
        Assert.Equal("drag.txt", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>Runs an engine for <paramref name="frames"/> frames and describes what a behaviour sees each frame.</summary>
    private static List<string> Observe(IPointerSource source, int frames, PointerRecorder? recorder)
    {
        using var engine = new Engine();
        var input = new InputSystem(source) { Recorder = recorder };
        engine.AddModule(input);
        var seen = new List<string>();
        // The watcher must get the shared list before the first frame, or its lines would go to
        // the list it was made with.
        engine.CreateObject("Watcher").AddComponent<Watcher>().Seen = seen;
        engine.RunFrames(frames);
        recorder?.Dispose();
        return seen;
    }

    /// <summary>
    /// Writes its line from inside Update, so it sees the input at the moment a behaviour does:
    /// frame number, touch count, each touch with phase, place and movement, then the mouse.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public List<string> Seen = new();

        protected override void Update()
        {
            var text = new System.Text.StringBuilder($"f{Time.FrameCount} n{PlatformInput.TouchCount}");
            for (int i = 0; i < PlatformInput.TouchCount; i++)
            {
                var t = PlatformInput.GetTouch(i);
                // R prints a float so that it reads back to the same value, so equal lines mean
                // equal coordinates and not merely close ones.
                text.Append($" [{t.FingerId} {t.Phase} {t.Position.X:R},{t.Position.Y:R} d({t.DeltaPosition.X:R},{t.DeltaPosition.Y:R})]");
            }
            text.Append(" mouse");
            // Down and up mark the single frame of the change, held the state: a press frame gives
            // 'down held', a release frame just 'up'.
            if (PlatformInput.GetMouseButtonDown(0)) text.Append(" down");
            if (PlatformInput.GetMouseButton(0)) text.Append(" held");
            if (PlatformInput.GetMouseButtonUp(0)) text.Append(" up");
            Vector3 m = PlatformInput.MousePosition;
            text.Append($" @{m.X:R},{m.Y:R}");
            Seen.Add(text.ToString());
        }
    }
}
