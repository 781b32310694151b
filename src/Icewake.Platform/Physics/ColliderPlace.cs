using Microsoft.Xna.Framework;

namespace Icewake.Platform.Physics;

/// <summary>Where a collider's shape was built: its object's world place and scale (static) or its place on its body.</summary>
internal readonly record struct ColliderPlace(Vector2 Position, float Rotation, Vector2 Scale);
