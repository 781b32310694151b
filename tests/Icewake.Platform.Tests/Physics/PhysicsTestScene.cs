using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Physics;

/// <summary>Builds small physics scenes and runs them a physics step at a time.</summary>
internal static class PhysicsTestScene
{
    public static GameObject Box(Engine engine, string name, Vector2 position, Vector2 size, int layer = TestLayers.Default,
        bool trigger = false, RigidbodyType2D? body = null)
    {
        TestLayers.InstallOn(engine);
        var gameObject = engine.CreateObject(name);
        gameObject.Layer = layer;
        gameObject.Transform.Position = new Vector3(position, 0);
        if (body is { } type) gameObject.AddComponent(new Rigidbody2D { BodyType = type });
        gameObject.AddComponent(new BoxCollider2D { Size = size, IsTrigger = trigger });
        return gameObject;
    }

    /// <summary>Ticks frames until <paramref name="steps"/> more physics steps have run.</summary>
    public static void RunSteps(this Engine engine, int steps)
    {
        // The goal is set in steps because a frame need not contain one. The time scale must not
        // be 0, or the counter never reaches the goal and the loop does not end.
        int target = engine.Time.PhysicsStepCount + steps;
        while (engine.Time.PhysicsStepCount < target) engine.Tick();
    }

    /// <summary>
    /// For a box made without a body this returns null in spite of the `!`, and the caller fails at
    /// its first use.
    /// </summary>
    public static Rigidbody2D Body(this GameObject gameObject) => gameObject.GetComponent<Rigidbody2D>()!;
}

/// <summary>
/// A small layer set for physics tests, numbered unlike any game's: a ship meets triggers and obstacles,
/// nothing else meets those, and followers meet nothing.
/// </summary>
internal static class TestLayers
{
    public const int Default = 0;
    public const int Ship = 1;
    public const int ShipTriggers = 2;
    public const int Rock = 3;
    public const int Iceberg = 4;
    public const int Ferry = 5;
    public const int Follower = 6;

    public const string File = """
        layers: { 0: Default, 1: Ship, 2: ShipTriggers, 3: Rock, 4: Iceberg, 5: Ferry, 6: Follower }
        touches:
          Default: [Default, Ship]
          Ship: [ShipTriggers, Rock, Iceberg, Ferry]
        """;

    public static PhysicsLayers Create() => PhysicsLayers.Parse(File, "test-layers.yaml");

    /// <summary>Gives the engine this set unless it has it already.</summary>
    public static void InstallOn(Engine engine)
    {
        var world = PhysicsWorld2D.Of(engine);
        if (world.Layers.NameOf(Follower) != "Follower") world.Layers = Create();
    }
}

/// <summary>Moves its body by a fixed velocity every physics step, as the ship does.</summary>
internal sealed class Sail : Behaviour
{
    public Vector2 Velocity;

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody2D>()!;
        // Starting from the place actually reached means that a blocked body asks for one step's
        // distance again, instead of chasing a target that runs ahead.
        body.MovePosition(body.Position + Velocity * Time.DeltaTime);
    }
}

/// <summary>Writes down every notice it gets, with the physics step it came in.</summary>
internal sealed class NoticeLog : Behaviour
{
    public readonly List<(string Kind, int Step, string Other)> Entries = new();
    /// <summary>
    /// Only solid notices add an array here, so an index matches Entries only while no trigger
    /// notices are mixed in.
    /// </summary>
    public readonly List<ContactPoint2D[]> Points = new();

    public Action<NoticeLog, string>? OnNotice;

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    private void Add(string kind, Collider2D other)
    {
        // The entry is written before the callback runs, so a callback that disables or destroys
        // the object cannot lose it.
        Entries.Add((kind, Time.PhysicsStepCount, other.Name));
        OnNotice?.Invoke(this, kind);
    }

    private void AddSolid(string kind, Collision2D c)
    {
        // The contacts are copied out while the notice is being handled, so tests can read them
        // after the run.
        var points = new ContactPoint2D[c.ContactCount];
        for (int i = 0; i < points.Length; i++) points[i] = c.GetContact(i);
        Points.Add(points);
        Add(kind, c.Collider);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Add("trigger-enter", other);

    protected override void OnTriggerStay2D(Collider2D other) => Add("trigger-stay", other);

    protected override void OnTriggerExit2D(Collider2D other) => Add("trigger-exit", other);

    protected override void OnCollisionEnter2D(Collision2D collision) => AddSolid("enter", collision);

    protected override void OnCollisionStay2D(Collision2D collision) => AddSolid("stay", collision);

    protected override void OnCollisionExit2D(Collision2D collision) => AddSolid("exit", collision);
}
