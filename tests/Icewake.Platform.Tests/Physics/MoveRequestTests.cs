/*
 * Checks that a body reaches the exact place and angle asked for with MovePosition and
 * MoveRotation, and that transform and body stay in agreement. A request only takes effect when a
 * physics step runs, so the tests ask first, run a step and then compare without tolerance.
 * Changes made through a transform are the other way in, and there the queries must follow without
 * a step.
 */
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Physics;

public class MoveRequestTests
{
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 0.3f, 0.27f, 1.8f)]
    [InlineData(RigidbodyType2D.Dynamic, -1.9f, 0.01f, -175f)]
    [InlineData(RigidbodyType2D.Dynamic, 123.4f, 456.7f, 370f)]
    [InlineData(RigidbodyType2D.Kinematic, 0.3f, -0.27f, 30f)]
    public void AnUnobstructedRequestArrivesExactlyAndTheBodyThenStaysPut(RigidbodyType2D type, float dx, float dy, float degrees)
    {
        using var engine = new Engine();
        // Off-centre shapes, so the centre of mass is not the object's origin.
        var ship = PhysicsTestScene.Box(engine, "ship", new Vector2(120f, 450f), new Vector2(0.6f, 1.4f), body: type);
        ship.AddComponent(new CircleCollider2D { Radius = 0.4f, Offset = new Vector2(0.5f, 0.9f) });
        var body = ship.Body();
        var target = body.Position + new Vector2(dx, dy);

        body.MovePosition(target);
        body.MoveRotation(degrees);
        engine.RunSteps(1);

        Assert.Equal(target, body.Position);
        // The angle comes back as it was asked for, without wrapping: 370 stays 370 and does not
        // become 10.
        Assert.Equal(degrees, body.Rotation);
        Assert.Equal(new Vector3(target, 0), ship.Transform.Position);
        Assert.Equal(degrees, ship.Transform.Rotation);

        // With no new request the body must rest: no speed left over from the move and no pull of
        // gravity may shift it, not even by a rounding error.
        engine.RunSteps(50);
        Assert.Equal(target, body.Position);
        Assert.Equal(degrees, body.Rotation);
    }

    [Fact]
    public void EveryStepOfALongSteeredRunArrivesExactlyWhereTheStepAsked()
    {
        using var engine = new Engine();
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, new Vector2(0.6f, 1.4f), body: RigidbodyType2D.Dynamic);
        ship.AddComponent(new CircleCollider2D { Radius = 0.4f, Offset = new Vector2(0.3f, 0.9f) });
        var steer = ship.AddComponent<Steer>();

        for (int step = 0; step < 3000; step++)
        {
            engine.RunSteps(1);
            // The next request starts from this place, so an error in one step would carry into
            // the following ones; comparing after each step shows the first one that is off.
            Assert.Equal(steer.AskedPosition, ship.Body().Position);
            Assert.Equal(steer.AskedRotation, ship.Body().Rotation);
        }
        // 3000 steps of 0.3 units make a path of 900. The heading swings up to 30 degrees to
        // either side, which leaves about 840 of it as height.
        Assert.True(ship.Body().Position.Y > 800f);
    }

    /// <summary>Sails up the course at 15 units/s on a weaving heading, from the place it reads each step.</summary>
    private sealed class Steer : Behaviour
    {
        public Vector2 AskedPosition;
        public float AskedRotation;

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody2D>()!;
            AskedRotation = 30f * MathF.Sin(Time.PhysicsStepCount * 0.01f);
            // Rotation 0 points up the course, hence the added 90: at 0 the direction is (0, 1)
            // and the step is (0, 0.3). The heading uses the rotation the body already has, as the
            // one asked for here only arrives with this step.
            float heading = (body.Rotation + 90f) * MathF.PI / 180f;
            AskedPosition = body.Position + new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 15f * Time.DeltaTime;
            body.MovePosition(AskedPosition);
            body.MoveRotation(AskedRotation);
        }
    }

    [Fact]
    public void MovingAnObjectThroughItsTransformMovesItsColliderAndBody()
    {
        using var engine = new Engine();
        var world = PhysicsWorld2D.Of(engine);
        var course = engine.CreateObject("course");
        var rock = PhysicsTestScene.Box(engine, "rock", new Vector2(0, 10), Vector2.One);
        rock.Transform.SetParent(course.Transform);
        var ferry = PhysicsTestScene.Box(engine, "ferry", new Vector2(5, 0), Vector2.One, body: RigidbodyType2D.Kinematic);
        engine.RunSteps(1);

        // No step runs between these moves and the queries below, so the world has to take in
        // changed transforms by itself. The rock has no body and moves only through its parent,
        // from (0, 10) to (3, 10).
        course.Transform.Position = new Vector3(3, 0, 0);
        ferry.Transform.Position = new Vector3(-5, 2, 0);

        Assert.Same(rock.GetComponent<Collider2D>(), world.OverlapPoint(new Vector2(3, 10)));
        Assert.Null(world.OverlapPoint(new Vector2(0, 10)));
        Assert.Same(ferry.GetComponent<Collider2D>(), world.OverlapPoint(new Vector2(-5, 2)));
        Assert.Equal(new Vector2(-5, 2), ferry.Body().Position);
    }

    [Fact]
    public void NoBodyMovesWhileTheTimeScaleIsZero()
    {
        using var engine = new Engine();
        var ship = PhysicsTestScene.Box(engine, "ship", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Dynamic);
        var frozenAt = new Vector2(0, 1);
        ship.Body().MovePosition(frozenAt);
        engine.RunSteps(1);

        engine.Time.TimeScale = 0;
        // The request made while time stands still is not lost: it waits, and the first step after
        // the time scale is restored carries it out.
        ship.Body().MovePosition(frozenAt + new Vector2(3, 0));
        int steps = engine.Time.PhysicsStepCount;
        // This must count frames. RunSteps waits for the step counter to rise, which it does not
        // do at time scale 0, so the call would never return.
        engine.RunFrames(120);

        Assert.Equal(steps, engine.Time.PhysicsStepCount);
        Assert.Equal(frozenAt, ship.Body().Position);
        Assert.Equal(new Vector3(frozenAt, 0), ship.Transform.Position);

        engine.Time.TimeScale = 1;
        engine.RunSteps(1);
        Assert.Equal(frozenAt + new Vector2(3, 0), ship.Body().Position);
    }
}
