/*
 * Pins down the order in which an Engine calls its behaviours, from waking through frame steps to
 * destruction, and checks object search, the current engine and transforms. The order tests share
 * one pattern: Add attaches a Recorder that writes notices such as A.Awake into a journal list,
 * Tick or RunFrames moves the engine on, and the list is compared. The journal is often cleared
 * after set-up so that the next check sees just the later notices. An Engine made without a timer
 * advances 1/60 s a frame, and the frame counts below rest on that.
 */
using Icewake.Platform.Core;

namespace Icewake.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Journal is set before AddComponent because on an active object the component wakes inside
    /// that call and writes its first notices there.
    /// </summary>
    private static Recorder Add(Engine engine, string name, List<string> journal, Transform? parent = null)
    {
        var go = engine.CreateObject(name, parent);
        var r = new Recorder { Journal = journal };
        go.AddComponent(r);
        return r;
    }

    [Fact]
    public void FirstFramesRunStartThenPhysicsThenFrameSteps()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        Add(engine, "A", journal);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, journal);
        journal.Clear();

        // 1/60 s frames against 0.02 s steps: the first frame has no step, the second has one.
        engine.Tick();
        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate" }, journal);
        journal.Clear();
        engine.Tick();
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.LateUpdate" }, journal);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrameBeforeItsFirstSteps()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        var spawner = Add(engine, "Spawner", journal);
        journal.Clear();
        spawner.OnUpdate = self =>
        {
            // The frame check keeps this to one child; without it the second Tick would spawn
            // another and the second list would not match.
            if (self.Time.FrameCount == 1) Add(engine, "Child", journal);
        };
        engine.Tick();
        // The child wakes inside the spawner's Update, but its Start and its steps wait for the
        // next frame, so not even LateUpdate reaches it here.
        Assert.Equal(new[] { "Spawner.Start", "Spawner.Update", "Child.Awake", "Child.OnEnable", "Spawner.LateUpdate" }, journal);
        journal.Clear();
        engine.Tick();
        Assert.Equal(
            new[] { "Child.Start", "Spawner.FixedUpdate", "Child.FixedUpdate", "Spawner.Update", "Child.Update", "Spawner.LateUpdate", "Child.LateUpdate" },
            journal);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndDisabledBehaviourNeverStarts()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        var parent = engine.CreateObject("Parent");
        // Switched off before the child is added, so the child is inactive through its parent from
        // birth and adding it does not wake it.
        parent.SetActive(false);
        var child = Add(engine, "Child", journal, parent.Transform);
        var off = Add(engine, "Off", journal);
        off.Enabled = false;
        journal.Clear();
        Assert.False(child.GameObject.ActiveInHierarchy);

        engine.RunFrames(3);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable" }, journal);
        engine.Tick();
        Assert.Contains("Child.Start", journal);
        Assert.DoesNotContain(journal, j => j.StartsWith("Off.", StringComparison.Ordinal));

        journal.Clear();
        parent.SetActive(false);
        engine.Tick();
        Assert.Equal(new[] { "Child.OnDisable" }, journal);
    }

    [Fact]
    public void ConstructionBatchWakesEverythingTogetherInCreationOrder()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        engine.BeginConstruction();
        var root = Add(engine, "Root", journal);
        Add(engine, "Leaf", journal, root.Transform);
        Assert.Empty(journal);
        engine.EndConstruction();
        // Each object gets its Awake and OnEnable as a pair before the next one wakes; it is not a
        // pass of Awakes followed by one of OnEnables.
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Leaf.Awake", "Leaf.OnEnable" }, journal);
    }

    [Fact]
    public void DestroyHappensAtEndOfFrameOrAfterGameTimeDelay()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        var now = Add(engine, "Now", journal);
        var later = Add(engine, "Later", journal);
        engine.Tick();
        journal.Clear();

        now.OnUpdate = self => self.Engine.Destroy(self.GameObject);
        // The delay counts from this call, at about 0.017 s of game time, so it runs out 30 frames
        // later: the check after 28 frames finds the object alive and the one after 31 finds it
        // gone.
        engine.Destroy(later.GameObject, 0.5f);
        engine.Tick();
        // Now asked to be destroyed in its own Update and still gets its LateUpdate; the teardown
        // notices follow once the frame's steps are done.
        Assert.Equal(new[] { "Now.FixedUpdate", "Later.FixedUpdate", "Now.Update", "Later.Update", "Now.LateUpdate", "Later.LateUpdate", "Now.OnDisable", "Now.OnDestroy" }, journal);
        Assert.True(now.GameObject.IsDestroyed);
        Assert.True(now.IsDestroyed);

        engine.RunFrames(27); // 28 frames ≈ 0.467 s
        Assert.False(later.IsDestroyed);
        engine.RunFrames(3);
        Assert.True(later.IsDestroyed);
        Assert.Equal(1, journal.Count(j => j == "Later.OnDestroy"));
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsDelayAndNotOnADestroyedBehaviour()
    {
        using var engine = new Engine();
        var counter = engine.CreateObject("Counter").AddComponent<CallCounter>();
        var doomed = engine.CreateObject("Doomed").AddComponent<CallCounter>();
        // 0.1 s is six frames of 1/60 s: five frames must not fire the call, seven (0.117 s) must.
        counter.Invoke(nameof(CallCounter.Bump), 0.1f);
        doomed.Invoke(nameof(CallCounter.Bump), 0.1f);
        // Takes effect at the end of the first frame, well before the pending call is due, so that
        // call must be dropped.
        engine.Destroy(doomed.GameObject);
        engine.RunFrames(5); // 0.083 s
        Assert.Equal(0, counter.Calls);
        engine.RunFrames(2);
        Assert.Equal(1, counter.Calls);
        engine.RunFrames(20);
        Assert.Equal(1, counter.Calls);
        Assert.Equal(0, doomed.Calls);
        // The name is resolved when Invoke is called, so an unknown method fails at once and not
        // when the delay runs out.
        Assert.Throws<MissingMethodException>(() => counter.Invoke("NoSuchMethod", 1));
    }

    [Fact]
    public void ABehaviourSwitchedOffWhenItsStartPassRanStartsWhenSwitchedOnLater()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        var late = Add(engine, "Late", journal);
        // Switched off after it was queued to start, before the pass that would have started it.
        late.Enabled = false;
        engine.RunFrames(3);
        Assert.DoesNotContain("Late.Start", journal);

        late.Enabled = true;
        engine.Tick();

        // The start passes missed while disabled must not use up its Start: it comes in the next
        // frame, in time for that frame's Update, and once only.
        Assert.Equal(1, journal.Count(j => j == "Late.Start"));
        Assert.Contains("Late.Update", journal);
        engine.RunFrames(3);
        Assert.Equal(1, journal.Count(j => j == "Late.Start"));
    }

    [Fact]
    public void ADestroyedObjectIsNeitherFoundNorCountedAndItsNoticesComeOnce()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        var doomed = Add(engine, "Doomed", journal);
        var kept = Add(engine, "Kept", journal);
        engine.Tick();

        engine.Destroy(doomed.GameObject);
        engine.Destroy(doomed.GameObject);
        // Asking again, through the object or its component, while the first request is pending
        // must not add a second set of notices.
        engine.Destroy(doomed);
        engine.Tick();
        engine.Destroy(doomed.GameObject); // long gone: nothing happens

        Assert.Equal(1, journal.Count(j => j == "Doomed.OnDestroy"));
        Assert.Equal(1, journal.Count(j => j == "Doomed.OnDisable"));
        Assert.Equal(1, engine.CountObjectsOfType<Recorder>());
        Assert.Equal([kept], engine.FindObjectsOfType<Recorder>());
        Assert.Null(engine.FindObject("Doomed"));
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void DisposingTheCurrentEngineLeavesNoCurrentOneButDisposingAnotherKeepsIt()
    {
        var first = new Engine();
        var second = new Engine();
        Assert.Same(second, Engine.CurrentOrNull);

        first.Dispose();
        Assert.Same(second, Engine.CurrentOrNull);

        second.Dispose();
        Assert.Null(Engine.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => Engine.Current);
    }

    [Fact]
    public void SearchFindsActiveObjectsOnlyIncludingSubclassesInCreationOrder()
    {
        using var engine = new Engine();
        var first = engine.CreateObject("First").AddComponent<Marker>();
        var hidden = engine.CreateObject("Hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var second = engine.CreateObject("Second").AddComponent<Marker>();
        engine.CreateObject("Other").AddComponent<SpecialMarker>();

        Assert.Same(first, engine.FindObjectOfType<Marker>());
        Assert.Equal(new[] { first, second }, engine.FindObjectsOfType<Marker>());
        // Asked through the base class, First, Second and Other count; Hidden is left out because
        // its object is inactive.
        Assert.Equal(3, engine.CountObjectsOfType<Behaviour>());
        Assert.Null(engine.FindObject("Hidden"));

        engine.Destroy(first.GameObject);
        engine.Tick();
        Assert.Same(second, engine.FindObjectOfType<Marker>());
    }

    [Fact]
    public void TransformKeepsWorldPlaceWhenReparentingIfAsked()
    {
        using var engine = new Engine();
        var parent = engine.CreateObject("Parent").Transform;
        parent.Position = new Microsoft.Xna.Framework.Vector3(10, 0, 0);
        parent.Rotation = 90;
        var child = engine.CreateObject("Child").Transform;
        child.Position = new Microsoft.Xna.Framework.Vector3(10, 5, 0);

        child.SetParent(parent, keepWorldPlace: true);
        AssertNear(new Microsoft.Xna.Framework.Vector3(10, 5, 0), child.Position);
        // The world offset (0, 5, 0) turned back by the parent's 90 degrees gives (5, 0, 0) in the
        // parent's space.
        AssertNear(new Microsoft.Xna.Framework.Vector3(5, 0, 0), child.LocalPosition);
        Assert.Equal(0, child.Rotation, 4);

        var other = engine.CreateObject("Other").Transform;
        other.LocalPosition = new Microsoft.Xna.Framework.Vector3(1, 0, 0);
        other.SetParent(parent, keepWorldPlace: false);
        // Without keeping the place, local (1, 0, 0) stays as it is: turned by 90 degrees it is
        // (0, 1, 0), to which the parent's (10, 0, 0) is added.
        AssertNear(new Microsoft.Xna.Framework.Vector3(10, 1, 0), other.Position);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(other));
    }

    /// <summary>
    /// Compares by distance because turning by 90 degrees in floats leaves small residues that
    /// exact equality would reject.
    /// </summary>
    private static void AssertNear(Microsoft.Xna.Framework.Vector3 expected, Microsoft.Xna.Framework.Vector3 actual)
    {
        Assert.True(Microsoft.Xna.Framework.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private sealed class CallCounter : Behaviour
    {
        public int Calls { get; private set; }

        public void Bump() => Calls++;
    }
}
