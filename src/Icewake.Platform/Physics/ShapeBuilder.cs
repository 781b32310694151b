/*
 * Maps circles and polygon outlines through a ShapeFrame into the body's frame and appends the
 * results to the caller's list, leaving earlier entries alone. Polygons are wound, measured and
 * then added whole or in convex pieces. One outline may therefore yield no shape, one or several.
 */
using Vector2 = Microsoft.Xna.Framework.Vector2;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Icewake.Platform.Physics;

/// <summary>Turns collider outlines into library shapes (convex polygons of at most eight points, circles).</summary>
internal static class ShapeBuilder
{
    private const float Density = 1f;
    private const float SmallestArea = 1e-6f;

    public static void AddCircle(List<Shape> shapes, in ShapeFrame frame, Vector2 centre, float radius)
    {
        shapes.Add(new CircleShape(frame.Radius(radius), Density) { Position = frame.Point(centre) });
    }

    public static void AddPolygon(List<Shape> shapes, in ShapeFrame frame, Vector2[] outline)
    {
        var vertices = new Vertices(outline.Length);
        foreach (var point in outline) vertices.Add(frame.Point(point));
        // Mirrored scale or authored clockwise outlines arrive clockwise; the library wants counter-clockwise.
        vertices.ForceCounterClockWise();
        // Measured after scaling, so a scale axis of zero adds nothing, and neither does a 0.0005
        // by 0.001 rectangle (5e-7).
        if (vertices.GetArea() < SmallestArea) return;
        if (vertices.Count <= Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            shapes.Add(new PolygonShape(vertices, Density));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit))
        {
            // Splitting can leave slivers even when the whole outline passed, so each piece is
            // measured again.
            if (piece.Count >= 3 && piece.GetArea() >= SmallestArea) shapes.Add(new PolygonShape(piece, Density));
        }
    }
}
