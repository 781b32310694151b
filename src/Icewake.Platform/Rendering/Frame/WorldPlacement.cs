using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// An object's world position, rotation and scale, taken once per draw so a renderer's corners
/// are placed the way <see cref="Transform.TransformPoint"/> places points.
/// </summary>
public readonly struct WorldPlacement
{
    private readonly float cos, sin;

    public WorldPlacement(Vector3 position, float rotationDegrees, Vector3 scale)
    {
        Position = position;
        Scale = scale;
        double r = rotationDegrees * (Math.PI / 180.0);
        cos = (float)Math.Cos(r);
        sin = (float)Math.Sin(r);
    }

    public Vector3 Position { get; }

    public Vector3 Scale { get; }

    public static WorldPlacement Of(Transform t) => new(t.Position, t.Rotation, t.LossyScale);

    /// <summary>A local point (x, y) in world space, at the object's depth.</summary>
    public Vector3 Apply(float x, float y)
    {
        float sx = x * Scale.X, sy = y * Scale.Y;
        return new Vector3(Position.X + sx * cos - sy * sin, Position.Y + sx * sin + sy * cos, Position.Z);
    }

    /// <summary>A local direction rotated and scaled into world space.</summary>
    public Vector2 ApplyDirection(float x, float y)
    {
        float sx = x * Scale.X, sy = y * Scale.Y;
        return new Vector2(sx * cos - sy * sin, sx * sin + sy * cos);
    }
}
