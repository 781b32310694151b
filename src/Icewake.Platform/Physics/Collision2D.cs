using Icewake.Platform.Core;

namespace Icewake.Platform.Physics;

/// <summary>
/// A solid contact as one side sees it. The module reuses one instance for every notice, so read it
/// during the notice only and copy what must be kept.
/// </summary>
public sealed class Collision2D
{
    private ContactData data;
    private bool flipNormal;

    internal Collision2D()
    {
        Collider = OtherCollider = null!;
    }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; private set; }

    /// <summary>The receiving side's own collider.</summary>
    public Collider2D OtherCollider { get; private set; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    /// <summary>The receiving side's rigid body, if it has one.</summary>
    public Rigidbody2D? OtherRigidbody { get; private set; }

    /// <summary>Number of contact points: 1 or 2 while touching (a circle touches at one), 0 on exit.</summary>
    public int ContactCount => data.Count;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)data.Count) throw new ArgumentOutOfRangeException(nameof(index), $"contact {index} of {data.Count}");
        var normal = flipNormal ? -data.Normal : data.Normal;
        return new ContactPoint2D(index == 0 ? data.Point0 : data.Point1, normal);
    }

    internal void Set(Collider2D other, Rigidbody2D? otherBody, Collider2D own, Rigidbody2D? ownBody, in ContactData contact, bool ownIsA)
    {
        Collider = other;
        Rigidbody = otherBody;
        OtherCollider = own;
        OtherRigidbody = ownBody;
        data = contact;
        // The recorded normal points from collider A to collider B; each side wants it pointing at itself.
        flipNormal = ownIsA;
    }
}
