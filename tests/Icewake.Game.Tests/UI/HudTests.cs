/*
 * Checks the in-game HUD: the three rescue counters, the polar bear's thanks, the par time and the
 * running clock. Build first spawns the rescue targets and the GameManager, then constructs a HUD
 * wired to them and runs one frame, so the counters' totals come from objects that already exist.
 * Tests then call the HUD's setters or let frames pass and read the texts, active flags, positions
 * and animator states back. The frame counts assume 60 frames a second.
 */
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.UI;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.UI;

public class HudTests : GameTestBase
{
    /// <summary>
    /// The position in this array is both the counter's starting slot and the kind number used by
    /// the tests, so the totals, slots and setters there have to keep the same order.
    /// </summary>
    private static readonly string[] Kinds = ["sos", "mob", "animal"];

    /// <summary>
    /// Filled by Build. The test framework creates a new instance for each test case, so entries do
    /// not carry over.
    /// </summary>
    private readonly Dictionary<string, (RectTransform Dynamic, RectTransform Static, Text Score, Animator Counter)> counters = new();
    private UIController hud = null!;
    private GameObject polarBear = null!;
    private Text parTime = null!;
    private Text clock = null!;

    /// <summary>A level with these rescue targets and a HUD whose three counters stand in slots 0, 1 and 2.</summary>
    private void Build(int sos, int mob, int animals, int par = 60)
    {
        for (int i = 0; i < sos; i++) Engine.Spawn<SosShipPickup>("Sos" + i);
        for (int i = 0; i < mob; i++) Engine.Spawn<MobPickup>("Mob" + i);
        for (int i = 0; i < animals; i++) Engine.Spawn<AnimalPickup>("Animal" + i);
        Engine.Spawn<GameManager>("GameManager", m => m.With("targetCompletionTime", par));

        // A minimal controller that starts in Idle and can move to Play or Diamond by a transition
        // of the same name, which lets a test read from the state name what the HUD asked for.
        var states = new AnimatorController("counter", [new AnimatorState("Idle"), new AnimatorState("Play"), new AnimatorState("Diamond")],
            "Idle", [new AnimatorTransition("Play", "Play"), new AnimatorTransition("Diamond", "Diamond")]);
        Engine.BeginConstruction();
        var root = Engine.CreateObject("HUD");
        var panel = Engine.CreateObject("Counters", root.Transform);
        for (int slot = 0; slot < 3; slot++)
        {
            // Slots are 100 apart in x, and the static part stands 50 above the dynamic one. A
            // counter that moved up is therefore recognised by its x alone, while its y has to
            // stay as it was.
            var dynamicPart = Element(Kinds[slot] + " dynamic", panel.Transform, new Vector2(100 * slot, 0));
            var staticPart = Element(Kinds[slot] + " static", panel.Transform, new Vector2(100 * slot, 50));
            var score = Engine.CreateObject(Kinds[slot] + " score", dynamicPart.Transform).AddComponent<Text>();
            var counter = dynamicPart.GameObject.AddComponent<Animator>();
            counter.Controller = states;
            counters[Kinds[slot]] = (dynamicPart, staticPart, score, counter);
        }
        polarBear = Engine.CreateObject("Polar bear", root.Transform);
        parTime = Engine.CreateObject("Par", root.Transform).AddComponent<Text>();
        clock = Engine.CreateObject("Clock", root.Transform).AddComponent<Text>();
        hud = root.AddComponent<UIController>()
            .With("rescueCountDynamicGO", counters["sos"].Dynamic).With("rescueCountStaticGO", counters["sos"].Static)
            .With("mobRescueCountDynamicGO", counters["mob"].Dynamic).With("mobRescueCountStaticGO", counters["mob"].Static)
            .With("animalRescueCountDynamicGO", counters["animal"].Dynamic).With("animalRescueCountStaticGO", counters["animal"].Static)
            .With("score", counters["sos"].Score).With("mobScore", counters["mob"].Score).With("animalScore", counters["animal"].Score)
            .With("sosRescueCounter", counters["sos"].Counter).With("mobRescueCounter", counters["mob"].Counter)
            .With("animalRescueCounter", counters["animal"].Counter)
            .With("polarBearThanks", polarBear).With("parTime", parTime).With("timer", clock);
        Engine.EndConstruction();
        // Has to follow the end of construction, so that the HUD starts with the bear active and a
        // test begins with it hidden.
        polarBear.SetActive(false); // switched on with the HUD's other children; hidden in play until a rescue
        Engine.Tick();
    }

    private RectTransform Element(string name, Transform parent, Vector2 at)
    {
        var rt = Engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        return rt;
    }

    /// <summary>
    /// A shown counter takes the place after the shown ones before it. With targets (0, 3, 1) mob
    /// moves from x = 100 to 0 and animal from 200 to 100.
    /// </summary>
    [Theory]
    // targets of each kind → the slot each counter shows in (−1: hidden)
    [InlineData(2, 3, 1, 0, 1, 2)]
    [InlineData(0, 3, 1, -1, 0, 1)]   // no ships in distress: the others move up one place
    [InlineData(0, 0, 4, -1, -1, 0)]  // animals only: first place
    [InlineData(2, 0, 1, 0, -1, 1)]
    [InlineData(2, 3, 0, 0, 1, -1)]
    [InlineData(0, 0, 0, -1, -1, -1)]
    public void CountersOfMissingKindsHideAndTheRestCloseUp(int sos, int mob, int animals, int sosSlot, int mobSlot, int animalSlot)
    {
        Build(sos, mob, animals);
        int[] totals = [sos, mob, animals];
        int[] slots = [sosSlot, mobSlot, animalSlot];
        for (int k = 0; k < 3; k++)
        {
            var c = counters[Kinds[k]];
            bool shown = slots[k] >= 0;
            Assert.Equal(shown, c.Dynamic.GameObject.ActiveSelf);
            Assert.Equal(shown, c.Static.GameObject.ActiveSelf);
            // Where a hidden counter stands and what it reads does not matter, so neither is
            // checked.
            if (!shown) continue;
            Assert.Equal(new Vector2(100 * slots[k], 0), c.Dynamic.AnchoredPosition);
            Assert.Equal(new Vector2(100 * slots[k], 50), c.Static.AnchoredPosition);
            Assert.Equal("0/" + totals[k], c.Score.Value);
        }
    }

    [Theory]
    // kind, rescued so far → the counter's text and the animation it plays (the level has 3 of each)
    [InlineData(0, 1, "1/3", "Play")]
    [InlineData(0, 3, "3/3", "Diamond")]
    [InlineData(1, 2, "2/3", "Play")]
    [InlineData(1, 3, "3/3", "Diamond")]
    [InlineData(2, 3, "3/3", "Diamond")]
    public void ARescueUpdatesItsCounterAndTheLastOneEarnsTheDiamond(int kind, int amount, string text, string animation)
    {
        Build(3, 3, 3);
        // Any kind other than 0 or 1 falls to the animal setter, which matches index 2 of Kinds.
        Action<int> set = kind switch { 0 => hud.SetScore, 1 => hud.SetMobScore, _ => hud.SetAnimalScore };
        set(amount);
        // The text and the trigger are set by the call, but the animator needs a frame to change
        // state.
        Engine.Tick();
        // The other two counters are checked as well, so a setter that touched a wrong one would
        // fail.
        for (int k = 0; k < 3; k++)
        {
            var c = counters[Kinds[k]];
            Assert.Equal(k == kind ? text : "0/3", c.Score.Value);
            Assert.Equal(k == kind ? animation : "Idle", c.Counter.CurrentStateName);
        }
    }

    [Fact]
    public void ThePolarBearThanksForThreeRealSecondsFromTheFirstOfTwoQuickRescues()
    {
        Build(0, 0, 3);
        hud.SetAnimalScore(1);
        // The bear is expected straight after the call, with no frame in between.
        Assert.True(polarBear.ActiveSelf);
        Engine.RunFrames(60);
        hud.SetAnimalScore(2);
        Engine.Time.TimeScale = 0; // the level ends: real time still runs out
        // 60 + 114 = 174 frames, which is 2.9 s.
        Engine.RunFrames(114);     // 2.9 s after the first
        Assert.True(polarBear.ActiveSelf);
        Engine.RunFrames(12);      // 3.1 s after the first: its end hides the bear although the second is younger
        Assert.False(polarBear.ActiveSelf);
        // 246 frames are 4.1 s from the first rescue and 3.1 s from the second, so the second
        // timer has run out too and must not bring the bear back.
        Engine.RunFrames(60);      // past the second's end
        Assert.False(polarBear.ActiveSelf);
    }

    /// <summary>
    /// Seconds are padded to two digits and minutes are not: 65 is 1 × 60 + 5 and reads 1:05.
    /// </summary>
    [Theory]
    [InlineData(75, "1:15")]
    [InlineData(65, "1:05")]
    [InlineData(0, "0:00")]
    public void TheParTimeReadsMinutesAndSeconds(int par, string text)
    {
        Build(0, 0, 0, par);
        Assert.Equal(text, parTime.Value);
    }

    [Fact]
    public void TheClockShowsTheLevelsElapsedTimeEveryFrame()
    {
        Build(0, 0, 0);
        // With the frame run by Build this makes 126 frames, or 2.1 s, and the clock drops the
        // fraction.
        Engine.RunFrames(125);
        Assert.Equal("0:02", clock.Value);
        GameManager.Instance.ToggleTutorial(); // the level controller now reports its held start time
        // The clock's text is refreshed by the frame, so the changed start time shows after this
        // tick.
        Engine.Tick();
        Assert.Equal("0:00", clock.Value);
    }
}
