/*
 * Records real finishes of level one and checks that replaying them gives the same board, time and
 * frame count, while altered recordings do not give the claimed time. PlayLevelOneTwice runs an
 * engine whose frame timer is the RunRecorder itself, wrapped round a JitteryTimer; when the level
 * reports a score, Catcher stores it along with the recorder's current recording. The test passes
 * each recording through text and RunReplay, then changes its frames or events and replays it
 * again. The remaining tests cover malformed recording text and the content version.
 */
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.Tests.Playthrough;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Input;
using Icewake.Platform.Services;
using Icewake.Platform.Timing;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Progress;

public class RunReplayTests : GameTestBase
{
    /// <summary>Frame lengths that wander like a real display's, so a replay that ignored them would drift.</summary>
    private sealed class JitteryTimer : IFrameTimer
    {
        private int n;

        /// <summary>
        /// Since 7919 leaves 2 when divided by 13, the remainders go 0, 2, 4 and so on through all
        /// 13 values. Less 6 and times 0.4 ms, each frame is up to 2.4 ms off 1/60 s: the first
        /// lasts about 14.3 ms, the second about 15.1 ms. The pattern is fixed, so test runs are
        /// repeatable.
        /// </summary>
        public double NextFrameSeconds() => 1.0 / 60 + (n++ * 7919 % 13 - 6) * 0.0004;
    }

    /// <summary>Signed in; keeps what the level reported and the recording as it stood at that moment.</summary>
    private sealed class Catcher(RunRecorder recorder) : IGameServices
    {
        public List<(string Board, long Ms, RunRecording? Run)> Reports { get; } = new();

        public bool IsInitialized => true;

        public Task<bool> InitializeAsync() => Task.FromResult(true);

        public Task ReportScoreAsync(long score, string leaderboard)
        {
            // The recording is taken at the moment of the report, because the recorder moves on
            // when a level is loaded again.
            Reports.Add((leaderboard, score, recorder.Current));
            return Task.CompletedTask;
        }

        public void ShowLeaderboards()
        {
        }

        public void ShowLeaderboard(string leaderboard)
        {
        }
    }

    /// <summary>Level one from the menu, at full throttle, then a retry at a gentler knob: two recorded finishes.</summary>
    private static List<(string Board, long Ms, RunRecording? Run)> PlayLevelOneTwice(Log log)
    {
        // The recorder stands between the timer and the engine, so it sees the very frame lengths
        // the engine plays with.
        var recorder = new RunRecorder(new JitteryTimer());
        using var engine = new Engine(recorder, log);
        var run = new LevelRunner(engine);
        // Needs the engine's input system, so it can come only after the engine is built, and it
        // must precede the first frame to be recorded.
        recorder.Attach(engine, InputSystem.Of(engine)!);
        var catcher = new Catcher(recorder);
        engine.GameServices = catcher;
        // The tap at frame 10 leaves the menu; the drag from frame 72 takes hold of the joystick
        // in the level.
        run.Tap(10, LevelRunner.PlayButtonOnScreen);
        run.Drag(72, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius), 8));
        run.Start();
        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 40), "the first run never finished");
        // Retry with the finger still held: pressed on the last level's interface, so it cannot be replayed.
        engine.Scenes.LoadScene(engine.Scenes.ActiveSceneBuildIndex);
        // The time scale belongs to the engine and not the scene, so it is set to 1 for the level
        // loaded here directly.
        engine.Time.TimeScale = 1;
        run.RunUntil(() => false, 2);
        Assert.Null(recorder.Current);
        // Lift it, retry again, and steer a gentler, wider line.
        run.Release(engine.Time.FrameCount + 1, new Vector2(0, LevelRunner.JoystickRadius));
        run.RunUntil(() => false, 3);
        // The finger is up by now, so this load starts a run that can be recorded from its
        // beginning.
        engine.Scenes.LoadScene(engine.Scenes.ActiveSceneBuildIndex);
        run.RunUntil(() => false, 2);
        // Frame numbers carry on across scene loads, so the drag is placed relative to the current
        // frame.
        int f = engine.Time.FrameCount + 30;
        run.Drag(f, LevelRunner.Glide(Vector2.Zero, new Vector2(20, LevelRunner.JoystickRadius * 0.7f), 12));
        // The first finish is already in the list, so a count of 2 means the retry has reported.
        Assert.True(run.RunUntil(() => catcher.Reports.Count == 2, 60 * 60), "the retry never finished");
        return catcher.Reports;
    }

    [Fact]
    public void A_recorded_finish_replays_to_the_same_time_and_a_changed_one_does_not()
    {
        var reports = PlayLevelOneTwice(Log);
        string content = GameSetup.FindContentDir();
        Assert.Equal(2, reports.Count);
        foreach (var (board, ms, recorded) in reports)
        {
            Assert.Equal("Level 1", board);
            Assert.NotNull(recorded);
            // Going through text shows that the written form loses nothing the replay depends on.
            var back = RunRecording.Parse(recorded!.ToText());
            var outcome = RunReplay.Run(back, content);
            Assert.Null(outcome.Problem);
            Assert.Equal((board, ms), (outcome.Board, outcome.Milliseconds));
            Assert.Equal(recorded.FrameSeconds.Count, outcome.FramesRun);
        }
        // The two finishes must differ, or a replay that gave one fixed time would pass the loop
        // above.
        Assert.NotEqual(reports[0].Ms, reports[1].Ms);

        var first = reports[0].Run!;
        // Cut short: the level is not finished inside the recording.
        var cut = Parse(first.ToText(), frames => frames.Take(frames.Count * 9 / 10).ToArray());
        // Nine tenths of the frames, such as 904 out of 1005, end before the finish.
        Assert.False(RunReplay.Run(cut, content).Finished);
        // The knob held a little lower all the way: a slower time than claimed.
        var weaker = With(first, first.Events.Select(e => e.Action == PointerAction.Move ? e with { Y = e.Y - 12 } : e).ToArray());
        var slower = RunReplay.Run(weaker, content);
        // The weaker run may miss the finish altogether or arrive at another time; both count, as
        // long as the claimed time isn't reproduced.
        Assert.True(!slower.Finished || slower.Milliseconds != reports[0].Ms, "a changed recording replayed to the claimed time");
        // Longer frames than those played: the same input lands at other moments of the course.
        var steady = new RunRecording
        {
            SceneIndex = first.SceneIndex, Level = first.Level, Screen = first.Screen, Clock = first.Clock, Random = first.Random, Input = first.Input,
            FrameSeconds = Enumerable.Repeat(1.0 / 50, first.FrameSeconds.Count).ToArray(), Events = first.Events,
        };
        // The frame count is unchanged but each frame now lasts 20 ms, so the frame lengths must
        // matter to the result.
        Assert.NotEqual(reports[0].Ms, RunReplay.Run(steady, content).Milliseconds);
    }

    /// <summary>
    /// Reads a recording and swaps its frame lengths for what the function returns. The events stay
    /// untouched, even those that fall beyond a shortened list.
    /// </summary>
    private static RunRecording Parse(string text, Func<IReadOnlyList<double>, double[]> frames)
    {
        var r = RunRecording.Parse(text);
        return new RunRecording
        {
            SceneIndex = r.SceneIndex, Level = r.Level, Screen = r.Screen, Clock = r.Clock, Random = r.Random, Input = r.Input,
            FrameSeconds = frames(r.FrameSeconds), Events = r.Events,
        };
    }

    /// <summary>
    /// Copies a recording with other events; its frame lengths and start state stay those of the
    /// source.
    /// </summary>
    private static RunRecording With(RunRecording r, IReadOnlyList<PointerEvent> events) => new()
    {
        SceneIndex = r.SceneIndex, Level = r.Level, Screen = r.Screen, Clock = r.Clock, Random = r.Random, Input = r.Input,
        FrameSeconds = r.FrameSeconds, Events = events,
    };

    /// <summary>
    /// Apart from the first, the cases start with a valid header and break one rule further on, so
    /// each reaches a different check.
    /// </summary>
    [Theory]
    [InlineData("not a recording\nevents\n", "not a run recording")]
    [InlineData("icewake-run 1\nscene 3\nlevel 1\nscreen 540 960\nclock 1 1 1 60 50 1\nrandom 1 2 3 4 1\ndt 0.0166 10\n", "no 'events' line")]
    [InlineData("icewake-run 1\nscene 3\nlevel 1\nscreen 540 960\nclock 1 1 1 60 50 1\nrandom 1 2 3 4 1\ndt 0.0166 999999\nevents\n", "216000")]
    [InlineData("icewake-run 1\nscene 3\nlevel 1\nscreen 540 960\nclock 1 1 1 60 50 1\nrandom 1 2 3 4 1\ndt NaN 1\nevents\n", "must be a number")]
    [InlineData("icewake-run 1\nscene 3\nlevel 1\nscreen 540 960\nclock 1 1 1 60 50 1\nevents\n", "lacks one of")]
    [InlineData("icewake-run 1\nscene 3\nlevel 1\nscreen 540 960\nclock 1 1 1 60 50 1\nrandom 1 2 3 4 1\nevents\n12 down 1 1\n", "before the level's first frame")]
    [InlineData("icewake-run 1\nscene 3\nlevel 1\nscreen 540 960\nclock 1 1 1 60 50 1\nrandom 1 2 3 4 1\nevents\n90 sideways 1 1\n", "must be down, move or up")]
    public void Broken_recordings_are_refused_with_the_line_at_fault(string text, string problem)
    {
        var e = Assert.Throws<ContentException>(() => RunRecording.Parse(text));
        // Matches just a fragment, so the wording around it may change.
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_changed_content_file_changes_the_version_and_art_sources_do_not()
    {
        string dir = Directory.CreateTempSubdirectory("icewake-version-").FullName;
        // The finally block removes the folder even when an assertion throws.
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "art-src"));
            File.WriteAllText(Path.Combine(dir, "scenes", "a.yaml"), "speed: 1");
            string before = ContentVersion.Compute(dir);
            File.WriteAllText(Path.Combine(dir, "art-src", "ship.svg"), "<svg/>");
            Assert.Equal(before, ContentVersion.Compute(dir));
            // The new text is as long as the old, so a version built from file sizes alone would
            // miss the change.
            File.WriteAllText(Path.Combine(dir, "scenes", "a.yaml"), "speed: 2");
            Assert.NotEqual(before, ContentVersion.Compute(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
