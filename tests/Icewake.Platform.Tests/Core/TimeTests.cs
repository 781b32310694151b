/*
 * Checks that physics steps and game waits follow scaled time, that real-time waits ignore the
 * scale, and how sequences started with StartCoroutine begin, nest and stop. StepCounter counts
 * FixedUpdate calls, and Sequencer writes an event before and after each yield, so its list shows
 * how far a sequence has come. Each frame advances the clock by 1/60 s, which lets the tests
 * express time as a number of frames.
 */
using System.Collections;
using Icewake.Platform.Core;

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

        public IEnumerator Outer()
        {
            Events.Add("outer-begin");
            // Yields the inner iterator itself, without StartCoroutine, so the engine has to run
            // it and come back here when it ends.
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
        // 60 frames are 1 s, or 50 steps of 0.02 s. The last step falls due right at the end, so a
        // clock that drifted low would give 49.
        Assert.Equal(50, counter.Steps);
        Assert.Equal(1.0, engine.Time.TimeAsDouble, 9);

        engine.Time.TimeScale = 0.5f;
        engine.RunFrames(60);
        // At half speed the next 60 frames add 0.5 s of game time, which is 25 more steps.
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
        // One real second, twice the 0.5 s wait, so the real-time sequence ends while the game one
        // hasn't moved.
        engine.RunFrames(60);
        Assert.Equal(stepsBefore, counter.Steps);
        Assert.Equal(gameTimeBefore, engine.Time.Time);
        Assert.Equal(new[] { "begin" }, game.Events);
        Assert.Equal(new[] { "begin", "end" }, real.Events);

        engine.Time.TimeScale = 1;
        // About 0.517 s of game time; 30 frames would land right on the 0.5 s limit.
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
        // A single Tick finishes the inner sequence and also carries on the outer one, with no
        // extra frame between them.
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
        // The sequence stops inside SetActive, before any frame runs.
        Assert.False(handle.IsRunning);
        s.GameObject.SetActive(true);
        // About 0.333 s, well past the 0.1 s wait, so a missing "end" shows that switching on
        // again doesn't revive the sequence.
        engine.RunFrames(20);
        Assert.Equal(new[] { "begin" }, s.Events);
    }
}
