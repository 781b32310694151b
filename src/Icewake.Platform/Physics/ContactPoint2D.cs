using Microsoft.Xna.Framework;

namespace Icewake.Platform.Physics;

/// <summary>One point of a solid contact, in world space.</summary>
/// <param name="Point">Where the two colliders touch.</param>
/// <param name="Normal">Unit normal pointing from the other collider toward the receiving one.</param>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
