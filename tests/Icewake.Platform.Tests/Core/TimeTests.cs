/*
 * Checks the engine's clock and what hangs on it: physics steps, delayed calls and coroutines.
 * Small private behaviours record counts, times or frame numbers from inside their own callbacks,
 * and the tests drive them with Tick or RunFrames and compare. Frames last a fixed 1/60 s unless a
 * test passes its own FixedRateTimer, so the expected counts can be worked out by hand. TimeScale
 * slows or stops physics and WaitForSeconds, while WaitForSecondsRealtime ignores it. Inside
 * FixedUpdate the clock reads the step's time, not the frame's, which is what the pause tests
 * measure.
 */
using System.Collections;
using Icewake.Platform.Core;
using Icewake.Platform.Timing;

namespace Icewake.Platform.Tests.Core;

public class TimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }

    private sealed class Sequencer : Behaviour
    {
        public List<string> Events { get; } = new();

        public IEnumerator Waits(float seconds, bool realTime)
        {
            Events.Add("begin");
            yield return realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            Events.Add("end");
        }

        /// <summary>
        /// Yields the bare Inner enumerator, not a handle from StartCoroutine, so the engine itself
        /// has to run it as a nested sequence.
        /// </summary>
        public IEnumerator Outer()
        {
            Events.Add("outer-begin");
            yield return Inner();
            Events.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Events.Add("inner");
            yield return null;
            Events.Add("inner-end");
        }
    }

    [Fact]
    public void PhysicsStepsFollowScaledTimeAtFiftyPerSecond()
    {
        using var engine = new Engine();
        var counter = engine.CreateObject("Counter").AddComponent<StepCounter>();
        engine.RunFrames(60);
        // 60 frames of 1/60 s make 1 s, and at 0.02 s a step that is 50 steps.
        Assert.Equal(50, counter.Steps);
        Assert.Equal(1.0, engine.Time.TimeAsDouble, 9);

        engine.Time.TimeScale = 0.5f;
        engine.RunFrames(60);
        Assert.Equal(75, counter.Steps);
    }

    [Fact]
    public void TimeScaleZeroFreezesPhysicsAndGameWaitsButNotRealWaits()
    {
        using var engine = new Engine();
        var counter = engine.CreateObject("Counter").AddComponent<StepCounter>();
        var game = engine.CreateObject("Game").AddComponent<Sequencer>();
        var real = engine.CreateObject("Real").AddComponent<Sequencer>();
        engine.Tick();
        game.StartCoroutine(game.Waits(0.5f, realTime: false));
        real.StartCoroutine(real.Waits(0.5f, realTime: true));
        // The first step runs inside the call that starts the sequence.
        Assert.Equal(new[] { "begin" }, game.Events);

        engine.Time.TimeScale = 0;
        int stepsBefore = counter.Steps;
        float gameTimeBefore = engine.Time.Time;
        // 60 frames are 1 s of real time, twice the real wait, while game time must not move at
        // all.
        engine.RunFrames(60);
        Assert.Equal(stepsBefore, counter.Steps);
        Assert.Equal(gameTimeBefore, engine.Time.Time);
        Assert.Equal(new[] { "begin" }, game.Events);
        Assert.Equal(new[] { "begin", "end" }, real.Events);

        engine.Time.TimeScale = 1;
        // 0.5 s is 30 frames; nothing of the wait was used up while frozen, and one frame is left
        // as margin.
        engine.RunFrames(31);
        Assert.Equal(new[] { "begin", "end" }, game.Events);
    }

    [Fact]
    public void NestedSequenceRunsItsFirstStepAtOnceAndResumesItsParent()
    {
        using var engine = new Engine();
        var s = engine.CreateObject("S").AddComponent<Sequencer>();
        s.StartCoroutine(s.Outer());
        Assert.Equal(new[] { "outer-begin", "inner" }, s.Events);
        engine.Tick();
        Assert.Equal(new[] { "outer-begin", "inner", "inner-end", "outer-end" }, s.Events);
    }

    [Fact]
    public void SwitchingTheObjectOffStopsItsSequences()
    {
        using var engine = new Engine();
        var s = engine.CreateObject("S").AddComponent<Sequencer>();
        var handle = s.StartCoroutine(s.Waits(0.1f, realTime: false));
        s.GameObject.SetActive(false);
        Assert.False(handle.IsRunning);
        // Switching on again must not revive the sequence: 20 frames are 0.33 s, well past its 0.1
        // s wait.
        s.GameObject.SetActive(true);
        engine.RunFrames(20);
        Assert.Equal(new[] { "begin" }, s.Events);
    }
}

/// <summary>
/// Checks that times read in physics steps and times read in frame steps stay comparable after many
/// pauses.
/// </summary>
public class OneClockTests
{
    /// <summary>Starts a "level" in a physics step and finishes it in a frame step, as the level controller does.</summary>
    private sealed class LevelTimer : Behaviour
    {
        /// <summary>
        /// -1 marks what has not happened yet, since 0 is a valid frame and time.
        /// </summary>
        public int StartFrame = -1;
        public int FinishFrame = -1;
        public double StartedAt = -1;
        public double FinishedAt = -1;
        public bool Begin;
        public int LengthInFrames;

        protected override void FixedUpdate()
        {
            if (!Begin || StartedAt >= 0) return;
            StartedAt = Time.TimeAsDouble;
            StartFrame = Time.FrameCount;
        }

        protected override void Update()
        {
            // Measures the length in frames, independent of the clock's time, so the test can set
            // one against the other.
            if (StartedAt < 0 || FinishedAt >= 0 || Time.FrameCount < StartFrame + LengthInFrames) return;
            FinishedAt = Time.TimeAsDouble;
            FinishFrame = Time.FrameCount;
        }
    }

    private sealed class Bell : Behaviour
    {
        public double ScheduledAt = -1;
        public int ScheduledFrame;
        public double RangAt = -1;
        public int RangFrame;
        public double SequenceEndedAt = -1;

        protected override void FixedUpdate()
        {
            if (ScheduledAt >= 0) return;
            ScheduledAt = Time.TimeAsDouble;
            ScheduledFrame = Time.FrameCount;
            Invoke(nameof(Ring), 0.5f);
            StartCoroutine(Wait());
        }

        public void Ring()
        {
            RangAt = Time.TimeAsDouble;
            RangFrame = Time.FrameCount;
        }

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            SequenceEndedAt = Time.TimeAsDouble;
        }
    }

    /// <summary>A level ends, the game freezes, the next level starts: 100 times, each ending a frame into a physics step.</summary>
    private static void PauseAndResume(Engine engine, int cycles)
    {
        for (int i = 0; i < cycles; i++)
        {
            // Seven frames are 0.1167 s, five whole steps with 0.0167 s left over, so the first
            // freeze catches a part-filled step; that remainder must survive the pause without
            // drifting.
            engine.RunFrames(7);
            engine.Time.TimeScale = 0;
            engine.RunFrames(3);
            engine.Time.TimeScale = 1;
        }
    }

    [Fact]
    public void AfterAHundredPausesALevelStartedInAPhysicsStepAndFinishedInAFrameIsTimedToTheFrame()
    {
        using var engine = new Engine();
        var timer = engine.CreateObject("level").AddComponent<LevelTimer>();
        timer.LengthInFrames = 600;
        PauseAndResume(engine, 100);

        timer.Begin = true;
        engine.RunFrames(700);

        Assert.True(timer.FinishedAt > 0);
        double measured = timer.FinishedAt - timer.StartedAt;
        // The start was read as its step began, and a step ends at most one step before its frame's time:
        // so the step's reading lags its frame by one to two steps, never more, however many pauses came before.
        double frames = (timer.FinishFrame - timer.StartFrame) / 60.0;
        // Example with a 0.02 s step: a reading of 1.00 belongs to a step ending at 1.02, run in a
        // frame at 1.02 to 1.04, so the difference is 0.02 to 0.04 s. The 1e-6 is for rounding.
        Assert.InRange(measured - frames, GameClock.PhysicsStep - 1e-6, 2 * GameClock.PhysicsStep);
        Assert.InRange(engine.Time.TimeAsDouble - engine.Time.FixedTime, 0, GameClock.PhysicsStep);
    }

    [Fact]
    public void DelayedCallsAndWaitsBegunInAPhysicsStepWaitTheirFullTimeAfterPauses()
    {
        using var engine = new Engine();
        PauseAndResume(engine, 100);
        var bell = engine.CreateObject("bell").AddComponent<Bell>();

        engine.RunFrames(60);

        Assert.True(bell.RangAt > 0);
        foreach (double endedAt in new[] { bell.RangAt, bell.SequenceEndedAt })
        {
            // Not early beyond rounding, and late by no more than a step plus a frame: 0.5 to
            // about 0.537 s.
            Assert.InRange(endedAt - bell.ScheduledAt, 0.5 - 1e-6, 0.5 + GameClock.PhysicsStep + 1.0 / 60);
        }
        // Counted in frames too: half a second, less the one to two steps by which the step's reading lags its frame.
        Assert.InRange((bell.RangFrame - bell.ScheduledFrame) / 60.0, 0.5 - 2 * GameClock.PhysicsStep, 0.5 - GameClock.PhysicsStep + 1.0 / 60 + 1e-9);
    }
}

/// <summary>
/// Checks that scheduling, firing and cancelling delayed calls puts no load on the garbage
/// collector once the first round is past.
/// </summary>
public class DelayedCallTests
{
    private sealed class Lamp : Behaviour
    {
        public int Lit;

        public void Light() => Lit++;
    }

    [Fact]
    public void SchedulingCallingAndCancellingDelayedCallsAllocatesNothingOnceWarm()
    {
        using var engine = new Engine();
        var lamps = Enumerable.Range(0, 20).Select(i => engine.CreateObject("lamp " + i).AddComponent<Lamp>()).ToArray();
        void Round()
        {
            // 0.01 s is less than one frame, so the calls not cancelled fire within the two frames
            // run below and nothing is pending when the next round begins.
            foreach (var lamp in lamps) lamp.Invoke(nameof(Lamp.Light), 0.01f);
            lamps[0].CancelInvoke();
            engine.RunFrames(2);
        }
        // The warm-up round takes the one-off allocations, so they are not in the measurement.
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, lamps[0].Lit);
        // One warm-up round and ten measured ones make 11.
        Assert.All(lamps.Skip(1), lamp => Assert.Equal(11, lamp.Lit));
    }
}

/// <summary>
/// Checks on which frame a sequence resumes after different kinds of wait, and what keeps one from
/// running or ends it.
/// </summary>
public class SequenceRuleTests
{
    private sealed class Script : Behaviour
    {
        public readonly List<string> Seen = new();
        public bool Busy = true;

        public IEnumerator Wait(object wait)
        {
            Seen.Add("begin@" + Time.FrameCount);
            yield return wait;
            Seen.Add("end@" + Time.FrameCount);
        }

        public IEnumerator Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Seen.Add("frame@" + Time.FrameCount);
                yield return null;
            }
        }
    }

    /// <summary>
    /// The sequence begins on frame 1, so 0.1 s at 0.05 s a frame ends on frame 3. As a double 0.1f
    /// is slightly more than 0.1, so a comparison without tolerance could push that end to frame 4.
    /// </summary>
    [Theory]
    [InlineData("null", 1.0 / 60, "end@2")]                // the next frame, never the same one
    [InlineData("real 0.5", 1.0 / 60, "end@31")]           // not a frame early: 30 frames of 1/60 s
    [InlineData("game 0.1", 0.05, "end@3")]                // ends on the frame it falls on exactly, not one later
    [InlineData("game 0.1", 1.0 / 60, "end@7")]
    [InlineData("real 0.1", 0.05, "end@3")]
    public void AWaitEndsOnTheFirstFrameItsTimeHasCome(string wait, double frameSeconds, string expected)
    {
        using var engine = new Engine(new FixedRateTimer(frameSeconds));
        var script = engine.CreateObject("script").AddComponent<Script>();
        engine.Tick();
        object what = wait switch
        {
            "null" => null!,
            "real 0.5" => new WaitForSecondsRealtime(0.5f),
            "real 0.1" => new WaitForSecondsRealtime(0.1f),
            _ => new WaitForSeconds(0.1f),
        };
        script.StartCoroutine(script.Wait(what));

        // Stops at 60 frames so that a wait which never ends fails the check below instead of
        // hanging.
        for (int frame = 0; frame < 60 && script.Seen.Count < 2; frame++) engine.Tick();

        Assert.Equal(["begin@1", expected], script.Seen);
    }

    [Fact]
    public void WaitWhileAndWaitingOnAnotherSequenceHoldUntilTheyAreDone()
    {
        using var engine = new Engine();
        var script = engine.CreateObject("script").AddComponent<Script>();
        // The first step runs in this call, at frame 0; the loop ends on frame 3, after its third
        // yield.
        var worker = script.StartCoroutine(script.Frames(3)); // frames 0, 1, 2
        var waiter = script.StartCoroutine(script.Wait(worker));
        var whiler = script.StartCoroutine(script.Wait(new WaitWhile(() => script.Busy)));

        engine.RunFrames(5);
        Assert.True(whiler.IsRunning);
        Assert.False(waiter.IsRunning);
        Assert.Contains("end@3", script.Seen); // the worker's last step ran on frame 3, the waiter resumed then

        script.Busy = false;
        // The condition is looked at again in this frame, so the sequence resumes on frame 6, the
        // first after Busy went false.
        engine.Tick();
        Assert.False(whiler.IsRunning);
        Assert.Equal("end@6", script.Seen[^1]);
    }

    [Fact]
    public void StartingASequenceOnAnInactiveObjectIsRefused()
    {
        using var engine = new Engine();
        var script = engine.CreateObject("script").AddComponent<Script>();
        script.GameObject.SetActive(false);

        var e = Assert.Throws<InvalidOperationException>(() => script.StartCoroutine(script.Frames(1)));

        Assert.Contains("'script'", e.Message);
        Assert.Empty(script.Seen);
    }

    [Fact]
    public void ASequenceThatThrowsFailsTheFrameAndIsOver()
    {
        using var engine = new Engine();
        var script = engine.CreateObject("script").AddComponent<Script>();
        var broken = script.StartCoroutine(Broken());

        Assert.Throws<InvalidOperationException>(engine.Tick);
        Assert.False(broken.IsRunning);
        engine.RunFrames(3); // and it does not throw again

        // Yields first so that StartCoroutine returns a handle; the throw comes in the next Tick,
        // where the test expects it.
        static IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("the sequence broke");
        }
    }
}
