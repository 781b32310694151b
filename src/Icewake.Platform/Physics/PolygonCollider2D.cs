using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Icewake.Platform.Physics;

/// <summary>
/// A polygon through <see cref="Points"/> (object-local, shifted by <see cref="Collider2D.Offset"/>), in either
/// winding. Concave outlines and outlines of more than eight points are split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f) };

    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value ?? Array.Empty<Vector2>();
            Refresh();
        }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        if (points.Length < 3) return;
        var local = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) local[i] = points[i] + Offset;
        ShapeBuilder.AddPolygon(shapes, frame, local);
    }
}
