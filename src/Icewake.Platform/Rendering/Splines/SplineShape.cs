using Icewake.Platform.Content;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// Draws a spline as an open strip <see cref="width"/> units wide: filled with <see cref="fillTexture"/> repeated
/// every <see cref="fillTextureScale"/> units (a standalone texture, so it can repeat), and edged on both sides by
/// <see cref="edgeSprite"/> laid end to end along the curve. The points are in this object's local space.
/// </summary>
public sealed class SplineShape : Renderer
{
    public Spline spline = new();
    public Texture? fillTexture;
    public Color fillColor = Color.White;
    [ValueRange(0.001, 1000)] public float fillTextureScale = 1f;
    [ValueRange(0, 1000)] public float width = 1f;
    public Sprite? edgeSprite;
    public Color edgeColor = Color.White;
    [ValueRange(0, 100)] public float edgeWidth = 0.25f;

    /// <summary>Curve samples per segment between two points.</summary>
    [ValueRange(1, 64)] public int detail = 8;

    private readonly SplineMesher mesher = new();
    /// <summary>
    /// Inputs of the mesh now held, null before the first build. Spline's own methods raise
    /// Version, and Count also catches points added to or removed from the public list directly.
    /// Colours and fillTexture are absent because they are applied at drawing time, so changing
    /// them needs no rebuild.
    /// </summary>
    private (int Version, int Count, float Width, float EdgeWidth, int Detail, float FillScale, Sprite? Edge, Spline Spline)? built;

    public Spline Spline => spline;

    /// <summary>Makes room for a curve of up to <paramref name="points"/> points, so a spline that grows in play (a trail) allocates nothing.</summary>
    public void Reserve(int points) => mesher.Reserve(points * Math.Max(detail, 1) + 1);

    internal override void Render(RenderBuilder builder)
    {
        var key = (spline.Version, spline.points.Count, width, edgeWidth, detail, fillTextureScale, edgeSprite, spline);
        if (built != key)
        {
            // With detail below 1 a curved segment would get no samples at all, not even its
            // start.
            mesher.Build(spline, width, Math.Max(detail, 1), fillTextureScale, edgeSprite, edgeWidth);
            built = key;
        }
        // Empty when the spline gave fewer than two distinct samples; the edge lists are then
        // empty too.
        if (mesher.FillIndices.Count == 0) return;
        var place = WorldPlacement.Of(Transform);
        Write(builder, place, mesher.Fill, mesher.FillIndices, fillTexture ?? Texture.White, true, fillColor);
        if (edgeSprite is not null) Write(builder, place, mesher.Edge, mesher.EdgeIndices, edgeSprite.Texture, false, edgeColor);
    }

    private static void Write(RenderBuilder builder, in WorldPlacement place, List<MeshVertex> vertices, List<int> indices, Texture texture, bool wrap, Color color)
    {
        // Checked before allocating, so an empty or fully transparent mesh adds no vertices to the
        // frame.
        if (indices.Count == 0 || color.A == 0) return;
        var c = RenderBuilder.Premultiply(color);
        var target = builder.AllocateVertices(vertices.Count, out int baseVertex);
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            target[i] = new RenderVertex(place.Apply(v.Position.X, v.Position.Y), c, v.TexCoord);
        }
        // The indices count from 0 within this mesh, so baseVertex goes with them. AsSpan views
        // the list's own storage without copying, so the list must not grow or shrink while the
        // span is in use.
        builder.AddIndices(texture, wrap, baseVertex, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
    }
}

internal readonly record struct MeshVertex(Vector2 Position, Vector2 TexCoord);

/// <summary>Turns a spline into strip triangles in local space; buffers are reused between rebuilds.</summary>
internal sealed class SplineMesher
{
    private readonly List<Vector2> samples = new();
    private readonly List<Vector2> normals = new();

    /// <summary>
    /// Two vertices per sample: sample i has its left one at 2i and its right one at 2i + 1.
    /// </summary>
    public List<MeshVertex> Fill { get; } = new();
    public List<int> FillIndices { get; } = new();
    public List<MeshVertex> Edge { get; } = new();
    public List<int> EdgeIndices { get; } = new();

    public void Reserve(int sampleCount)
    {
        samples.EnsureCapacity(sampleCount);
        normals.EnsureCapacity(sampleCount);
        Fill.EnsureCapacity(2 * sampleCount);
        FillIndices.EnsureCapacity(6 * sampleCount);
        // Edge tiles are split where they meet, so a piece of curve can hold a few of them on each side.
        Edge.EnsureCapacity(16 * sampleCount);
        EdgeIndices.EnsureCapacity(24 * sampleCount);
    }

    public void Build(Spline spline, float width, int detail, float fillScale, Sprite? edge, float edgeWidth)
    {
        Fill.Clear();
        FillIndices.Clear();
        Edge.Clear();
        EdgeIndices.Clear();
        Sample(spline, detail);
        if (samples.Count < 2) return;
        ComputeNormals();
        float half = width * 0.5f;
        // A zero or negative scale counts as 1, which avoids dividing by zero.
        float scale = fillScale > 0 ? fillScale : 1f;
        for (int i = 0; i < samples.Count; i++)
        {
            Vector2 left = samples[i] + normals[i] * half, right = samples[i] - normals[i] * half;
            // Texture coordinates come from the local position, not the distance along the curve,
            // so the pattern does not bend with the strip. At scale 2, the point (4, 6) gets (2,
            // -3); v is negated because it grows downward.
            Fill.Add(new MeshVertex(left, new Vector2(left.X / scale, -left.Y / scale)));
            Fill.Add(new MeshVertex(right, new Vector2(right.X / scale, -right.Y / scale)));
            if (i == 0) continue;
            // For i = 1 the corners are 0, 1, 2 and 3, giving the triangles 0, 1, 3 and 0, 3, 2.
            int l0 = 2 * (i - 1), r0 = l0 + 1, l1 = 2 * i, r1 = l1 + 1;
            FillIndices.Add(l0); FillIndices.Add(r0); FillIndices.Add(r1);
            FillIndices.Add(l0); FillIndices.Add(r1); FillIndices.Add(l1);
        }
        if (edge is not null && edgeWidth > 0)
        {
            BuildEdge(edge, half, edgeWidth, +1f);
            BuildEdge(edge, half, edgeWidth, -1f);
        }
    }

    /// <summary>
    /// Each segment adds its start and inner samples but not its end, which comes from the next
    /// segment or the final point. Three points with curved segments and detail 8 give 8 + 8 + 1 =
    /// 17 samples, before near-duplicates are dropped.
    /// </summary>
    private void Sample(Spline spline, int detail)
    {
        samples.Clear();
        int n = spline.points.Count;
        for (int s = 0; s < n - 1; s++)
        {
            // A straight segment needs no samples between its ends.
            bool straight = spline.points[s].mode == ShapeTangentMode.Linear && spline.points[s + 1].mode == ShapeTangentMode.Linear;
            int steps = straight ? 1 : detail;
            for (int k = 0; k < steps; k++) AddSample(spline.Evaluate(s, k / (float)steps));
        }
        if (n > 0) AddSample(spline.points[n - 1].position);
    }

    private void AddSample(Vector3 p)
    {
        var v = new Vector2(p.X, p.Y);
        // Skips a sample within 0.00001 units of the last one kept. BuildEdge divides by the
        // distance between neighbours, so that must not be zero.
        if (samples.Count > 0 && Vector2.DistanceSquared(samples[^1], v) < 1e-10f) return;
        samples.Add(v);
    }

    private void ComputeNormals()
    {
        normals.Clear();
        for (int i = 0; i < samples.Count; i++)
        {
            // Direction from the previous sample to the next, clamped at the ends, so a corner
            // gets a normal between those of its two sides. Travel along (1, 0) gives the normal
            // (0, 1), to the left.
            Vector2 dir = samples[Math.Min(i + 1, samples.Count - 1)] - samples[Math.Max(i - 1, 0)];
            // Where the curve doubles back, both neighbours can coincide; normalizing a zero
            // vector would give NaN.
            if (dir.LengthSquared() < 1e-12f) dir = Vector2.UnitY;
            dir.Normalize();
            normals.Add(new Vector2(-dir.Y, dir.X));
        }
    }

    /// <summary>One side's band, the sprite repeated along the curve at its own aspect, split where tiles meet.</summary>
    internal const float MinEdgeTile = 0.01f;

    internal const int MaxEdgeTiles = 50_000;

    private void BuildEdge(Sprite sprite, float half, float edgeWidth, float side)
    {
        // A hair-thin edge, or a curve far longer than any course, would be cut into millions of tiles; past
        // these bounds the tiles are too small to see anyway.
        float total = 0;
        for (int i = 0; i < samples.Count - 1; i++) total += Vector2.Distance(samples[i], samples[i + 1]);
        float tile = Math.Max(Math.Max(edgeWidth * sprite.Rect.Width / sprite.Rect.Height, MinEdgeTile), total / MaxEdgeTiles);
        float inner = half - edgeWidth * 0.5f, outer = half + edgeWidth * 0.5f;
        Vector2 uv0 = sprite.UvTopLeft, uv1 = sprite.UvBottomRight;
        // Half a texel in from the sides, so repeated tiles do not pick up their atlas neighbours at the seams.
        float inset = 0.5f / sprite.Texture.Width;
        uv0.X += inset;
        uv1.X -= inset;
        float distance = 0;
        for (int i = 0; i < samples.Count - 1; i++)
        {
            Vector2 a = samples[i], b = samples[i + 1];
            Vector2 na = normals[i] * side, nb = normals[i + 1] * side;
            float length = Vector2.Distance(a, b);
            float start = distance, end = distance + length;
            while (start < end - 1e-6f)
            {
                float tileIndex = MathF.Floor(start / tile + 1e-5f);
                float stop = Math.Min(end, (tileIndex + 1) * tile);
                if (!(stop > start)) break; // far along a very long curve a tile can fall below a float's step
                float fa = (start - distance) / length, fb = (stop - distance) / length;
                float ua = start / tile - tileIndex, ub = stop / tile - tileIndex;
                Vector2 pa = Vector2.Lerp(a, b, fa), pb = Vector2.Lerp(a, b, fb);
                Vector2 nA = Vector2.Lerp(na, nb, fa), nB = Vector2.Lerp(na, nb, fb);
                float u0 = MathHelper.Lerp(uv0.X, uv1.X, ua), u1 = MathHelper.Lerp(uv0.X, uv1.X, ub);
                int v = Edge.Count;
                // The sprite's top faces outward on both sides.
                Edge.Add(new MeshVertex(pa + nA * inner, new Vector2(u0, uv1.Y)));
                Edge.Add(new MeshVertex(pb + nB * inner, new Vector2(u1, uv1.Y)));
                Edge.Add(new MeshVertex(pb + nB * outer, new Vector2(u1, uv0.Y)));
                Edge.Add(new MeshVertex(pa + nA * outer, new Vector2(u0, uv0.Y)));
                EdgeIndices.Add(v); EdgeIndices.Add(v + 1); EdgeIndices.Add(v + 2);
                EdgeIndices.Add(v); EdgeIndices.Add(v + 2); EdgeIndices.Add(v + 3);
                start = stop;
            }
            distance = end;
        }
    }
}
