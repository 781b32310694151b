/*
 * Checks how a UIController shows rescue counts, the polar bear's thanks, the par time and the
 * clock, by running it in the engine on a small level written as YAML text. Each test calls Build
 * first, which composes and loads the level, ticks one frame and fills the fields the assertions
 * read. The tests then act on the HUD directly or through GameManager, advance frames, and compare
 * texts, active flags, positions and animation states. Frames count as sixtieths of a second, and
 * the timed expectations rest on that.
 */
using System.Text;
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
    /// The order matters twice: the index is the slot in the layout and the kind number in the
    /// theories. The names also go into the object names, so they must match the "sos dynamic"
    /// style paths written out in the level text.
    /// </summary>
    private static readonly string[] Kinds = ["sos", "mob", "animal"];

    private readonly Dictionary<string, (RectTransform Dynamic, RectTransform Static, Text Score, Animator Counter)> counters = new();
    private UIController hud = null!;
    private GameObject polarBear = null!;
    private Text parTime = null!;
    private Text clock = null!;

    /// <summary>A level with these rescue targets and a HUD whose three counters stand in slots 0, 1 and 2.</summary>
    private void Build(int sos, int mob, int animals, int par = 60)
    {
        var yaml = new StringBuilder("objects:\n");
        void Targets(string kind, int count)
        {
            // A count of 0 adds nothing, which is how a level without that kind is made. A count
            // of 2 adds "SosShipPickup 0" and "SosShipPickup 1".
            for (int i = 0; i < count; i++) yaml.Append($"  - {{ name: {kind} {i}, components: [ {kind} ] }}\n");
        }
        Targets("SosShipPickup", sos);
        Targets("MobPickup", mob);
        Targets("AnimalPickup", animals);
        // The double dollar sign leaves single braces to YAML and fills in only double ones. The
        // indentation of the closing quotes is cut from each line, so these entries land two
        // spaces deep, level with the targets above. The blank last line supplies the newline
        // before the next append.
        yaml.Append($$"""
              - name: GameManager
                components: [ { GameManager: { targetCompletionTime: {{par}} } } ]
              - name: HUD
                components:
                  - UIController:
                      rescueCountDynamicGO: { ref: "HUD/Counters/sos dynamic" }
                      rescueCountStaticGO: { ref: "HUD/Counters/sos static" }
                      mobRescueCountDynamicGO: { ref: "HUD/Counters/mob dynamic" }
                      mobRescueCountStaticGO: { ref: "HUD/Counters/mob static" }
                      animalRescueCountDynamicGO: { ref: "HUD/Counters/animal dynamic" }
                      animalRescueCountStaticGO: { ref: "HUD/Counters/animal static" }
                      score: { ref: "HUD/Counters/sos dynamic/sos score" }
                      mobScore: { ref: "HUD/Counters/mob dynamic/mob score" }
                      animalScore: { ref: "HUD/Counters/animal dynamic/animal score" }
                      sosRescueCounter: { ref: "HUD/Counters/sos dynamic" }
                      mobRescueCounter: { ref: "HUD/Counters/mob dynamic" }
                      animalRescueCounter: { ref: "HUD/Counters/animal dynamic" }
                      polarBearThanks: { ref: "HUD/Polar bear" }
                      parTime: { ref: "HUD/Par" }
                      timer: { ref: "HUD/Clock" }
                children:
                  - name: Counters
                    children:

            """);
        // Slots lie 100 units apart, with the dynamic part at y 0 and the static part at y 50.
        // After the cut the entries are ten spaces deep, as the children of Counters must be.
        for (int slot = 0; slot < 3; slot++)
        {
            yaml.Append($$"""
                          - name: {{Kinds[slot]}} dynamic
                            components:
                              - RectTransform: { AnchoredPosition: [{{100 * slot}}, 0] }
                              - Animator: { Controller: animations/counter, UseUnscaledTime: true }
                            children: [ { name: {{Kinds[slot]}} score, components: [ Text ] } ]
                          - name: {{Kinds[slot]}} static
                            components: [ { RectTransform: { AnchoredPosition: [{{100 * slot}}, 50] } } ]

                """);
        }
        // Six spaces remain after the cut, which ends the Counters list and makes these three its
        // siblings under HUD.
        yaml.Append("""
                  - { name: Polar bear, active: false }
                  - { name: Par, components: [ Text ] }
                  - { name: Clock, components: [ Text ] }

            """);
        var root = ContentSnippet.Load(Engine, yaml.ToString(), "animations/counter.anim.yaml").RootObjects.Single(o => o.Name == "HUD");
        hud = root.GetComponent<UIController>()!;
        // Paths are relative to the HUD object. A wrong path throws here at once, while a missing
        // component comes back as null and only fails where it is used.
        T Part<T>(string path) where T : Behaviour => root.Transform.Find(path)!.GameObject.GetComponent<T>()!;
        foreach (string kind in Kinds)
        {
            counters[kind] = (Part<RectTransform>($"Counters/{kind} dynamic"), Part<RectTransform>($"Counters/{kind} static"),
                Part<Text>($"Counters/{kind} dynamic/{kind} score"), Part<Animator>($"Counters/{kind} dynamic"));
        }
        polarBear = root.Transform.Find("Polar bear")!.GameObject;
        parTime = Part<Text>("Par");
        clock = Part<Text>("Clock");
        polarBear.SetActive(false); // switched on with the HUD's other children; hidden in play until a rescue
        Engine.Tick();
    }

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
            // A hidden counter has no slot, so its place and text are not compared; -1 would ask
            // for x -100.
            if (!shown) continue;
            // With 0, 3 and 1 targets the mob counter must have moved from x 100 to 0 and the
            // animal counter from 200 to 100, while y keeps its laid-out value.
            Assert.Equal(new Vector2(100 * slots[k], 0), c.Dynamic.AnchoredPosition);
            Assert.Equal(new Vector2(100 * slots[k], 50), c.Static.AnchoredPosition);
            Assert.Equal("0/" + totals[k], c.Score.Value);
        }
    }

    [Theory]
    // kind, rescued so far → the counter's text and the animation it plays (the level has 3 of each)
    [InlineData(0, 1, "1/3", "Pop")]
    [InlineData(0, 3, "3/3", "Shine")]
    [InlineData(1, 2, "2/3", "Pop")]
    [InlineData(1, 3, "3/3", "Shine")]
    [InlineData(2, 3, "3/3", "Shine")]
    public void ARescueUpdatesItsCounterAndTheLastOneEarnsTheDiamond(int kind, int amount, string text, string animation)
    {
        Build(3, 3, 3);
        // The kind number follows the order of Kinds; anything but 0 or 1 picks the animals.
        Action<int> set = kind switch { 0 => hud.SetScore, 1 => hud.SetMobScore, _ => hud.SetAnimalScore };
        set(amount);
        Engine.Tick();
        for (int k = 0; k < 3; k++)
        {
            var c = counters[Kinds[k]];
            // The two other counters must still read 0/3 and stay in Idle, so a setter that
            // reaches the wrong counter fails too.
            Assert.Equal(k == kind ? text : "0/3", c.Score.Value);
            Assert.Equal(k == kind ? animation : "Idle", c.Counter.CurrentStateName);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ARescueReportedToTheLevelControllerShowsOnItsCounter(int kind)
    {
        Build(3, 3, 3);
        var manager = GameManager.Instance;
        // Here the level controller does the counting and the HUD is only told the result. Two
        // calls must give 2/3, which shows that rescues add up.
        Action rescue = kind switch { 0 => manager.ShipRescued, 1 => manager.MOBRescued, _ => manager.AnimalRescued };
        rescue();
        rescue();
        Engine.Tick();

        for (int k = 0; k < 3; k++) Assert.Equal(k == kind ? "2/3" : "0/3", counters[Kinds[k]].Score.Value);
    }

    [Fact]
    public void ThePolarBearThanksForThreeRealSecondsFromTheFirstOfTwoQuickRescues()
    {
        // At 60 frames a second the first thanks runs out at frame 180 and the second, begun at
        // frame 60, at frame 240. The checks fall at frames 60 + 114 = 174, then 186, then 246.
        Build(0, 0, 3);
        hud.SetAnimalScore(1);
        Assert.True(polarBear.ActiveSelf);
        Engine.RunFrames(60);
        hud.SetAnimalScore(2);
        Engine.Time.TimeScale = 0; // the level ends: real time still runs out
        Engine.RunFrames(114);     // 2.9 s after the first
        Assert.True(polarBear.ActiveSelf);
        Engine.RunFrames(12);      // 3.1 s after the first: its end hides the bear although the second is younger
        Assert.False(polarBear.ActiveSelf);
        Engine.RunFrames(60);      // past the second's end
        Assert.False(polarBear.ActiveSelf);
    }

    [Theory]
    [InlineData(75, "1:15")]
    [InlineData(65, "1:05")]
    [InlineData(0, "0:00")]
    public void TheParTimeReadsMinutesAndSeconds(int par, string text)
    {
        // The par travels through GameManager's targetCompletionTime in the level text. 65 seconds
        // must read 1:05, so the seconds need their leading zero.
        Build(0, 0, 0, par);
        Assert.Equal(text, parTime.Value);
    }

    [Fact]
    public void TheClockShowsTheLevelsElapsedTimeEveryFrame()
    {
        Build(0, 0, 0);
        // 125 frames are about 2.08 seconds, far enough past the second that one frame more or
        // less does not change the text.
        Engine.RunFrames(125);
        Assert.Equal("0:02", clock.Value);
        GameManager.Instance.ToggleTutorial(); // the level controller now reports its held start time
        Engine.Tick();
        Assert.Equal("0:00", clock.Value);
    }
}
