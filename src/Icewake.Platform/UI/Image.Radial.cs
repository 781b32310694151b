using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

public sealed partial class Image
{
    /// <summary>
    /// A sweep of FillAmount × 360° from the middle of the origin edge, as a fan from the centre. Worked in a
    /// square of side 2 around the centre, where the corners sit at 45° steps, then stretched to the rectangle.
    /// </summary>
    private void AddRadial(UiDrawList list, in Affine toScreen, in UvRect quad, Texture texture, Color color)
    {
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = FillAmount * 360f * (FillClockwise ? -1f : 1f);
        Span<UiVertex> fan = stackalloc UiVertex[8];
        int n = 0;
        fan[n++] = Vertex(toScreen, quad, Vector2.Zero, color);
        fan[n++] = Vertex(toScreen, quad, OnSquare(start), color);
        // Every corner the sweep passes is a vertex, so the edge of the fill stays on the rectangle.
        float step = FillClockwise ? -90f : 90f;
        float corner = FirstCornerAfter(start, FillClockwise);
        while (Math.Abs(corner - start) < Math.Abs(sweep))
        {
            fan[n++] = Vertex(toScreen, quad, OnSquare(corner), color);
            corner += step;
        }
        fan[n++] = Vertex(toScreen, quad, OnSquare(start + sweep), color);
        list.AddFan(texture, fan[..n]);
    }

    private static float FirstCornerAfter(float start, bool clockwise)
    {
        float k = (start - 45f) / 90f;
        return clockwise ? 45f + 90f * (MathF.Ceiling(k) - 1) : 45f + 90f * (MathF.Floor(k) + 1);
    }

    /// <summary>Where the ray at <paramref name="degrees"/> from the centre leaves the square [-1, 1]².</summary>
    private static Vector2 OnSquare(float degrees)
    {
        double r = degrees * (Math.PI / 180.0);
        var d = new Vector2((float)Math.Cos(r), (float)Math.Sin(r));
        return d / Math.Max(Math.Abs(d.X), Math.Abs(d.Y));
    }

    private static UiVertex Vertex(in Affine toScreen, in UvRect quad, Vector2 square, Color color)
    {
        var fraction = (square + Vector2.One) * 0.5f;
        return new UiVertex(toScreen.Apply(quad.PointAt(fraction)), quad.UvAt(fraction), color);
    }
}
