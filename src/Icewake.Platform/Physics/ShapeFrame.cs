using Microsoft.Xna.Framework;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Icewake.Platform.Physics;

/// <summary>
/// Maps a collider's local points (before its object's scale) into the frame of the body that carries it:
/// scale, then rotate, then translate. Static colliders use the world frame.
/// </summary>
internal readonly struct ShapeFrame
{
    private readonly Vector2 translation;
    private readonly float cos;
    private readonly float sin;
    private readonly Vector2 scale;

    public ShapeFrame(Vector2 translation, float degrees, Vector2 scale)
    {
        this.translation = translation;
        this.scale = scale;
        if (degrees == 0f)
        {
            cos = 1f;
            sin = 0f;
        }
        else
        {
            double radians = degrees * (Math.PI / 180.0);
            cos = (float)Math.Cos(radians);
            sin = (float)Math.Sin(radians);
        }
    }

    public AVector2 Point(Vector2 local)
    {
        var rotated = AetherMath.Rotate(local * scale, cos, sin);
        return new AVector2(translation.X + rotated.X, translation.Y + rotated.Y);
    }

    /// <summary>A circle stays a circle: its radius follows the larger scale axis.</summary>
    public float Radius(float radius) => radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}
