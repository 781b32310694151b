using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// A 2D affine map, local point → screen point: x' = A·x + C·y + Tx, y' = B·x + D·y + Ty.
/// The layout pass composes one per element so drawing and hit tests need no walk up the hierarchy.
/// </summary>
internal readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>Translation, then rotation (degrees, counter-clockwise), then scale, as a transform applies them to its children.</summary>
    public static Affine FromTransform(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        float cos = 1, sin = 0;
        if (rotationDegrees != 0)
        {
            double r = rotationDegrees * (Math.PI / 180.0);
            cos = (float)Math.Cos(r);
            sin = (float)Math.Sin(r);
        }
        return new Affine(cos * scale.X, sin * scale.X, -sin * scale.Y, cos * scale.Y, position.X, position.Y);
    }

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>This map applied after <paramref name="inner"/>.</summary>
    public Affine Then(in Affine inner) => new(
        A * inner.A + C * inner.B,
        B * inner.A + D * inner.B,
        A * inner.C + C * inner.D,
        B * inner.C + D * inner.D,
        A * inner.Tx + C * inner.Ty + Tx,
        B * inner.Tx + D * inner.Ty + Ty);

    /// <summary>Maps a screen point back into local space; false when the map is degenerate (scale 0).</summary>
    public bool TryInvert(Vector2 screen, out Vector2 local)
    {
        float det = A * D - B * C;
        if (Math.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        float x = screen.X - Tx, y = screen.Y - Ty;
        local = new Vector2((D * x - C * y) / det, (-B * x + A * y) / det);
        return true;
    }

    /// <summary>Length of a unit vector along local x, for sizing text and outlines under scale.</summary>
    public float ScaleX => MathF.Sqrt(A * A + B * B);

    public float ScaleY => MathF.Sqrt(C * C + D * D);

    /// <summary>Rotation of the local x axis in degrees.</summary>
    public float RotationDegrees => MathF.Atan2(B, A) * (180f / MathF.PI);
}
