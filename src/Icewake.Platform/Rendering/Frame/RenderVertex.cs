using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>One corner of a drawn triangle: world position, premultiplied colour, texture coordinate (y down).</summary>
/// <remarks>Laid out like the GPU's position-colour-texture vertex, so a frame's vertices upload as they are.</remarks>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RenderVertex(Vector3 position, Color color, Vector2 texCoord)
{
    public Vector3 Position = position;
    public Color Color = color;
    public Vector2 TexCoord = texCoord;
}

/// <summary>A run of triangles drawn with one texture: one draw call.</summary>
public struct RenderBatch
{
    public Texture Texture;

    /// <summary>Repeat the texture outside 0..1 (backgrounds, spline fills) instead of clamping.</summary>
    public bool Wrap;

    public int FirstIndex;
    public int IndexCount;
}

/// <summary>What one camera (or the screen overlay) draws: its projection, an optional clear, and its batches.</summary>
public struct RenderPass
{
    public Matrix ViewProjection;
    public Color? ClearColor;
    public int FirstBatch;
    public int BatchCount;
    public bool ScreenSpace;
}

/// <summary>Counts for the last built frame.</summary>
public readonly record struct RenderStats(int Passes, int Batches, int Vertices, int Renderers)
{
    /// <summary>Draw calls the GPU renderer issues: one per batch.</summary>
    public int DrawCalls => Batches;
}
