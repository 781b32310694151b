using Icewake.Platform.Core;
using Icewake.Platform.Timing;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Icewake.Platform.Physics;

/// <summary>
/// The 2D simulation of one engine, seen from above (no gravity). It steps only in the engine's physics
/// steps, after the behaviours' physics-step work, then sends the contact and trigger notices. Game code
/// never runs inside the library's step, so anything may be changed from a notice. Created on first use.
/// </summary>
public sealed partial class PhysicsWorld2D : IEngineModule
{
    private readonly Engine engine;
    private readonly World world;
    private readonly StaticGroups statics;
    // Sized for a level's movers, so a body that starts moving in play does not grow it.
    private readonly List<Rigidbody2D> movingBodies = new(64);
    private PhysicsLayers layers = new();

    private PhysicsWorld2D(Engine engine)
    {
        this.engine = engine;
        world = new World(nkast.Aether.Physics2D.Common.Vector2.Zero);
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
        statics = new StaticGroups(world);
        transformMoved = OnTransformMoved;
        queryCallback = OnQueryFixture;
        layers.Changed += RefilterAll;
    }

    /// <summary>The engine's physics world (see <see cref="Engine.ModuleOrCreate{T}"/>).</summary>
    public static PhysicsWorld2D Of(Engine engine) => engine.ModuleOrCreate(e => new PhysicsWorld2D(e));

    /// <summary>Layer names and the pairs that touch; replacing them refilters every collider.</summary>
    public PhysicsLayers Layers
    {
        get => layers;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            layers.Changed -= RefilterAll;
            layers = value;
            layers.Changed += RefilterAll;
            RefilterAll();
        }
    }

    /// <summary>Number of library bodies: one per moving rigid body plus one per stretch of course holding static colliders.</summary>
    public int SimulatedBodyCount => world.BodyList.Count;

    void IEngineModule.PhysicsStep(Engine engine) => Step();

    void IEngineModule.LayerChanged(GameObject gameObject)
    {
        var list = gameObject.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider2D { IsBuilt: true } collider) ApplyFilter(collider);
        }
    }

    /// <summary>One simulation step: apply transform moves, carry out move requests, simulate, sync transforms, send notices.</summary>
    private void Step()
    {
        ApplyTransformMoves();
        const float dt = GameClock.PhysicsStep;
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var body = movingBodies[i];
            body.BeginStep(dt);
            if (body.IsBullet) SweepBullet(body, dt);
        }
        world.Step(dt);
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var body = movingBodies[i];
            if (body.EndStep()) WriteTransform(body);
        }
        DetectMoverContacts();
        DispatchNotices();
    }

    /// <summary>Puts the object of <paramref name="body"/> where the body is, without taking it for a move by the game.</summary>
    internal void WriteTransform(Rigidbody2D body)
    {
        bool wasWriting = writingTransforms;
        writingTransforms = true;
        try
        {
            var t = body.Transform;
            t.Position = new Vector3(body.CurrentPosition, t.Position.Z);
            t.Rotation = body.CurrentRotation;
        }
        finally
        {
            writingTransforms = wasWriting;
        }
    }
}
