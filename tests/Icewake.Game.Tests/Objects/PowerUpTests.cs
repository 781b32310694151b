/*
 * Checks what pickups do to the ship from collection to expiry: speed caps, timers, visuals,
 * sounds, the shield against icebergs and the arctic blast. Most tests build a ShipScene, hand a
 * pickup straight to Controller.PickupCollected and advance fixed steps of 0.02 s, then read the
 * controller, the recorded sounds and the game state. Where the touch itself matters, Collectable
 * or Iceberg places a trigger for physics to find. Engine.Tick is used instead of a step where
 * frame-end destruction or frozen time is under test. The small counting classes at the end record
 * calls that leave no other trace.
 */
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;
using Effect = Icewake.Game.Audio.AudioController.Effect;

namespace Icewake.Game.Tests.Objects;

public class PowerUpTests : GameTestBase
{
    /// <summary>
    /// CheatMode is static and outlives a test, so it is cleared before each one here and again in
    /// Dispose, whatever a test or an earlier class left in it.
    /// </summary>
    public PowerUpTests() => PlayerController.CheatMode = false;

    public override void Dispose()
    {
        PlayerController.CheatMode = false;
        base.Dispose();
    }

    [Fact]
    public void CollectingARunningKindRestartsItsFullTimeWithTheCapRestoredThenRaisedAndItsVisualsLeftOn()
    {
        var visual = Engine.CreateObject("Boost flames");
        // Starts switched off, so finding it active later proves that the collection turned it on.
        visual.SetActive(false);
        var scene = new ShipScene(Engine, c => c.With("effectObjects", new[] { new EffectObject { type = PickupType.Boost, effectObject = visual } }));
        var boost = new CountingSpeedBoost { type = PickupType.Boost, effectDuration = 1f, maxSpeed = 9f };
        scene.Controller.PickupCollected(boost);
        scene.Steps(40); // 0.8 s of the 1 s

        scene.Controller.PickupCollected(boost);

        // Skip(1) drops the "start" of the first collection.
        Assert.Equal(new[] { "stop", "start" }, boost.Calls.Skip(1)); // the old run is stopped (cap back to normal) before the new one raises it
        Assert.Equal(9f, scene.Controller.MaxSpeed);
        // Collecting the same kind twice leaves one entry in the list, not two running side by
        // side.
        Assert.Same(boost, Assert.Single(scene.Controller.activeEffects));
        Assert.True(visual.ActiveSelf);
        Assert.Equal(new[] { Effect.SpeedPowerup, Effect.SpeedPowerup }, scene.Sounds);
        scene.Steps(45); // 1.7 s after the first collection: the first run would have ended
        Assert.True(scene.Controller.IsEffectActive(PickupType.Boost));
        Assert.True(visual.ActiveSelf);
        // Together with the 45 steps before, this makes 51 steps or 1.02 s since the second
        // collection, just past the full duration.
        scene.Steps(6);
        Assert.False(scene.Controller.IsEffectActive(PickupType.Boost));
        Assert.False(visual.ActiveSelf);
        Assert.Equal(ShipScene.Speed, scene.Controller.MaxSpeed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BoostAndIceDropShareTheCapTheLastSetsItAndTheFirstToEndRestoresTheTopSpeed(bool boostFirst)
    {
        var scene = new ShipScene(Engine);
        // The durations are swapped with the order so that the second pickup is the one lasting 1
        // s in both rows, and so ends first.
        var boost = new SpeedBoost { type = PickupType.Boost, effectDuration = boostFirst ? 2f : 1f, maxSpeed = 9f };
        var iceDrop = new IceDrop { type = PickupType.IceDrop, effectDuration = boostFirst ? 1f : 2f, maxSpeed = 3f };
        Pickup first = boostFirst ? boost : iceDrop, second = boostFirst ? iceDrop : boost;

        scene.Controller.PickupCollected(first);
        scene.Controller.PickupCollected(second);
        // The later cap replaces the earlier one whether it is lower or higher: 9 then 3 leaves 3,
        // and 3 then 9 leaves 9.
        Assert.Equal(boostFirst ? 3f : 9f, scene.Controller.MaxSpeed);

        scene.Steps(51); // the second one (1 s) has ended; the first (2 s) still runs
        Assert.False(scene.Controller.IsEffectActive(second.type));
        Assert.True(scene.Controller.IsEffectActive(first.type));
        // Ending the second effect puts back the ship's normal top speed, not the cap of the first
        // effect, although that one is still running.
        Assert.Equal(ShipScene.Speed, scene.Controller.MaxSpeed);
    }

    /// <summary>
    /// Time is taken off before the effect is applied. With 0.03 s, the first step leaves 0.01 and
    /// applies once, and the second goes below zero and ends without applying; 0.02 s reaches zero
    /// in the first step and so never applies.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 1, 0)]
    [InlineData(0.02f, 1, 0)]
    [InlineData(0.03f, 2, 1)]
    public void AnEffectEndsInTheStepItsTimeRunsOutWithoutApplyingInThatStep(float duration, int stepsToEnd, int applied)
    {
        var visual = Engine.CreateObject("Bow glint");
        visual.SetActive(false);
        var scene = new ShipScene(Engine, c => c.With("effectObjects", new[] { new EffectObject { type = PickupType.DiamondBow, effectObject = visual } }));
        var bow = new CountingBow { type = PickupType.DiamondBow, effectDuration = duration };
        scene.Controller.PickupCollected(bow);
        // The visual comes on during the collection itself, before any step has run.
        Assert.True(visual.ActiveSelf);

        // For effects that end in the first step this runs zero steps, and the check below then
        // sees the state straight after collection.
        scene.Steps(stepsToEnd - 1);
        Assert.True(scene.Controller.IsEffectActive(PickupType.DiamondBow));
        scene.Step();

        Assert.False(scene.Controller.IsEffectActive(PickupType.DiamondBow));
        Assert.Equal(applied, bow.Applied);
        Assert.False(visual.ActiveSelf);
        Assert.True(bow.TimerPercentage <= 0);
    }

    [Fact]
    public void NoTimerRunsWhileTheGameIsFrozen()
    {
        var scene = new ShipScene(Engine);
        var shield = ShipScene.Shield();
        scene.Controller.PickupCollected(shield);
        scene.Steps(10);
        float left = shield.TimerPercentage;

        // A time scale of zero lets frames go by without game time, so 120 ticks must leave the
        // timer at exactly the same value, with no tolerance.
        Engine.Time.TimeScale = 0;
        for (int i = 0; i < 120; i++) Engine.Tick();

        Assert.Equal(left, shield.TimerPercentage);
        Assert.True(scene.Controller.IsEffectActive(PickupType.Shield));
    }

    [Fact]
    public void TheArcticPowerBreaksOnlyIcebergsOfItsSnapshotStrictlyWithinRangeAndLeavesABlastAtTheShip()
    {
        var scene = new ShipScene(Engine);
        // Places are from the ship; the range is 8.
        var near = Iceberg(scene, "near", new Vector2(3, 2));
        // Together with the next iceberg this pins the comparison: 7.99 is inside a range of 8,
        // while a distance of exactly 8 is not.
        var justInside = Iceberg(scene, "just inside", new Vector2(0, 7.99f));
        var onTheEdge = Iceberg(scene, "on the edge", new Vector2(-8, 0));
        var far = Iceberg(scene, "far", new Vector2(6, 9));
        // Destroyed after the snapshot but before the power is used, so the power has to cope with
        // an entry that no longer exists.
        var alreadyGone = Iceberg(scene, "already gone", new Vector2(1, 1));
        var blasts = new List<GameObject>();
        var power = new ArcticPower
        {
            type = PickupType.ArcticPower, effectDuration = 1, range = 8, pickupName = "Arctic Power",
            effectTemplate = new CodeTemplate("Blast", (engine, parent) =>
            {
                var blast = engine.CreateObject("Blast", parent);
                blast.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
                blasts.Add(blast);
                return blast;
            }),
        };
        // Placed 40 units ahead, out of the ship's way, because the power is collected by a direct
        // call further down.
        Collectable(power, new Vector2(0, 40)); // its creation takes the snapshot
        // At 2.5 units it is well within range, so its survival can only come from being absent
        // from the snapshot.
        var later = Iceberg(scene, "placed later", new Vector2(-2.5f, 0));
        Engine.DestroyNow(alreadyGone.GameObject);
        var ship = scene.Ship.Transform.Position;

        scene.Controller.PickupCollected(power);
        Engine.Tick(); // destruction takes effect at the end of the frame

        // The iceberg destroyed by hand is filtered out, as it would otherwise count as broken by
        // the power. The comparison also fixes the order in which the snapshot lists the others.
        Assert.Equal(new[] { near, justInside }, power.Icebergs.Where(i => i.IsDestroyed && i != alreadyGone));
        Assert.False(onTheEdge.IsDestroyed);
        Assert.False(far.IsDestroyed);
        Assert.False(later.IsDestroyed);
        var blast = Assert.Single(blasts);
        Assert.Null(blast.Transform.Parent);
        Assert.Equal(ship, blast.Transform.Position);
        // The blast is twice its template's scale on all three axes: (1.5, 1.5, 1) becomes (3, 3,
        // 2).
        Assert.Equal(new Vector3(3, 3, 2), blast.Transform.LocalScale);
        Assert.Equal(Effect.ArcticPower, scene.Sounds[^1]);
        Assert.True(scene.Controller.IsEffectActive(PickupType.ArcticPower)); // listed for its time although nobody asks
    }

    [Fact]
    public void ACollectableHandsItsDefinitionToTheShipOnceAndGoesASecondLater()
    {
        var scene = new ShipScene(Engine);
        var shield = ShipScene.Shield();
        var collectable = Collectable(shield, new Vector2(0, 3));
        // Both collectables hold the same Shield object, so the second pickup collects a kind that
        // is already running.
        var second = Collectable(shield, new Vector2(0, 3.2f)); // overlapping: taken in the same pass

        scene.StepUntil(() => scene.Controller.IsEffectActive(PickupType.Shield));
        scene.Steps(20);

        // One sound per collectable, even after 20 more steps of possible overlap; the disabled
        // collider is what rules out a second touch.
        Assert.Equal(new[] { Effect.IceShieldPickup, Effect.IceShieldPickup }, scene.Sounds);
        Assert.False(collectable.GetComponent<Collider2D>()!.Enabled);
        Assert.False(collectable.IsDestroyed);
        // 20 + 32 steps make 1.04 s since the touch; the tick after them lets the pending
        // destruction take effect.
        scene.Steps(32); // just over 1 s after the touch
        Engine.Tick();
        Assert.True(collectable.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(2, scene.Sounds.Count);
    }

    [Fact]
    public void UnderTheShieldTheShipBacksOffAnIcebergAndLosesOnlyWhenItEntersAgainAfterTheShieldEnds()
    {
        var scene = new ShipScene(Engine);
        // The box is 1 unit deep and centred 3 ahead, so its near face lies 2.5 ahead, and its
        // width of 6 keeps the ship from slipping past the side.
        var iceberg = scene.Box("Iceberg", "Iceberg", new Vector2(0, 3), new Vector2(6, 1), trigger: true);
        iceberg.AddComponent<Iceberg>();
        scene.Controller.PickupCollected(new Shield { type = PickupType.Shield, effectDuration = 1.5f });
        scene.Sounds.Clear();

        scene.StepUntil(() => scene.Controller.IcebergColliding);
        float atTouch = scene.Body.Position.Y;
        scene.Step();
        Assert.True(scene.Body.Position.Y < atTouch); // backing off at 1 unit/s
        float highest = 0;
        // The highest point is tracked over the whole rest of the shield, because the ship backs
        // off and pushes on repeatedly and a single reading could miss a moment when it had broken
        // through.
        while (scene.Controller.IsEffectActive(PickupType.Shield))
        {
            scene.Step();
            highest = MathF.Max(highest, scene.Body.Position.Y);
        }
        Assert.Equal(GameState.Active, GameManager.State);
        Assert.InRange(highest, atTouch - 0.05f, atTouch + 0.2f); // it hovered at the iceberg's edge, never through it

        // With the shield gone, the next entry into the same iceberg ends the game; the iceberg
        // itself stays whole.
        scene.StepUntil(() => GameManager.State == GameState.GameOver, maxSteps: 100);
        Assert.Equal("Game Over!\nYou hit an iceberg", scene.Hud.Headline.Value);
        Assert.False(iceberg.IsDestroyed);
    }

    [Fact]
    public void AnIcebergBreaksUpOverASecondWithItsAnimatorAndVanishesAtOnceWithout()
    {
        var scene = new ShipScene(Engine);
        var plain = Iceberg(scene, "plain", new Vector2(20, 0));
        var animated = Engine.CreateObject("animated");
        animated.Layer = GameContent.Layer("Iceberg");
        animated.Transform.Position = new Vector3(-20, 0, 0);
        var collider = (Collider2D)animated.AddComponent(new CircleCollider2D { Radius = 1, IsTrigger = true });
        animated.AddComponent(new Platform.Rendering.SpriteRenderer());
        var animator = (Platform.Animation.Animator)animated.AddComponent(new Platform.Animation.Animator { Controller = GameContent.Animation("iceberg-small") });
        var breaking = animated.AddComponent<Iceberg>();
        Engine.Tick();

        plain.DestroyThis();
        breaking.DestroyThis();
        Engine.Tick();

        Assert.True(plain.IsDestroyed);
        // The collider goes off as soon as breaking starts, so the pieces cannot hit the ship
        // while the animation plays.
        Assert.False(collider.Enabled);
        Assert.True(animator.IsInState("Breaking"));
        // With the tick after DestroyThis, this makes 56 ticks with the object still there; the
        // ten below bring it to 66, by which time it must be gone.
        for (int i = 0; i < 55; i++) Engine.Tick();
        Assert.False(animated.IsDestroyed);
        for (int i = 0; i < 10; i++) Engine.Tick();
        Assert.True(animated.IsDestroyed);
    }

    [Fact]
    public void OnlyTheShipsLayerEnteringAnIcebergReachesTheShip()
    {
        var scene = new ShipScene(Engine);
        // The Follower and Iceberg layers are made to touch for this test. Without a real contact,
        // the ship being unaffected would prove nothing.
        PhysicsWorld2D.Of(Engine).Layers.SetTouches(GameContent.Layer("Follower"), GameContent.Layer("Iceberg"), true);
        var iceberg = Iceberg(scene, "berg", new Vector2(0, -6));
        // Sits on the same object as the Iceberg component and receives the same trigger
        // callbacks, which makes it the witness that the drifter entered.
        var entries = iceberg.GameObject.AddComponent<EnterCounter>();
        var drifter = Engine.CreateObject("drifter");
        drifter.Layer = GameContent.Layer("Follower");
        drifter.Transform.Position = iceberg.Transform.Position;
        drifter.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic });
        drifter.AddComponent(new CircleCollider2D { Radius = 0.5f });

        scene.Steps(20);

        Assert.Equal(1, entries.Count); // the drifter did enter
        Assert.Equal(GameState.Active, GameManager.State);
        Assert.Empty(scene.Sounds);
        Assert.False(iceberg.IsDestroyed);
    }

    /// <summary>An iceberg without an animator, <paramref name="offset"/> from where the ship is now.</summary>
    private static Iceberg Iceberg(ShipScene scene, string name, Vector2 offset)
    {
        // Read at the moment of the call, so the offset stays right even if the ship has already
        // moved.
        var ship = scene.Ship.Transform.Position;
        var box = scene.Box(name, "Iceberg", new Vector2(ship.X, ship.Y) + offset, new Vector2(1, 1), trigger: true);
        return box.AddComponent<Iceberg>();
    }

    private GameObject Collectable(Pickup grants, Vector2 at)
    {
        // The pickup is passed by reference, and the test keeps using that same object. For an
        // ArcticPower, finishing the construction is also the moment its iceberg snapshot is
        // taken, so which icebergs exist before this call matters.
        Engine.BeginConstruction();
        var collectable = Engine.CreateObject("Collectable");
        collectable.Layer = GameContent.Layer("ShipTriggers");
        collectable.Transform.Position = new Vector3(at, 0);
        collectable.AddComponent(new CircleCollider2D { Radius = 0.5f, IsTrigger = true });
        collectable.AddComponent(new PickupController { pickupEffect = grants });
        Engine.EndConstruction();
        return collectable;
    }

    private sealed class EnterCounter : Behaviour
    {
        public int Count;

        protected override void OnTriggerEnter2D(Collider2D other) => Count++;
    }

    /// <summary>
    /// Counts the steps in which the effect was applied, which the timing test compares with the
    /// steps its duration allows.
    /// </summary>
    private sealed class CountingBow : Pickup
    {
        public int Applied;

        public override void ApplyEffect(PlayerController pc) => Applied++;
    }

    /// <summary>
    /// Keeps the real cap handling by calling the base methods and notes each call first, so the
    /// order of stops and starts can be checked as well as the resulting speed.
    /// </summary>
    private sealed class CountingSpeedBoost : SpeedCapPickup
    {
        public readonly List<string> Calls = new();

        public override void StartEffect(PlayerController pc)
        {
            Calls.Add("start");
            base.StartEffect(pc);
        }

        public override void StopEffect(PlayerController pc)
        {
            Calls.Add("stop");
            base.StopEffect(pc);
        }
    }
}
