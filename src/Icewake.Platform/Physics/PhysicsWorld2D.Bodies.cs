using Icewake.Platform.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Icewake.Platform.Physics;

public sealed partial class PhysicsWorld2D
{
    internal void AddBody(Rigidbody2D body)
    {
        EnsureBody(body);
        // Colliders enabled before this body (static, or riding an outer body) now move with it.
        RehomeColliders(body.Transform, body);
    }

    internal void RemoveBody(Rigidbody2D body)
    {
        if (body.World is null) return;
        var riders = body.Colliders.ToArray();
        foreach (var collider in riders) Unbuild(collider);
        if (body.Body is not null)
        {
            world.Remove(body.Body);
            movingBodies.Remove(body);
            body.Body = null;
        }
        body.World = null;
        // A body switched off alone leaves its colliders behind: they become static or join an outer body.
        foreach (var collider in riders)
        {
            if (ShouldBeBuilt(collider)) Build(collider);
        }
    }

    internal void ChangeBodyType(Rigidbody2D body)
    {
        RemoveBody(body);
        if (IsLive(body)) AddBody(body);
    }

    /// <summary>Creates the library body of <paramref name="body"/> if it has none yet; colliders may ask before the body's own enable notice.</summary>
    private void EnsureBody(Rigidbody2D body)
    {
        if (body.World is not null) return;
        body.World = this;
        body.CurrentPosition = body.ObjectPosition();
        body.CurrentRotation = body.Transform.Rotation;
        Listen(body.Transform);
        if (body.BodyType == RigidbodyType2D.Static) return;

        var created = world.CreateBody(body.CurrentPosition.ToAether(), body.CurrentRotation * AetherMath.DegreesToRadians,
            body.BodyType == RigidbodyType2D.Kinematic ? BodyType.Kinematic : BodyType.Dynamic);
        created.Tag = body;
        body.ApplySettings(created);
        body.Body = created;
        movingBodies.Add(body);
    }

    /// <summary>The nearest live rigid body on the collider's object or a parent.</summary>
    private static Rigidbody2D? FindBody(Collider2D collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<Rigidbody2D>();
            if (body is not null && IsLive(body)) return body;
        }
        return null;
    }

    private static bool IsLive(Behaviour behaviour) =>
        behaviour.Enabled && !behaviour.IsDestroyed && behaviour.GameObject.ActiveInHierarchy;

    private static bool ShouldBeBuilt(Collider2D collider) => IsLive(collider);

    private void RehomeColliders(Transform root, Rigidbody2D body)
    {
        var list = root.GameObject.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider2D { IsBuilt: true } collider && collider.AttachedRigidbody != body && FindBody(collider) == body) Rebuild(collider);
        }
        for (int i = 0; i < root.ChildCount; i++) RehomeColliders(root.GetChild(i), body);
    }

    /// <summary>Where the collider sits: on its body's frame when it rides a moving body, otherwise in the world.</summary>
    private static ColliderPlace PlaceOf(Collider2D collider, Rigidbody2D? body)
    {
        var t = collider.Transform;
        Vector3 scale = t.LossyScale;
        var scale2 = new Vector2(scale.X, scale.Y);
        if (body?.Body is null)
        {
            Vector3 p = t.Position;
            return new ColliderPlace(new Vector2(p.X, p.Y), t.Rotation, scale2);
        }
        if (body.GameObject == collider.GameObject) return new ColliderPlace(Vector2.Zero, 0f, scale2);
        Vector3 world3 = t.Position;
        double radians = -body.CurrentRotation * (Math.PI / 180.0);
        var local = AetherMath.Rotate(new Vector2(world3.X, world3.Y) - body.CurrentPosition, (float)Math.Cos(radians), (float)Math.Sin(radians));
        return new ColliderPlace(local, t.Rotation - body.CurrentRotation, scale2);
    }
}
