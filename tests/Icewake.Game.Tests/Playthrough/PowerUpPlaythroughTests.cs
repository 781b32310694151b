/*
 * Plays levels 4 to 6 with a PilotFinger on the joystick and checks what power-ups do to the ship,
 * the icebergs and the HUD. StartLevel sets the static progress, builds the runner and loads the
 * scene; the tests then either run to the end of the level and read the headline and the played
 * sounds, or hand a pickup straight to the ship and watch its effect. RunSteps measures effect
 * time in physics steps, so those tests must keep the ship alive for as long as the effect lasts.
 */
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Game.UI;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>The power-ups, icebergs and the UFO of levels 4–6, played on the real scenes.</summary>
public class PowerUpPlaythroughTests : GameTestBase
{
    /// <summary>
    /// The flag is static and outlives a test instance. xUnit builds the class anew for each case,
    /// so this runs before each one.
    /// </summary>
    public PowerUpPlaythroughTests() => PlayerController.CheatMode = false;

    /// <summary>
    /// Sets the level statics before the scene loads, so the scene starts with them in place. Build
    /// indexes run two ahead of level numbers: level 5 loads index 7. A null aim leaves the pilot
    /// to choose its own targets.
    /// </summary>
    private LevelRunner StartLevel(int level, Func<Vector3, Vector3?>? aim = null)
    {
        GameManager.CurrentLevel = level;
        GameManager.maxGameLevel = 10;
        SavedData.SetMaxLevel(level);
        var run = new LevelRunner(Engine, new PilotFinger(Engine, pressFrame: 30, aim));
        run.Start(level + 2);
        return run;
    }

    /// <summary>
    /// Throws if there is no such object, so call it after the level has ended.
    /// </summary>
    private string Headline() => Engine.FindObject("Headline")!.GetComponent<Text>()!.Value!;

    /// <summary>
    /// Single makes the test fail if the level holds no pickup of this type, or more than one.
    /// </summary>
    private PickupController Collectable(PickupType type) =>
        Engine.FindObjectsOfType<PickupController>().Single(p => p.pickupEffect!.type == type);

    [Fact]
    public void WithTheDiamondBowLevelFiveBreaksEveryIcebergTheShipTouchesAndFinishes()
    {
        var run = StartLevel(5);
        // Counted before the run, because broken icebergs drop out of the later count.
        int icebergs = Engine.CountObjectsOfType<Iceberg>();

        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 60), "the level did not end");

        Assert.Equal("Level Completed!", Headline());
        int broken = icebergs - Engine.CountObjectsOfType<Iceberg>();
        // Both walls stand across the whole course, so the ship broke at least one berg of each.
        Assert.True(broken >= 2, $"{broken} icebergs broken");
        // Ties the sound to the break: one effect per iceberg gone, none missing or doubled.
        Assert.Equal(broken, AudioController.Instance.PlayedEffects.Count(e => e == AudioController.Effect.IcebergDestroyed));
        Assert.Contains(AudioController.Effect.DiamondBowPowerup, AudioController.Instance.PlayedEffects);
    }

    [Fact]
    public void TheSameCourseWithoutTheDiamondBowEndsAtTheFirstWall()
    {
        var run = StartLevel(5);
        // Removed before the run goes on, so the ship can't collect a bow and the pilot doesn't
        // steer for one either.
        foreach (var bow in Engine.FindObjectsOfType<PickupController>().Where(p => p.pickupEffect!.type == PickupType.DiamondBow)) Engine.DestroyNow(bow.GameObject);

        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 60), "the level did not end");

        Assert.Equal("Game Over!\nYou hit an iceberg", Headline());
        Assert.InRange(PlayerController.Instance.Transform.Position.Y, 66f, 72f); // at the first wall
        Assert.DoesNotContain(AudioController.Effect.IcebergDestroyed, AudioController.Instance.PlayedEffects);
    }

    [Fact]
    public void SteeringIntoTheUfoOfLevelSixEndsWithItsMessage()
    {
        // Up the centre line (through the gate and the arctic power), then at the UFO.
        var run = StartLevel(6, ship => ship.Y < 60 ? new Vector3(0, ship.Y + 10, 0) : Engine.FindObjectOfType<Ufo>()!.Transform.Position);
        // Read before the run, so the distance at the end is measured from where the UFO stood at
        // the start.
        var ufo = Engine.FindObjectOfType<Ufo>()!.Transform.Position;

        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 60), "the level did not end");

        Assert.Equal("Game Over!\nYou hit an UFO!", Headline());
        // The hit must be the last effect played, with no other sound after it.
        Assert.Equal(AudioController.Effect.AlienHit, AudioController.Instance.PlayedEffects[^1]);
        Assert.True(Vector3.Distance(PlayerController.Instance.Transform.Position, ufo) < 2.5f);
    }

    [Fact]
    public void TheArcticPowerOfLevelSixClearsTheFieldAheadAndItsBlastRemovesItselfWhenItsAnimationEnds()
    {
        var run = StartLevel(6);
        // The list holds on to the icebergs themselves, so they can still be asked whether they
        // were destroyed once a scene search no longer finds them.
        var ring = Engine.FindObjectsOfType<Iceberg>().Where(i => i.Name.StartsWith("Ring", StringComparison.Ordinal)).ToList();
        Assert.Equal(7, ring.Count);

        Assert.True(run.RunUntil(() => PlayerController.Instance.IsEffectActive(PickupType.ArcticPower), 60 * 40), "the arctic power was not collected");
        run.RunUntil(() => false, 2);
        var blast = Engine.FindObject("Arctic Blast");
        Assert.NotNull(blast);
        Assert.Equal(2f, blast!.Transform.LocalScale.X);
        Assert.True(blast.GetComponent<Animator>()!.IsPlaying);

        // The result is ignored here; the next assertion reports a blast that is still there after
        // 70 frames.
        run.RunUntil(() => blast.IsDestroyed, 70);
        Assert.True(blast.IsDestroyed, "the blast outlived its animation");
        // Gives the icebergs another 60 frames to go, then checks that the ship is still in play.
        run.RunUntil(() => false, 60);
        Assert.All(ring, i => Assert.True(i.IsDestroyed, $"{i.Name} still stands"));
        Assert.Equal(GameState.Active, GameManager.State);
    }

    [Fact]
    public void TheHudMovesIconsBetweenItsContainersAndFillsTheirBars()
    {
        StartLevel(4).RunUntil(() => false, 40);
        var ship = PlayerController.Instance;
        var collectable = Collectable(PickupType.Shield);
        var shield = collectable.pickupEffect!;
        Engine.DestroyNow(collectable.GameObject); // the pilot would take it on its way and restart the shield
        // Kept as a transform because the icon changes parent below, after which this path would
        // no longer lead to it.
        var icon = Hud("Overlays/Effects Waiting/Shield");
        var bar = icon.Find("Bar/Fill")!.GameObject.GetComponent<Image>()!;
        var waiting = icon.Parent;
        Assert.Equal("Effects Waiting", waiting!.GameObject.Name);

        ship.PickupCollected(shield);
        Engine.Tick();
        Assert.Equal("Effects", icon.Parent!.GameObject.Name);
        Assert.Equal("Ice Shield activated!", Hud("Notice/Body/Label").GameObject.GetComponent<Text>()!.Value);
        Assert.Same(shield.icon, Hud("Notice/Body/Icon").GameObject.GetComponent<Image>()!.Sprite);
        Assert.True(Hud("Notice").GameObject.GetComponent<Animator>()!.IsInState("Show"));

        // Half the duration should leave the bar near 0.5. The range leaves room for the rounding
        // up to whole steps and for the tick already run.
        RunSteps(shield.effectDuration / 2);
        Assert.InRange(bar.FillAmount, 0.45f, 0.55f);
        Assert.Equal(shield.TimerPercentage, bar.FillAmount, 1e-5f);

        ship.PickupCollected(shield); // again while it runs: still active, bar full again
        Engine.Tick();
        Assert.Equal("Effects", icon.Parent!.GameObject.Name);
        Assert.True(bar.FillAmount > 0.95f);

        // The arctic power only shows the notice: no icon moves, no bar changes.
        var icons = new[] { "Diamond Bow", "Speed", "Ice Drop" }.Select(n => Hud("Overlays/Effects Waiting/" + n)).ToList();
        // Read just before the pickup and compared with no tick in between, so the shield's own
        // countdown can't change it.
        float fill = bar.FillAmount;
        ship.PickupCollected(new ArcticPower { type = PickupType.ArcticPower, pickupName = "Arctic Power", effectDuration = 0.5f });
        Assert.Equal("Arctic Power activated!", Hud("Notice/Body/Label").GameObject.GetComponent<Text>()!.Value);
        Assert.All(icons, i => Assert.Same(waiting, i.Parent));
        Assert.Equal(fill, bar.FillAmount);

        // The second pickup restarted the shield, so a full duration has to pass again; the extra
        // 0.1 s is five steps of margin.
        RunSteps(shield.effectDuration + 0.1f);
        Assert.Same(waiting, icon.Parent);
        Assert.True(bar.FillAmount <= 0.01f);
        Assert.Empty(ship.activeEffects);
    }

    [Theory]
    [InlineData("data/powerups/shield.asset.yaml", "Shield Bubble")]
    [InlineData("data/powerups/diamond-bow.asset.yaml", "Bow Glint")]
    [InlineData("data/powerups/speed-boost.asset.yaml", "Boost Flames")]
    [InlineData("data/powerups/ice-drop.asset.yaml", "Frost")]
    public void TheShipShowsEachKindsVisualWhileItRuns(string definition, string visual)
    {
        StartLevel(4).RunUntil(() => false, 40);
        // Clears the course of pickups, so the pilot can't collect a second one and switch on
        // another visual.
        foreach (var collectable in Engine.FindObjectsOfType<PickupController>()) Engine.DestroyNow(collectable.GameObject);
        var ship = PlayerController.Instance;
        var power = GameContent.Asset<Pickup>(definition);
        var shown = ship.Transform.Find(visual)!.GameObject;
        Assert.False(shown.ActiveSelf);

        ship.PickupCollected(power);
        Assert.True(shown.ActiveSelf);
        // Smoke is exempt from the check; the ship's other direct children must be hidden while
        // this effect runs.
        Assert.All(ChildrenOf(ship.Transform).Where(c => c.GameObject != shown && c.GameObject.Name != "Smoke"),
            other => Assert.False(other.GameObject.ActiveSelf, $"{other.GameObject.Name} shows too"));

        RunSteps(power.effectDuration + 0.1f);
        Assert.False(shown.ActiveSelf);
    }

    /// <summary>Runs physics steps for <paramref name="seconds"/> of play; fails if the level ends first.</summary>
    private void RunSteps(float seconds)
    {
        // Rounds up to whole steps of 0.02 s: 0.5 s gives 25 steps, 0.05 s gives 3. The loop
        // counts steps and not ticks, since a tick need not contain exactly one step.
        int target = Engine.Time.PhysicsStepCount + (int)MathF.Ceiling(seconds / 0.02f);
        while (Engine.Time.PhysicsStepCount < target)
        {
            // Checked before each tick, so a crash is reported with its place and headline instead
            // of surfacing later as a wrong bar or visual.
            Assert.True(GameManager.State == GameState.Active, $"the level is {GameManager.State} at {PlayerController.Instance.Transform.Position}: {Engine.FindObject("Headline")?.GetComponent<Text>()?.Value}");
            Engine.Tick();
        }
    }

    /// <summary>
    /// The path starts below the UIController's own transform; a wrong one throws with its name
    /// instead of failing later on a null.
    /// </summary>
    private static Transform Hud(string path) => UIController.Instance.Transform.Find(path) ?? throw new InvalidOperationException($"the HUD has no '{path}'");

    private static IEnumerable<Transform> ChildrenOf(Transform parent) => Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild);
}
