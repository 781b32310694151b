/*
 * Supplies a box collider's outline as one four-cornered polygon, which the base class has rebuilt
 * whenever the size changes while the collider is built.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Icewake.Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>, turning with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Refresh();
        }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        // A zero or negative side adds no shape.
        if (size.X <= 0 || size.Y <= 0) return;
        Vector2 half = size / 2f;
        // Corners run counterclockwise from the lower left; size (2, 1) without offset starts at
        // (-1, -0.5).
        ShapeBuilder.AddPolygon(shapes, frame, new[]
        {
            Offset + new Vector2(-half.X, -half.Y),
            Offset + new Vector2(half.X, -half.Y),
            Offset + new Vector2(half.X, half.Y),
            Offset + new Vector2(-half.X, half.Y),
        });
    }
}
