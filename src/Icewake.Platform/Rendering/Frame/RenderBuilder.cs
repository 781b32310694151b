using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// What renderers write their geometry into. Geometry joins the latest batch of its texture when nothing drawn
/// since that batch overlaps it (drawing order only matters where things overlap), so a frame drawn from one
/// atlas takes one draw call per camera, and interleaved text and images in separate places still take two.
/// </summary>
public sealed class RenderBuilder
{
    // How far back geometry may look for a batch of its texture.
    private const int LookBack = 16;

    private readonly RenderFrame frame;
    private int passIndex = -1;
    private int passFirstIndex;
    // Each batch's bounds in the pass's space, and the runs of indices in writing order with the batch each joined.
    private Box[] batchBounds = new Box[64];
    private Run[] runs = new Run[1024];
    private int runCount;
    private bool reordered;
    private int[] scratch = new int[1024];
    private int[] cursor = new int[64];

    private struct Box
    {
        public Vector2 Min, Max;

        public readonly bool Overlaps(Vector2 min, Vector2 max) => min.X < Max.X && max.X > Min.X && min.Y < Max.Y && max.Y > Min.Y;
    }

    private struct Run
    {
        public int Batch, First, Count;
    }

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
        passFirstIndex = frame.IndexCount;
        runCount = 0;
        reordered = false;
        ScreenSpace = screenSpace;
        ViewMin = viewMin;
        ViewMax = viewMax;
        PixelsPerUnit = pixelsPerUnit;
    }

    internal void EndPass()
    {
        ref var pass = ref frame.Passes[passIndex];
        pass.BatchCount = frame.BatchCount - pass.FirstBatch;
        if (reordered) GatherBatches(pass.FirstBatch, pass.BatchCount);
        passIndex = -1;
    }

    /// <summary>Lays each batch's runs end to end, so every batch is one range of the index list again.</summary>
    private void GatherBatches(int firstBatch, int batchCount)
    {
        int total = frame.IndexCount - passFirstIndex;
        // As large as the frame's index list, so it grows only when that does.
        if (scratch.Length < total) scratch = new int[Math.Max(total, frame.Indices.Length)];
        if (cursor.Length < batchCount) cursor = new int[Math.Max(batchCount, cursor.Length * 2)];
        int at = 0;
        for (int b = 0; b < batchCount; b++)
        {
            cursor[b] = at;
            at += frame.Batches[firstBatch + b].IndexCount;
        }
        var indices = frame.Indices;
        for (int r = 0; r < runCount; r++)
        {
            ref var run = ref runs[r];
            int b = run.Batch - firstBatch;
            Array.Copy(indices, run.First, scratch, cursor[b], run.Count);
            cursor[b] += run.Count;
        }
        Array.Copy(scratch, 0, indices, passFirstIndex, total);
        at = passFirstIndex;
        for (int b = 0; b < batchCount; b++)
        {
            ref var batch = ref frame.Batches[firstBatch + b];
            batch.FirstIndex = at;
            at += batch.IndexCount;
        }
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
        var min = Vector2.Min(Vector2.Min(Flat(bottomLeft), Flat(bottomRight)), Vector2.Min(Flat(topRight), Flat(topLeft)));
        var max = Vector2.Max(Vector2.Max(Flat(bottomLeft), Flat(bottomRight)), Vector2.Max(Flat(topRight), Flat(topLeft)));
        Extend(texture, wrap, 6, min, max);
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
        var (min, max) = BoundsOf(baseVertex, vertices.Length);
        Extend(texture, wrap, indices.Length, min, max);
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
        int low = int.MaxValue, high = -1;
        for (int k = 0; k < indices.Length; k++)
        {
            int v = indices[k];
            ix[k] = v + baseVertex;
            if (v < low) low = v;
            if (v > high) high = v;
        }
        frame.IndexCount += indices.Length;
        var (min, max) = BoundsOf(baseVertex + low, high - low + 1);
        Extend(texture, wrap, indices.Length, min, max);
    }

    private static Vector2 Flat(in RenderVertex v) => new(v.Position.X, v.Position.Y);

    private (Vector2 Min, Vector2 Max) BoundsOf(int firstVertex, int count)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var vs = frame.Vertices;
        for (int v = firstVertex; v < firstVertex + count; v++)
        {
            var p = Flat(vs[v]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private void Extend(Texture texture, bool wrap, int indexCount, Vector2 min, Vector2 max)
    {
        if (passIndex < 0) throw new InvalidOperationException("geometry written outside a render pass");
        int first = frame.Passes[passIndex].FirstBatch;
        int last = frame.BatchCount - 1;
        int target = -1;
        for (int b = last; b >= first && b > last - LookBack; b--)
        {
            ref var candidate = ref frame.Batches[b];
            if (ReferenceEquals(candidate.Texture, texture) && candidate.Wrap == wrap)
            {
                target = b;
                break;
            }
            // Something drawn since overlaps: this geometry must come after it.
            if (batchBounds[b].Overlaps(min, max)) break;
        }
        if (target < 0)
        {
            ref var batch = ref frame.AddBatch();
            batch.Texture = texture;
            batch.Wrap = wrap;
            batch.FirstIndex = frame.IndexCount - indexCount;
            batch.IndexCount = indexCount;
            target = frame.BatchCount - 1;
            if (batchBounds.Length <= target) Array.Resize(ref batchBounds, batchBounds.Length * 2);
            batchBounds[target] = new Box { Min = min, Max = max };
        }
        else
        {
            frame.Batches[target].IndexCount += indexCount;
            ref var box = ref batchBounds[target];
            box.Min = Vector2.Min(box.Min, min);
            box.Max = Vector2.Max(box.Max, max);
            if (target != last) reordered = true;
        }
        AddRun(target, frame.IndexCount - indexCount, indexCount);
    }

    private void AddRun(int batch, int firstIndex, int count)
    {
        if (runCount > 0)
        {
            ref var previous = ref runs[runCount - 1];
            if (previous.Batch == batch && previous.First + previous.Count == firstIndex)
            {
                previous.Count += count;
                return;
            }
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Batch = batch, First = firstIndex, Count = count };
    }

    /// <summary>Colour as the GPU blends it: channels multiplied by alpha.</summary>
    public static Color Premultiply(Color c)
    {
        if (c.A == 255) return c;
        int a = c.A;
        return new Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }
}
