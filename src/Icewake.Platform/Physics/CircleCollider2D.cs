using nkast.Aether.Physics2D.Collision.Shapes;

namespace Icewake.Platform.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; under uneven scale it follows the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        if (radius > 0) ShapeBuilder.AddCircle(shapes, frame, Offset, radius);
    }
}
