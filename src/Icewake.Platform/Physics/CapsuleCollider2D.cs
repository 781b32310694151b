/*
 * Supplies a capsule collider's outline from up to three shapes: a box for the straight middle and
 * a circle at each end. Changing the size or direction asks the base class for a rebuild, which
 * runs CreateShapes again if the collider is built.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Icewake.Platform.Physics;

public enum CapsuleDirection2D
{
    Vertical,
    Horizontal,
}

/// <summary>
/// A rectangle with round ends filling <see cref="Size"/>: the ends are half circles across the short side,
/// along <see cref="Direction"/>. Built as a box and two circles.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 size = new(0.5f, 1f);
    private CapsuleDirection2D direction;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Refresh();
        }
    }

    public CapsuleDirection2D Direction
    {
        get => direction;
        set
        {
            direction = value;
            Refresh();
        }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        if (size.X <= 0 || size.Y <= 0) return;
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float across = vertical ? size.X : size.Y;
        float along = vertical ? size.Y : size.X;
        float radius = across / 2f;
        // Distance from the centre to each end circle's centre. The default size (0.5, 1),
        // vertical, gives radius 0.25 and reach 0.25. A capsule no longer than it is wide gets 0
        // here.
        float reach = MathF.Max(0f, along / 2f - radius);
        Vector2 axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        Vector2 side = vertical ? Vector2.UnitX : Vector2.UnitY;
        if (reach > 0f)
        {
            ShapeBuilder.AddPolygon(shapes, frame, new[]
            {
                Offset - axis * reach - side * radius,
                Offset - axis * reach + side * radius,
                Offset + axis * reach + side * radius,
                Offset + axis * reach - side * radius,
            });
        }
        // With no reach both circles would coincide, so only this one is added, without a box.
        ShapeBuilder.AddCircle(shapes, frame, Offset + axis * reach, radius);
        if (reach > 0f) ShapeBuilder.AddCircle(shapes, frame, Offset - axis * reach, radius);
    }
}
