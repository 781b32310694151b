/*
 * Checks what the engine does when game code throws, in its default mode and in log mode. Scenario
 * sets up a Faulty behaviour, or a throwing scene-loaded handler, for one named place and runs the
 * engine until that place is called. By default the exception must come out of the engine call; in
 * log mode it is logged once for its place, counted, and the frame carries on. Log-mode tests add
 * the capture sink and set the mode before they cause a fault, since otherwise the exception would
 * end the test.
 */
using System.Collections;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Physics;
using Icewake.Platform.Scenes;
using Icewake.Platform.Tests.UI;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Core;

public class FaultTests
{
    /// <summary>Throws from the one place it is told to, every time that place is called.</summary>
    private sealed class Faulty : Behaviour, IPointerClickHandler
    {
        public string FailIn = "";

        /// <summary>
        /// Every callback passes its own name, so an instance fails in the one place that FailIn
        /// names and runs quietly through the others.
        /// </summary>
        private void FailAt(string place)
        {
            if (FailIn == place) throw new InvalidOperationException("broken " + place);
        }

        protected override void Awake() => FailAt("Awake");

        protected override void OnEnable() => FailAt("OnEnable");

        protected override void Start() => FailAt("Start");

        protected override void FixedUpdate() => FailAt("FixedUpdate");

        protected override void Update() => FailAt("Update");

        protected override void LateUpdate() => FailAt("LateUpdate");

        protected override void OnDisable() => FailAt("OnDisable");

        protected override void OnDestroy() => FailAt("OnDestroy");

        protected override void OnTriggerStay2D(Collider2D other) => FailAt("OnTriggerStay2D");

        public void OnPointerClick(PointerEventData eventData) => FailAt("OnPointerClick");

        public void Ring() => FailAt("Ring");

        public IEnumerator Countdown()
        {
            // Waits one frame first, so the fault comes when the engine resumes the sequence and
            // not while StartCoroutine is being called.
            yield return null;
            FailAt("Countdown");
        }
    }

    /// <summary>
    /// Counts the frames in which its Update ran, as evidence that a fault elsewhere did not cut a
    /// frame short.
    /// </summary>
    private sealed class FrameCounter : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;
    }

    /// <summary>Sets up a faulty behaviour for one place and runs a few frames in which that place is called.</summary>
    private static void Scenario(UiScene ui, string place)
    {
        var engine = ui.Engine;
        switch (place)
        {
            case "OnDisable":
            case "OnDestroy":
                var doomed = engine.CreateObject("doomed");
                doomed.AddComponent<Faulty>().FailIn = place;
                // Switching the object off brings on OnDisable, and destroying it brings on
                // OnDestroy; FailIn is already set, so the right one throws.
                if (place == "OnDisable") doomed.SetActive(false);
                else engine.Destroy(doomed);
                engine.RunFrames(3);
                return;
            case "Countdown":
                var sequencer = engine.CreateObject("sequencer").AddComponent<Faulty>();
                sequencer.FailIn = place;
                sequencer.StartCoroutine(sequencer.Countdown());
                engine.RunFrames(3);
                return;
            case "Ring":
                var bell = engine.CreateObject("bell").AddComponent<Faulty>();
                bell.FailIn = place;
                // The call is delayed by 0.05 seconds, so the six frames below must together cover
                // that time or Ring would not be reached.
                bell.Invoke(nameof(Faulty.Ring), 0.05f);
                engine.RunFrames(6);
                return;
            case "OnTriggerStay2D":
                // Neither object is given a position, so the boat's box starts inside the larger
                // trigger area and the stay notice can repeat during the ten frames.
                engine.CreateObject("area").AddComponent(new BoxCollider2D { Size = new Vector2(4), IsTrigger = true });
                var boat = engine.CreateObject("boat");
                boat.AddComponent(new Rigidbody2D());
                boat.AddComponent(new BoxCollider2D { Size = Vector2.One });
                boat.AddComponent<Faulty>().FailIn = place;
                engine.RunFrames(10);
                return;
            case "OnPointerClick":
            case "OnClick":
                var panel = ui.Box("panel", size: new Vector2(200));
                var faulty = panel.GameObject.AddComponent<Faulty>();
                // Both click cases share one panel. For OnClick the behaviour's own pointer
                // handler must stay quiet, so the failing place is Ring, which the Button reaches
                // through a bound call.
                faulty.FailIn = place == "OnPointerClick" ? place : "Ring";
                if (place == "OnClick") panel.GameObject.AddComponent<Button>().OnClick.Add(BoundCall.Of(faulty, faulty.Ring));
                // Runs a frame before any input, so the panel has been through one update when the
                // pointer arrives.
                engine.Tick();
                // A click is made of a press and a release at the same point, which is why the
                // pointer is sent twice.
                ui.Pointer(new Vector2(540, 960), down: true);
                ui.Pointer(new Vector2(540, 960), down: false);
                return;
            case "SceneLoaded":
                engine.Scenes.BuildList = new BuildList().Add("empty", (_, _) => { });
                // The handler is a lambda written in this method, which is why the log-mode test
                // expects the class FaultTests and the method Scenario in the message.
                engine.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("broken SceneLoaded");
                engine.Scenes.LoadScene(0);
                engine.Tick();
                return;
            default:
                // FailIn is set before the behaviour is attached. With AddComponent<Faulty>() it
                // could be set only after the call returns, which is too late if Awake and
                // OnEnable run inside it.
                engine.CreateObject("faulty").AddComponent(new Faulty { FailIn = place });
                engine.RunFrames(6);
                return;
        }
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    [InlineData("Countdown")]
    [InlineData("Ring")]
    [InlineData("OnTriggerStay2D")]
    [InlineData("OnPointerClick")]
    [InlineData("OnClick")]
    [InlineData("SceneLoaded")]
    public void AFaultInGameCodeStopsTheFrameByDefault(string place)
    {
        using var ui = new UiScene();

        // Assert.Throws wants exactly this type, so the engine must let the exception through
        // without wrapping it in another.
        var e = Assert.Throws<InvalidOperationException>(() => Scenario(ui, place));

        // In the OnClick case the exception comes from Ring, the method bound to the button, so
        // the message carries that name.
        Assert.Equal("broken " + (place == "OnClick" ? "Ring" : place), e.Message);
    }

    /// <summary>
    /// The columns give the place for Scenario, the kind and method under which the fault is
    /// counted, and whether the place is called again and again. OnClick is counted under Ring, the
    /// method that threw. SceneLoaded is missing because its fault does not belong to Faulty; it
    /// has a test of its own.
    /// </summary>
    [Theory]
    [InlineData("Awake", CallKind.Awake, "Awake", false)]
    [InlineData("OnEnable", CallKind.OnEnable, "OnEnable", false)]
    [InlineData("Start", CallKind.Start, "Start", false)]
    [InlineData("FixedUpdate", CallKind.FixedUpdate, "FixedUpdate", true)]
    [InlineData("Update", CallKind.Update, "Update", true)]
    [InlineData("LateUpdate", CallKind.LateUpdate, "LateUpdate", true)]
    [InlineData("OnDisable", CallKind.OnDisable, "OnDisable", false)]
    [InlineData("OnDestroy", CallKind.OnDestroy, "OnDestroy", false)]
    [InlineData("Countdown", CallKind.TimedSequence, "Countdown", false)]
    [InlineData("Ring", CallKind.DelayedCall, "Ring", false)]
    [InlineData("OnTriggerStay2D", CallKind.ContactNotice, "OnTriggerStay2D", true)]
    [InlineData("OnPointerClick", CallKind.UiEvent, "OnPointerClick", false)]
    [InlineData("OnClick", CallKind.UiEvent, "Ring", false)]
    public void InLogModeEachPlaceIsLoggedOnceWithItsStackThenCountedAndTheGameGoesOn(string place, CallKind kind, string method, bool repeats)
    {
        using var ui = new UiScene();
        var capture = new CaptureLogSink();
        ui.Engine.Log.AddSink(capture);
        ui.Engine.Faults.Mode = FaultMode.Log;
        // Created before the first frame, so its count can be compared directly with the engine's
        // FrameCount.
        var bystander = ui.Engine.CreateObject("bystander").AddComponent<FrameCounter>();

        Scenario(ui, place);
        // More frames after the scenario give repeating places time to fail again, and show that
        // the engine still runs.
        ui.Engine.RunFrames(5);

        var error = Assert.Single(capture.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"Faulty.{method} on '", error.Message);
        Assert.Contains("broken", error.Message);
        Assert.Contains("   at ", error.Message); // the stack comes with the first report
        int count = ui.Engine.Faults.CountAt(typeof(Faulty), kind, method);
        // The bound is loose because the scenarios run different numbers of frames, and fixed
        // steps and contacts need not come once a frame. Update, for one, has 6 + 5 frames in
        // which to fail.
        if (repeats) Assert.True(count > 3, $"counted {count}");
        else Assert.Equal(1, count);
        // Equal numbers mean that the other object's Update ran in every frame, those with a fault
        // included.
        Assert.Equal(ui.Engine.Time.FrameCount, bystander.Frames);

        // Disposing the engine writes the summary, so it has to happen here, before the last
        // captured line is read; the count in it must match the one taken above.
        ui.Engine.Dispose();
        var summary = capture.Lines[^1];
        Assert.Equal(LogLevel.Warning, summary.Level);
        Assert.Contains($"Faulty.{method}", summary.Message);
        Assert.Contains($"{count}×", summary.Message);
    }

    [Fact]
    public void AFaultySceneLoadedHandlerIsNamedByItsClassInLogMode()
    {
        using var ui = new UiScene();
        var capture = new CaptureLogSink();
        ui.Engine.Log.AddSink(capture);
        ui.Engine.Faults.Mode = FaultMode.Log;

        Scenario(ui, "SceneLoaded");

        var error = Assert.Single(capture.Lines, l => l.Level == LogLevel.Error);
        // There is no behaviour to name for an event handler, so the message uses the class and
        // method that contain the lambda, followed by the scene's name.
        Assert.StartsWith($"{nameof(FaultTests)}.{nameof(Scenario)} on 'empty' failed (scene-loaded handler)", error.Message);
        Assert.Equal(1, ui.Engine.Faults.Count);
    }

    [Fact]
    public void TwoObjectsOfOneClassFailingInOnePlaceShareItsLogLine()
    {
        using var engine = new Engine();
        var capture = new CaptureLogSink();
        engine.Log.AddSink(capture);
        engine.Faults.Mode = FaultMode.Log;
        engine.CreateObject("first").AddComponent<Faulty>().FailIn = "Update";
        engine.CreateObject("second").AddComponent<Faulty>().FailIn = "Update";
        engine.CreateObject("third").AddComponent<Faulty>().FailIn = "LateUpdate";

        engine.RunFrames(10);

        // Three objects fail in every frame but give two error lines, because a place is the class
        // with the callback and not the single object.
        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error));
        // The two objects failing in Update are counted together: 2 objects over 10 frames make
        // 20, and the single LateUpdate one makes 10.
        Assert.Equal(20, engine.Faults.CountAt(typeof(Faulty), CallKind.Update, "Update"));
        Assert.Equal(10, engine.Faults.CountAt(typeof(Faulty), CallKind.LateUpdate, "LateUpdate"));
        Assert.Equal(2, engine.Faults.PlaceCount);
    }
}
