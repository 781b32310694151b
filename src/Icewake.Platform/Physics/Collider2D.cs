using Icewake.Platform.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Icewake.Platform.Physics;

/// <summary>
/// A shape on its object's physics layer. It belongs to the nearest enabled <see cref="Rigidbody2D"/> on
/// its object or a parent; without one it is static. Authored values may be set before the object wakes;
/// the shape is built when the collider is enabled, from the object's place and scale at that moment,
/// and rebuilt when one of its values or its object's transform changes.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 offset;
    private bool isTrigger;

    internal readonly List<Fixture> Fixtures = new(1);
    // The outline of each solid fixture, ready for the bullet sweep, so sweeping allocates nothing.
    internal readonly List<DistanceProxy> Proxies = new(1);
    internal bool BuiltAsTrigger;
    internal PhysicsWorld2D? World;
    internal Body? Body;
    internal int Id;
    internal ColliderPlace BuiltPlace;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Refresh();
        }
    }

    /// <summary>A trigger reports overlaps but does not push anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            Refresh();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody { get; internal set; }

    internal bool IsBuilt => World is not null;

    protected sealed override void OnEnable() => PhysicsWorld2D.Of(Engine).Build(this);

    protected sealed override void OnDisable() => World?.Unbuild(this);

    /// <summary>Rebuilds the shape after an authored value changed.</summary>
    protected void Refresh() => World?.Rebuild(this);

    /// <summary>The library shapes of this collider, placed with <paramref name="frame"/>.</summary>
    internal abstract void CreateShapes(in ShapeFrame frame, List<Shape> shapes);
}
