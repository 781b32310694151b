using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// What renderers write their geometry into. Consecutive geometry with the same texture joins one batch,
/// so a frame drawn from one atlas takes one draw call per camera.
/// </summary>
public sealed class RenderBuilder
{
    private readonly RenderFrame frame;
    private int passIndex = -1;

    internal RenderBuilder(RenderFrame frame) => this.frame = frame;

    public RenderFrame Frame => frame;

    /// <summary>Lays out text; null when nothing is drawn (headless), and text is then skipped.</summary>
    public ITextRasterizer? Text { get; internal set; }

    /// <summary>The world rectangle the current camera sees (screen pixels in the overlay pass).</summary>
    public Vector2 ViewMin { get; private set; }

    public Vector2 ViewMax { get; private set; }

    /// <summary>Screen pixels per world unit in the current pass (1 in the overlay).</summary>
    public float PixelsPerUnit { get; private set; } = 1;

    public bool ScreenSpace { get; private set; }

    internal void BeginPass(in Matrix viewProjection, Color? clear, bool screenSpace, Vector2 viewMin, Vector2 viewMax, float pixelsPerUnit)
    {
        ref var pass = ref frame.AddPass();
        pass.ViewProjection = viewProjection;
        pass.ClearColor = clear;
        pass.ScreenSpace = screenSpace;
        pass.FirstBatch = frame.BatchCount;
        pass.BatchCount = 0;
        passIndex = frame.PassCount - 1;
        ScreenSpace = screenSpace;
        ViewMin = viewMin;
        ViewMax = viewMax;
        PixelsPerUnit = pixelsPerUnit;
    }

    internal void EndPass()
    {
        ref var pass = ref frame.Passes[passIndex];
        pass.BatchCount = frame.BatchCount - pass.FirstBatch;
        passIndex = -1;
    }

    /// <summary>True when a box overlaps what the current pass sees.</summary>
    public bool IsVisible(Vector2 min, Vector2 max) =>
        max.X >= ViewMin.X && min.X <= ViewMax.X && max.Y >= ViewMin.Y && min.Y <= ViewMax.Y;

    /// <summary>A quad given counter-clockwise from its bottom-left corner.</summary>
    public void AddQuad(Texture texture, bool wrap, in RenderVertex bottomLeft, in RenderVertex bottomRight, in RenderVertex topRight, in RenderVertex topLeft)
    {
        frame.EnsureVertices(4);
        frame.EnsureIndices(6);
        int v = frame.VertexCount;
        var vs = frame.Vertices;
        vs[v] = bottomLeft;
        vs[v + 1] = bottomRight;
        vs[v + 2] = topRight;
        vs[v + 3] = topLeft;
        frame.VertexCount = v + 4;
        int i = frame.IndexCount;
        var ix = frame.Indices;
        ix[i] = v;
        ix[i + 1] = v + 1;
        ix[i + 2] = v + 2;
        ix[i + 3] = v;
        ix[i + 4] = v + 2;
        ix[i + 5] = v + 3;
        frame.IndexCount = i + 6;
        Extend(texture, wrap, 6);
    }

    /// <summary>Triangles; <paramref name="indices"/> count from the first of <paramref name="vertices"/>.</summary>
    public void AddMesh(Texture texture, bool wrap, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length == 0) return;
        frame.EnsureVertices(vertices.Length);
        frame.EnsureIndices(indices.Length);
        int baseVertex = frame.VertexCount;
        vertices.CopyTo(frame.Vertices.AsSpan(baseVertex));
        frame.VertexCount += vertices.Length;
        var ix = frame.Indices.AsSpan(frame.IndexCount, indices.Length);
        for (int k = 0; k < indices.Length; k++) ix[k] = indices[k] + baseVertex;
        frame.IndexCount += indices.Length;
        Extend(texture, wrap, indices.Length);
    }

    /// <summary>Room for <paramref name="vertexCount"/> vertices to fill in place; pair with <see cref="AddMesh"/>-style indices via <see cref="AddIndices"/>.</summary>
    public Span<RenderVertex> AllocateVertices(int vertexCount, out int baseVertex)
    {
        frame.EnsureVertices(vertexCount);
        baseVertex = frame.VertexCount;
        frame.VertexCount += vertexCount;
        return frame.Vertices.AsSpan(baseVertex, vertexCount);
    }

    /// <summary>Indices relative to <paramref name="baseVertex"/> from <see cref="AllocateVertices"/>.</summary>
    public void AddIndices(Texture texture, bool wrap, int baseVertex, ReadOnlySpan<int> indices)
    {
        if (indices.Length == 0) return;
        frame.EnsureIndices(indices.Length);
        var ix = frame.Indices.AsSpan(frame.IndexCount, indices.Length);
        for (int k = 0; k < indices.Length; k++) ix[k] = indices[k] + baseVertex;
        frame.IndexCount += indices.Length;
        Extend(texture, wrap, indices.Length);
    }

    private void Extend(Texture texture, bool wrap, int indexCount)
    {
        if (passIndex < 0) throw new InvalidOperationException("geometry written outside a render pass");
        int first = frame.Passes[passIndex].FirstBatch;
        if (frame.BatchCount > first)
        {
            ref var last = ref frame.Batches[frame.BatchCount - 1];
            if (ReferenceEquals(last.Texture, texture) && last.Wrap == wrap)
            {
                last.IndexCount += indexCount;
                return;
            }
        }
        ref var batch = ref frame.AddBatch();
        batch.Texture = texture;
        batch.Wrap = wrap;
        batch.FirstIndex = frame.IndexCount - indexCount;
        batch.IndexCount = indexCount;
    }

    /// <summary>Colour as the GPU blends it: channels multiplied by alpha.</summary>
    public static Color Premultiply(Color c)
    {
        if (c.A == 255) return c;
        int a = c.A;
        return new Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }
}
