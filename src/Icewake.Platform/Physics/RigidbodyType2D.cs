namespace Icewake.Platform.Physics;

/// <summary>How a rigid body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by requests and pushed back by solid colliders; the only kind that reaches static triggers.</summary>
    Dynamic,

    /// <summary>Moved by requests only; nothing stops it. It touches dynamic bodies but no static collider.</summary>
    Kinematic,

    /// <summary>Never moves by itself; its colliders join the grouped static colliders.</summary>
    Static,
}
