using Icewake.Platform.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Icewake.Platform.Physics;

public sealed partial class PhysicsWorld2D
{
    private readonly List<Shape> shapeBuffer = new();
    private readonly Action<Transform> transformMoved;
    private readonly List<Transform> movedTransforms = new();
    private readonly HashSet<Transform> movedSet = new();
    private bool writingTransforms;
    private int lastColliderId;

    internal void Build(Collider2D collider)
    {
        if (collider.IsBuilt) return;
        if (collider.Id == 0) collider.Id = ++lastColliderId;
        var rider = FindBody(collider);
        if (rider is not null) EnsureBody(rider);
        collider.World = this;
        collider.AttachedRigidbody = rider;
        rider?.Colliders.Add(collider);

        var place = PlaceOf(collider, rider);
        collider.BuiltPlace = place;
        var body = rider?.Body ?? statics.For(place.Position.Y);
        collider.Body = body;
        shapeBuffer.Clear();
        collider.CreateShapes(new ShapeFrame(place.Position, place.Rotation, place.Scale), shapeBuffer);
        collider.BuiltAsTrigger = collider.IsTrigger;
        foreach (var shape in shapeBuffer)
        {
            // Triggers are solid fixtures whose contacts are switched off before solving (see OnPreSolve):
            // the library's sensor test allocates on every step of an overlap.
            var fixture = body.CreateFixture(shape);
            fixture.Tag = collider;
            fixture.Friction = 0f;
            fixture.Restitution = 0f;
            collider.Fixtures.Add(fixture);
            // Distance tests use them: bullet sweeps (solid shapes) and full-contact movers (triggers too).
            collider.Proxies.Add(new DistanceProxy(fixture.Shape, 0));
        }
        shapeBuffer.Clear();
        ApplyFilter(collider);
        Listen(collider.Transform);
    }

    /// <summary>Removes the collider's shapes; contacts it had end now, and their exit notices go out with the next notices.</summary>
    internal void Unbuild(Collider2D collider)
    {
        if (!collider.IsBuilt) return;
        var body = collider.Body!;
        foreach (var fixture in collider.Fixtures) body.Remove(fixture);
        collider.Fixtures.Clear();
        collider.Proxies.Clear();
        collider.Body = null;
        collider.AttachedRigidbody?.Colliders.Remove(collider);
        collider.AttachedRigidbody = null;
        collider.World = null;
    }

    internal void Rebuild(Collider2D collider)
    {
        if (!collider.IsBuilt) return;
        Unbuild(collider);
        if (ShouldBeBuilt(collider)) Build(collider);
    }

    private void ApplyFilter(Collider2D collider)
    {
        foreach (var fixture in collider.Fixtures) ApplyFilter(fixture, collider.GameObject.Layer);
    }

    private void ApplyFilter(Fixture fixture, int layer)
    {
        // One category bit per layer; the library only pairs fixtures whose masks accept each other.
        fixture.CollisionCategories = (Category)(1 << layer);
        fixture.CollidesWith = (Category)unchecked((int)layers.TouchMask(layer));
    }

    private void RefilterAll()
    {
        foreach (var body in world.BodyList)
        {
            foreach (var fixture in body.FixtureList) ApplyFilter(fixture, ((Collider2D)fixture.Tag).GameObject.Layer);
        }
    }

    /// <summary>Hears moves of this transform and its parents, whose world place the colliders and bodies below depend on.</summary>
    private void Listen(Transform? transform)
    {
        for (var t = transform; t is not null && t.MovedListener != transformMoved; t = t.Parent) t.MovedListener = transformMoved;
    }

    private void OnTransformMoved(Transform transform)
    {
        if (writingTransforms) return;
        if (movedSet.Add(transform)) movedTransforms.Add(transform);
    }

    /// <summary>Brings bodies and static shapes in line with transforms the game moved since the last step.</summary>
    private void ApplyTransformMoves()
    {
        if (movedTransforms.Count == 0) return;
        // Indexing: rebuilding may hear further moves, which are handled in this same pass.
        for (int i = 0; i < movedTransforms.Count; i++)
        {
            var t = movedTransforms[i];
            if (t.GameObject.IsDestroyed) continue;
            Listen(t.Parent); // a new parent must be heard too
            FollowTransform(t);
        }
        movedTransforms.Clear();
        movedSet.Clear();
    }

    private void FollowTransform(Transform t)
    {
        var list = t.GameObject.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Rigidbody2D { Body: not null } body) TeleportToObject(body);
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider2D { IsBuilt: true } collider && PlaceOf(collider, collider.AttachedRigidbody) != collider.BuiltPlace) Rebuild(collider);
        }
        for (int i = 0; i < t.ChildCount; i++) FollowTransform(t.GetChild(i));
    }

    private static void TeleportToObject(Rigidbody2D body)
    {
        var position = body.ObjectPosition();
        float rotation = body.Transform.Rotation;
        if (position == body.CurrentPosition && rotation == body.CurrentRotation) return;
        body.Body!.SetTransform(position.ToAether(), rotation * AetherMath.DegreesToRadians);
        body.CurrentPosition = position;
        body.CurrentRotation = rotation;
    }
}
