/*
 * Sails the ship into walls, obstacles and icebergs and checks whether the level is lost, the ship
 * is held or backed off, or the iceberg breaks. ShipScene builds the ship and records its sounds;
 * a test places an obstacle, optionally arms a power-up or sets cheat mode, then steps until
 * contact. The outcome is read from GameManager.State, the headline, the sounds, the crash effect
 * and the controller's Colliding flag. A loss sets the time scale to 0, so what follows it is
 * timed by real time instead of game time.
 */
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Game.Tests.Objects;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;
using Effect = Icewake.Game.Audio.AudioController.Effect;

namespace Icewake.Game.Tests.Ship;

public class ShipCollisionTests : GameTestBase
{
    /// <summary>
    /// CheatMode is static and would carry over from one test to the next, so it is cleared both
    /// before and after each test.
    /// </summary>
    public ShipCollisionTests() => PlayerController.CheatMode = false;

    public override void Dispose()
    {
        PlayerController.CheatMode = false;
        base.Dispose();
    }

    [Theory]
    [InlineData("Rock", "You hit a rock!", Effect.RockHit)]
    [InlineData("Ferry", "You hit a ferry!", Effect.ShipHit)]
    [InlineData("Buoy", "You hit a buoy!", Effect.ShipHit)]
    [InlineData("RockAlt", "You hit a rock!", Effect.RockHit)]
    [InlineData("Obstacle", "You hit an obstacle!", Effect.RockHit)]
    [InlineData("DinoBones", "You hit Dinosaur Bones!", Effect.DinoHit)]
    [InlineData("Ufo", "You hit an UFO!", Effect.AlienHit)]
    [InlineData("PilotBoat", "You hit a Pilot Boat!", Effect.ShipHit)]
    public void TouchingAnObstacleEndsTheLevelWithItsMessageSoundAndCrashAtTheContact(string layer, string message, Effect sound)
    {
        var scene = new ShipScene(Engine);
        scene.WallAhead(layer);

        scene.StepUntil(() => GameManager.State == GameState.GameOver);

        Assert.Equal("Game Over!\n" + message, scene.Hud.Headline.Value);
        // Compares the whole list, so a sound played twice for the same contact would fail as
        // well.
        Assert.Equal(new[] { sound }, scene.Sounds);
        Assert.Equal(0, Engine.Time.TimeScale);
        // The round hull meets the wall's lower face (y = 1.5) straight ahead of its centre.
        var crash = scene.Crash.GameObject;
        Assert.True(crash.ActiveSelf);
        Assert.Equal(0, crash.Transform.Position.X, 0.01f);
        Assert.Equal(1.5f, crash.Transform.Position.Y, 0.02f);
        Assert.Equal(0, crash.Transform.Position.Z);
    }

    [Theory]
    [InlineData("Default")]
    [InlineData("ShipTriggers")]
    [InlineData("Iceberg")]
    [InlineData("Follower")]
    public void ASolidContactOnAnyOtherLayerOnlyStopsTheShip(string layer)
    {
        var scene = new ShipScene(Engine);
        // Has to come before the steps: layers that do not touch the ship in the game's matrix
        // would let it sail through the wall and prove nothing.
        TouchShip(layer);
        scene.WallAhead(layer);

        // At about 0.11 units a step, sixty steps are worth 6.6 units, so only a solid wall can
        // keep the ship near y = 1.
        scene.Steps(60);

        // Stopped at the wall: the contact was real, and it cost nothing.
        Assert.InRange(scene.Body.Position.Y, 0.95f, 1.0f);
        Assert.Equal(GameState.Active, GameManager.State);
        Assert.Empty(scene.Sounds);
        Assert.False(scene.Crash.GameObject.ActiveSelf);
        Assert.False(scene.Controller.Colliding);
    }

    [Theory]
    [InlineData("Rock")]
    [InlineData("Ufo")]
    [InlineData("Default")]
    [InlineData("ShipTriggers")]
    [InlineData("Follower")]
    public void UnderTheShieldAContactBacksTheShipOffUntilItEnds(string layer)
    {
        var scene = new ShipScene(Engine);
        TouchShip(layer);
        scene.WallAhead(layer);
        // With the shield on, obstacle layers and harmless ones are treated alike: touching any of
        // them backs the ship off instead of ending the level.
        scene.Arm(ShipScene.Shield());

        scene.StepUntil(() => scene.Controller.Colliding);
        float atContact = scene.Body.Position.Y;
        scene.Step();
        Assert.Equal(atContact - 0.02f, scene.Body.Position.Y, 1e-4f); // 1 unit/s for one 0.02 s step
        // Backing off must break the contact within a few steps, or the ship would go on sailing
        // backwards.
        scene.StepUntil(() => !scene.Controller.Colliding, maxSteps: 10);
        scene.StepUntil(() => scene.Body.Position.Y > atContact - 0.02f, maxSteps: 10); // free again: sails forward

        // Time for many rounds of touching, backing off and sailing forward, none of which may
        // cost the level or drift past the wall.
        scene.Steps(100);
        Assert.Equal(GameState.Active, GameManager.State);
        Assert.Empty(scene.Sounds);
        Assert.False(scene.Crash.GameObject.ActiveSelf);
        Assert.InRange(scene.Body.Position.Y, 0.9f, 1.01f); // never past the wall's face
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InCheatModeContactsAreIgnoredEvenUnderTheShield(bool shield)
    {
        var scene = new ShipScene(Engine);
        scene.WallAhead("Rock");
        // Without cheat mode the shield would set Colliding and back the ship off, so this case
        // shows that cheat mode is considered first.
        if (shield) scene.Arm(ShipScene.Shield());
        PlayerController.CheatMode = true;

        scene.Steps(60);

        Assert.InRange(scene.Body.Position.Y, 0.95f, 1.0f); // pressed against the rock, not backing off
        Assert.Equal(GameState.Active, GameManager.State);
        Assert.Empty(scene.Sounds);
        Assert.False(scene.Controller.Colliding);
        Assert.False(scene.Crash.GameObject.ActiveSelf);
    }

    [Fact]
    public void OfTwoObstaclesTouchedInOneStepTheFirstNamesTheLossAndTheCrashShowsAtTheSecond()
    {
        // A wide hull meets a rock on its left and a buoy on its right with the same face.
        var scene = new ShipScene(Engine, hull: new BoxCollider2D { Size = new Vector2(2, 1) });
        // The rock spans x from -2.5 to -0.5 and the buoy from 0.5 to 2.5, both with their lower
        // face at y = 1.5. The hull spans -1 to 1, so it reaches them in the same step.
        scene.Box("Rock", "Rock", new Vector2(-1.5f, 2), new Vector2(2, 1));
        scene.Box("Buoy", "Buoy", new Vector2(1.5f, 2), new Vector2(2, 1));

        scene.StepUntil(() => GameManager.State == GameState.GameOver);

        // Both contacts are handled although the first already ended the level.
        Assert.Equal(2, scene.Sounds.Count);
        Assert.Contains(Effect.RockHit, scene.Sounds);
        Assert.Contains(Effect.ShipHit, scene.Sounds);
        // Which contact the physics reports first is not fixed here, so the order is read from the
        // sounds and the checks below follow it.
        bool rockFirst = scene.Sounds[0] == Effect.RockHit;
        Assert.Equal("Game Over!\n" + (rockFirst ? "You hit a rock!" : "You hit a buoy!"), scene.Hud.Headline.Value);
        // Each contact moves the one crash effect, so it ends up at the later of the two.
        float crashX = scene.Crash.Transform.Position.X;
        // The overlaps are x in [-1, -0.5] for the rock and [0.5, 1] for the buoy.
        if (rockFirst) Assert.InRange(crashX, 0.49f, 1.01f);
        else Assert.InRange(crashX, -1.01f, -0.49f);
    }

    [Fact]
    public void TheCrashEffectFliesOnRealTimeThenFreezesAfterThreeQuarterSeconds()
    {
        var scene = new ShipScene(Engine);
        scene.WallAhead("Rock");
        scene.StepUntil(() => GameManager.State == GameState.GameOver);
        // Taken from real time because game time stands still from the moment of the crash.
        float crashedAt = Engine.Time.RealTime;
        var start = Particles(scene.Crash);

        // The checks at 0.7 and 0.8 seconds enclose the freeze at 0.75 with room for the length of
        // a frame.
        RunRealTimeUntil(crashedAt + 0.7f);
        Assert.False(scene.Crash.IsPaused);
        // The particles have moved although the time scale is 0.
        Assert.NotEqual(start, Particles(scene.Crash));

        RunRealTimeUntil(crashedAt + 0.8f);
        Assert.True(scene.Crash.IsPaused);
        var frozen = Particles(scene.Crash);
        RunRealTimeUntil(crashedAt + 2f);
        Assert.Equal(0, Engine.Time.TimeScale);
        // Without this, two empty lists would pass the comparison below as a frozen effect.
        Assert.NotEmpty(frozen);
        Assert.Equal(frozen, Particles(scene.Crash)); // frozen in place, neither cleared nor hidden
        Assert.True(scene.Crash.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The three results of entering an iceberg. The bow decides first and breaks it even with the
    /// shield or cheat mode on; without the bow, either of those means nothing happens, and with
    /// neither the level is lost.
    /// </summary>
    public enum IcebergOutcome
    {
        Crash,
        Nothing,
        Destroyed,
    }

    [Theory]
    [InlineData(false, false, false, IcebergOutcome.Crash)]
    [InlineData(true, false, false, IcebergOutcome.Nothing)]
    [InlineData(false, false, true, IcebergOutcome.Nothing)]
    [InlineData(false, true, false, IcebergOutcome.Destroyed)]
    [InlineData(true, true, false, IcebergOutcome.Destroyed)]
    [InlineData(false, true, true, IcebergOutcome.Destroyed)]
    public void EnteringAnIcebergCrashesIsIgnoredOrBreaksItByPowerUpAndCheatMode(bool shield, bool bow, bool cheat, IcebergOutcome outcome)
    {
        var scene = new ShipScene(Engine);
        // Ahead and to the right, so "toward the iceberg" is not straight ahead.
        var iceberg = scene.Box("Iceberg", "Iceberg", new Vector2(1, 3), new Vector2(2, 1), trigger: true);
        iceberg.AddComponent<Iceberg>();
        if (shield) scene.Arm(ShipScene.Shield());
        if (bow) scene.Arm(ShipScene.DiamondBow());
        // Set per case, after the constructor has cleared it; Dispose clears it again.
        PlayerController.CheatMode = cheat;

        // Forty steps carry a free ship about 4.4 units, well into the iceberg whose lower edge is
        // at y = 2.5.
        scene.Steps(40);

        switch (outcome)
        {
            case IcebergOutcome.Crash:
                Assert.Equal("Game Over!\nYou hit an iceberg", scene.Hud.Headline.Value);
                Assert.Equal(new[] { Effect.RockHit }, scene.Sounds);
                var ship = scene.Ship.Transform.Position;
                // A direction of length 1, so the crash is expected one unit from the ship toward
                // the iceberg's centre. From (0, 2) toward (1, 3), for example, that is (0.707,
                // 2.707).
                var toward = Vector3.Normalize(iceberg.Transform.Position - ship);
                var crash = scene.Crash.Transform.Position;
                Assert.Equal(ship.X + toward.X, crash.X, 1e-4f);
                Assert.Equal(ship.Y + toward.Y, crash.Y, 1e-4f);
                Assert.True(scene.Crash.GameObject.ActiveSelf);
                Assert.False(iceberg.IsDestroyed);
                break;
            case IcebergOutcome.Nothing:
                Assert.Equal(GameState.Active, GameManager.State);
                Assert.Empty(scene.Sounds);
                Assert.False(scene.Crash.GameObject.ActiveSelf);
                Assert.False(iceberg.IsDestroyed);
                break;
            case IcebergOutcome.Destroyed:
                Assert.Equal(GameState.Active, GameManager.State);
                Assert.Equal(new[] { Effect.IcebergDestroyed }, scene.Sounds);
                Assert.True(iceberg.IsDestroyed);
                Assert.True(scene.BowEffect.ActiveSelf);
                // The effect appears at the centre of the broken iceberg, not at the ship.
                Assert.Equal(new Vector3(1, 3, 0), scene.BowEffect.Transform.Position);
                break;
        }
    }

    [Fact]
    public void TheDiamondBowsHitEffectHidesTwoSecondsAfterTheIcebergBreaks()
    {
        var scene = new ShipScene(Engine);
        var iceberg = scene.Box("Iceberg", "Iceberg", new Vector2(0, 3), new Vector2(2, 1), trigger: true);
        iceberg.AddComponent<Iceberg>();
        scene.Arm(ShipScene.DiamondBow());
        scene.StepUntil(() => scene.BowEffect.ActiveSelf);
        // Game time serves here because breaking an iceberg does not stop the game, unlike a
        // crash.
        float hitAt = Engine.Time.Time;

        while (Engine.Time.Time < hitAt + 1.95f) Engine.Tick();
        // Still shown 0.05 s before the two seconds are up; the check after it looks 0.05 s past
        // them.
        Assert.True(scene.BowEffect.ActiveSelf);
        while (Engine.Time.Time < hitAt + 2.05f) Engine.Tick();
        Assert.False(scene.BowEffect.ActiveSelf);
    }

    /// <summary>Lets the ship's layer touch <paramref name="layer"/> solidly, as the game's matrix does not for followers.</summary>
    [Fact]
    public void UnderTheShieldEndingOneOfTwoContactsFreesTheShipForAStepAndTheOtherPinsItAgain()
    {
        var scene = new ShipScene(Engine);
        // Two rocks meet ahead of the ship; it presses against both at once.
        var left = scene.Box("Left rock", "Rock", new Vector2(-1, 2), new Vector2(4, 1));
        // The rocks span x from -3 to 1 and from -1 to 3, so both cover the ship's path at x = 0
        // with their lower faces at y = 1.5.
        scene.Box("Right rock", "Rock", new Vector2(1, 2), new Vector2(4, 1));
        scene.Arm(ShipScene.Shield());
        scene.StepUntil(() => scene.Controller.Colliding);

        // Switching the rock off ends its contact while the ship still presses against the right
        // one.
        left.SetActive(false);
        scene.Step();
        Assert.False(scene.Controller.Colliding); // the ended contact's exit has the last word in its step
        float freed = scene.Body.Position.Y;
        scene.Step();
        Assert.True(scene.Body.Position.Y > freed); // so the ship sails forward at once, not back
        scene.StepUntil(() => scene.Controller.Colliding, maxSteps: 2); // and the other rock holds it again

        // The highest point is tracked because the ship moves to and fro, and its last position
        // could miss a brief overshoot.
        float furthest = 0;
        for (int i = 0; i < 20; i++)
        {
            scene.Step();
            furthest = MathF.Max(furthest, scene.Body.Position.Y);
        }
        // Backing off and sailing forward again never carries the hull into the rock it had left.
        Assert.InRange(furthest, 0.99f, 1.006f);
        Assert.Equal(GameState.Active, GameManager.State);
    }

    /// <summary>
    /// Changes the layer matrix of this test's physics world for one pair of layers, and must be
    /// called before the ship reaches the wall.
    /// </summary>
    private void TouchShip(string layer) => PhysicsWorld2D.Of(Engine).Layers.SetTouches(GameContent.Layer("Ship"), GameContent.Layer(layer), true);

    /// <summary>
    /// Waits on real time because after a crash the time scale is 0, and a loop waiting for game
    /// time would never end.
    /// </summary>
    private void RunRealTimeUntil(float realTime)
    {
        while (Engine.Time.RealTime < realTime) Engine.Tick();
    }

    /// <summary>
    /// Returns a new list of positions, so a snapshot taken earlier stays as it was and can be
    /// compared element by element with a later one.
    /// </summary>
    private static List<Vector3> Particles(ParticleSystem effect)
    {
        var buffer = new Particle[effect.ParticleCount];
        // GetParticles returns how many entries it filled, and only those are kept.
        int n = effect.GetParticles(buffer);
        return buffer.Take(n).Select(p => p.Position).ToList();
    }
}
