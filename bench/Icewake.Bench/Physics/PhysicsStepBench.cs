using BenchmarkDotNet.Attributes;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Timing;
using Microsoft.Xna.Framework;

namespace Icewake.Bench.Physics;

/// <summary>
/// One physics step of a course 10 units wide: a steered bullet ship in a clear lane (crossing iceberg
/// triggers), plus 50 moving boats weaving among static rocks. The obstacle density is the same for
/// every size, so only the length of the course grows; the moving bodies stay on its first 100 units.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class PhysicsStepBench
{
    private const float ObstaclesPerUnit = 2f;
    private Engine engine = null!;

    [Params(200, 2_000, 20_000)]
    public int Obstacles;

    [Params(RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic)]
    public RigidbodyType2D Boats;

    private const int BoatLayer = 1;
    private const int RockLayer = 2;
    private const int IcebergLayer = 3;

    [GlobalSetup]
    public void Setup()
    {
        // One frame of 0.02 s is exactly one physics step.
        engine = new Engine(new FixedRateTimer(GameClock.PhysicsStep));
        // The boats meet the obstacles and each other's lane, as the ship and its hazards do.
        PhysicsWorld2D.Of(engine).Layers = PhysicsLayers.Parse(
            "layers: { 1: Boat, 2: Rock, 3: Iceberg }\ntouches:\n  Boat: [Rock, Iceberg]", "bench-layers.yaml");
        var random = new Random(11);
        float length = Obstacles / ObstaclesPerUnit;
        engine.BeginConstruction();
        for (int i = 0; i < Obstacles; i++)
        {
            float y = random.NextSingle() * length;
            bool inLane = i % 20 == 0;
            float x = inLane ? 0f : (random.Next(2) == 0 ? -1f : 1f) * (1.2f + random.NextSingle() * 3.8f);
            var obstacle = engine.CreateObject(inLane ? "iceberg" : "rock");
            obstacle.Layer = inLane ? IcebergLayer : RockLayer;
            obstacle.Transform.Position = new Vector3(x, y, 0);
            obstacle.Transform.Rotation = random.NextSingle() * 90f;
            if (i % 3 == 0) obstacle.AddComponent(new CircleCollider2D { Radius = 0.35f, IsTrigger = inLane });
            else obstacle.AddComponent(new BoxCollider2D { Size = new Vector2(0.6f, 0.6f), IsTrigger = inLane });
        }
        AddMover("ship", RigidbodyType2D.Dynamic, bullet: true, new Vector2(0.6f, 1.4f), new PathOnCourse(0f, 0.3f, 50f, 45f, 1f / 3f, 0f));
        for (int i = 0; i < 50; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var path = new PathOnCourse(side * (1.5f + i % 4), 0.8f, 2f + i * 1.9f, 4f, 0.5f + 0.01f * i, i);
            AddMover("boat", Boats, bullet: false, new Vector2(0.5f, 0.8f), path);
        }
        engine.EndConstruction();
        for (int i = 0; i < 500; i++) engine.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void PhysicsStep() => engine.Tick();

    private void AddMover(string name, RigidbodyType2D type, bool bullet, Vector2 size, PathOnCourse path)
    {
        var mover = engine.CreateObject(name);
        mover.Layer = BoatLayer;
        mover.Transform.Position = new Vector3(path.At(0f), 0);
        mover.AddComponent(new Rigidbody2D { BodyType = type, IsBullet = bullet });
        mover.AddComponent(new BoxCollider2D { Size = size });
        mover.AddComponent(new FollowPath { Path = path });
    }

    /// <summary>A periodic weave: x swings about <c>X</c>, y about <c>Y</c> at angular speed <c>Rate</c>.</summary>
    private readonly record struct PathOnCourse(float X, float SwingX, float Y, float SwingY, float Rate, float Phase)
    {
        public Vector2 At(float t) => new(X + SwingX * MathF.Sin(3f * Rate * t + Phase), Y + SwingY * MathF.Sin(Rate * t + Phase));
    }

    /// <summary>Asks its body every physics step to be where the path will be at the end of the step.</summary>
    private sealed class FollowPath : Behaviour
    {
        public PathOnCourse Path;

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody2D>()!;
            float t = (float)Time.TimeAsDouble + Time.DeltaTime;
            body.MovePosition(Path.At(t));
            body.MoveRotation(10f * MathF.Sin(Path.Rate * t));
        }
    }
}
