using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;
using Direction = Icewake.Game.Objects.FerryController.Direction;

namespace Icewake.Game.Tests.Objects;

public class FerryTests : GameTestBase
{
    private const float Dt = 0.02f;

    private FerryController Ferry(ShipScene scene, Vector2 at, Direction direction, float speed = 3f, float trigger = 15f, bool foghorn = true, float rotation = 0f)
    {
        Engine.BeginConstruction();
        var ferry = Engine.CreateObject("Ferry");
        ferry.Layer = GameContent.Layer("Ferry");
        ferry.Transform.Position = new Vector3(at, 0);
        ferry.Transform.Rotation = rotation;
        ferry.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        ferry.AddComponent(new BoxCollider2D { Size = new Vector2(3.3f, 1.3f) });
        var controller = ferry.AddComponent<FerryController>()
            .With("speed", speed)
            .With("movementDirection", direction)
            .With("triggerDistance", trigger)
            .With("playFoghorn", foghorn);
        Engine.EndConstruction();
        scene.Sounds.Clear();
        return controller;
    }

    private static Vector2 At(FerryController ferry) => ferry.GetComponent<Rigidbody2D>()!.Position;

    public static TheoryData<Direction, float, float> Directions => new()
    {
        { Direction.left, -1f, 0f },
        { Direction.right, 1f, 0f },
        { Direction.down, 0f, -1f },
        { Direction.up, 0f, 1f },
        { Direction.leftDown, -0.70711f, -0.70711f },
        { Direction.rightDown, 0.70711f, -0.70711f },
        { Direction.auroraStarLeft, -0.24254f, -0.97014f },
        { Direction.auroraStarRight, 0.24254f, -0.97014f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void AStraightFerrySailsItsDirectionAtItsSpeedWithoutTurning(Direction direction, float x, float y)
    {
        var expected = new Vector2(x, y);
        var vector = FerryController.DirectionVector(direction);
        Assert.Equal(expected.X, vector.X, 4);
        Assert.Equal(expected.Y, vector.Y, 4);

        var scene = new ShipScene(Engine);
        var start = new Vector2(40, 5); // far to the side: nothing in the way
        var ferry = Ferry(scene, start, direction, speed: 2.5f);
        scene.Steps(51); // the first step only starts it
        var travelled = At(ferry) - start;
        Assert.Equal(expected.X * 2.5f * Dt * 50, travelled.X, 3);
        Assert.Equal(expected.Y * 2.5f * Dt * 50, travelled.Y, 3);
        Assert.Equal(0f, ferry.Transform.Rotation);
    }

    [Fact]
    public void AValueOutsideThePatternsWaitsAndThenDoesNotMove()
    {
        var scene = new ShipScene(Engine);
        var ferry = Ferry(scene, new Vector2(40, 5), (Direction)9);
        scene.Steps(20);
        Assert.False(ferry.IsIdle);
        Assert.Equal(new Vector2(40, 5), At(ferry));
    }

    [Theory]
    [InlineData(15f, 15f, true)]   // exactly the trigger distance below: still waiting
    [InlineData(14.99f, 15f, false)]
    [InlineData(-3f, 15f, false)]  // a ship above the ferry starts it as well
    [InlineData(8f, 5f, true)]
    public void AWaitingFerryStartsOnlyOnceTheShipIsWithinTheTriggerHeight(float heightAboveShip, float trigger, bool stillWaiting)
    {
        var scene = new ShipScene(Engine);
        // The ship's step request moves it only after every behaviour's step, so the first test sees y = 0.
        var ferry = Ferry(scene, new Vector2(30, heightAboveShip), Direction.left, trigger: trigger);
        scene.Step();
        Assert.Equal(stillWaiting, ferry.IsIdle);
    }

    [Fact]
    public void ACirclingFerrySetsOffAtOnceAndTurnsClockwiseRoundAFixedCentre()
    {
        var scene = new ShipScene(Engine);
        const float speed = 3f;
        var start = new Vector2(60, 200); // far out of the ship's reach: starts regardless
        var ferry = Ferry(scene, start, Direction.circle, speed: speed);
        float radius = speed * 4f / MathF.PI;
        // Heading up and turning clockwise, the centre lies to the right.
        var centre = start + new Vector2(radius, 0);

        scene.Step();
        Assert.False(ferry.IsIdle);
        Assert.Equal(-45f * Dt, ferry.Transform.Rotation, 3);

        float farthest = 0f;
        for (int i = 1; i < 400; i++)
        {
            scene.Step();
            Assert.Equal(radius, Vector2.Distance(At(ferry), centre), 1);
            farthest = MathF.Max(farthest, Vector2.Distance(At(ferry), start));
        }
        // One full turn every 8 s: back where it began, having crossed the circle's diameter.
        Assert.Equal(2f * radius, farthest, 1);
        Assert.Equal(0f, Vector2.Distance(At(ferry), start), 1);
        Assert.Equal(-360f, ferry.Transform.Rotation, 1);
    }

    [Fact]
    public void TheShieldedShipTouchingAWaitingFerryStopsItForGood()
    {
        var scene = new ShipScene(Engine);
        scene.Arm(ShipScene.Shield());
        var ferry = Ferry(scene, new Vector2(0, 3f), Direction.left, trigger: 1f);
        scene.StepUntil(() => ferry.IsStopped, maxSteps: 40);
        Assert.True(ferry.IsIdle);
        var stoppedAt = At(ferry);
        scene.Steps(200); // the ship, backing off and pushing on, comes well within the trigger height
        Assert.Equal(stoppedAt, At(ferry));
    }

    /// <summary>A ferry made by the level's own template, as a scene places it.</summary>
    private FerryController TemplateFerry(ShipScene scene, Vector2 at, Direction direction)
    {
        var made = Engine.Instantiate(GameContent.Files.Template("templates/ferry.template.yaml"), null, new Vector3(at, 0), 0f);
        scene.Sounds.Clear();
        return made.GetComponent<FerryController>()!.With("movementDirection", direction);
    }

    [Theory]
    [InlineData("templates/rock-1.template.yaml", 0.58f)]
    [InlineData("templates/buoy.template.yaml", 0.28f)]
    [InlineData("templates/pilot-boat.template.yaml", 0.375f)]
    [InlineData("templates/ferry.template.yaml", 1.65f)] // waiting: its trigger height is never reached
    public void AMovingFerryStopsForGoodAtTheFirstThingItMeets(string obstacleTemplate, float obstacleHalfWidth)
    {
        var scene = new ShipScene(Engine);
        const float obstacleX = 36f;
        var obstacle = Engine.Instantiate(GameContent.Files.Template(obstacleTemplate), null, new Vector3(obstacleX, 5, 0), 0f);
        var other = obstacle.GetComponent<FerryController>()?.With("triggerDistance", -100f);
        var ferry = TemplateFerry(scene, new Vector2(30, 5), Direction.right);

        scene.StepUntil(() => ferry.IsStopped, maxSteps: 200);
        var stoppedAt = At(ferry);
        // Its bow (half a hull ahead) meets the obstacle's face: it neither stopped short nor sailed into it.
        Assert.InRange(stoppedAt.X + 1.65f, obstacleX - obstacleHalfWidth - 0.1f, obstacleX - obstacleHalfWidth + 0.02f);
        Assert.Equal(5f, stoppedAt.Y, 4);

        scene.Steps(150);
        Assert.Equal(stoppedAt, At(ferry));
        Assert.Equal(new Vector3(obstacleX, 5, 0), obstacle.Transform.Position);
        if (other is not null)
        {
            Assert.True(other.IsStopped);
            Assert.True(other.IsIdle);
        }
    }

    [Fact]
    public void TheFoghornSoundsOnceOnlyWhileMovingAndNeverWhenSwitchedOff()
    {
        var scene = new ShipScene(Engine);
        // Waiting within 15 units of the ship: silent.
        var waiting = Ferry(scene, new Vector2(-14f, 8f), Direction.down, trigger: -100f);
        var silent = Ferry(scene, new Vector2(14f, 8f), Direction.right, foghorn: false);
        scene.Steps(5);
        Assert.True(waiting.IsIdle);
        Assert.DoesNotContain(AudioController.Effect.Foghorn, scene.Sounds);

        // Moving, starting 15.5 units off and closing in: one blast in the first step closer than 15.
        var moving = Ferry(scene, new Vector2(-6f, 14.5f + 0.55f), Direction.down, speed: 2f);
        int firstClose = -1;
        for (int i = 0; i < 60; i++)
        {
            scene.Step();
            if (firstClose < 0 && scene.Sounds.Contains(AudioController.Effect.Foghorn)) firstClose = i;
        }
        Assert.InRange(firstClose, 1, 30);
        Assert.Single(scene.Sounds, s => s == AudioController.Effect.Foghorn);
        Assert.False(silent.IsIdle);
        Assert.False(moving.IsStopped);
    }
}
