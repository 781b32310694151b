using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// Everything one frame draws, sorted and batched: vertices in world space (or screen pixels for the overlay),
/// indices into them, batches and passes. Reused from frame to frame, so building it allocates nothing once warm.
/// </summary>
public sealed class RenderFrame
{
    public RenderVertex[] Vertices { get; private set; } = new RenderVertex[4096];
    public int VertexCount { get; internal set; }

    public int[] Indices { get; private set; } = new int[6144];
    public int IndexCount { get; internal set; }

    public RenderBatch[] Batches { get; private set; } = new RenderBatch[64];
    public int BatchCount { get; internal set; }

    public RenderPass[] Passes { get; private set; } = new RenderPass[4];
    public int PassCount { get; internal set; }

    /// <summary>The picture's size in pixels.</summary>
    public Point ScreenSize { get; internal set; }

    public ReadOnlySpan<RenderBatch> BatchesOf(in RenderPass pass) => Batches.AsSpan(pass.FirstBatch, pass.BatchCount);

    internal void Clear(Point screenSize)
    {
        ScreenSize = screenSize;
        VertexCount = IndexCount = BatchCount = PassCount = 0;
        // Drop texture references so a frame does not keep unloaded scenes' textures alive.
        Array.Clear(Batches);
    }

    internal void EnsureVertices(int extra)
    {
        if (VertexCount + extra <= Vertices.Length) return;
        var bigger = new RenderVertex[Math.Max(Vertices.Length * 2, VertexCount + extra)];
        Array.Copy(Vertices, bigger, VertexCount);
        Vertices = bigger;
    }

    internal void EnsureIndices(int extra)
    {
        if (IndexCount + extra <= Indices.Length) return;
        var bigger = new int[Math.Max(Indices.Length * 2, IndexCount + extra)];
        Array.Copy(Indices, bigger, IndexCount);
        Indices = bigger;
    }

    internal ref RenderBatch AddBatch()
    {
        if (BatchCount == Batches.Length)
        {
            var bigger = new RenderBatch[Batches.Length * 2];
            Array.Copy(Batches, bigger, BatchCount);
            Batches = bigger;
        }
        return ref Batches[BatchCount++];
    }

    internal ref RenderPass AddPass()
    {
        if (PassCount == Passes.Length)
        {
            var bigger = new RenderPass[Passes.Length * 2];
            Array.Copy(Passes, bigger, PassCount);
            Passes = bigger;
        }
        return ref Passes[PassCount++];
    }
}
