/*
 * Turns one canvas's slice of the shared UI draw list into builder geometry. Render has the module
 * build the list, then walks the canvas's command range in order, passing triangle commands to
 * AddTriangles and the rest to AddText. Both convert colours to premultiplied alpha on the way.
 */
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// Draws one canvas's share of the interface draw list in the screen overlay, above every camera.
/// Canvases add it to themselves; it takes the canvas's sorting order.
/// </summary>
internal sealed class CanvasRenderer : Renderer
{
    /// <summary>
    /// Reused between calls; it grows to twice the requested count (300 indices give 600 slots) and
    /// never shrinks, so entries past the current command's count are stale.
    /// </summary>
    private int[] scratchIndices = new int[256];

    /// <summary>
    /// Set by the canvas in its Awake; while null, Render draws nothing.
    /// </summary>
    internal Canvas? Canvas { get; set; }

    internal override bool IsScreenSpace => true;

    internal override void Render(RenderBuilder builder)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var ui = UiModule.Of(Engine);
        // Must come before the range and commands are read, since both describe the built list.
        ui.BuildDrawList(Engine);
        var list = ui.DrawList;
        var (first, count) = list.RangeOf(canvas);
        var commands = list.Commands;
        for (int c = first; c < first + count; c++)
        {
            ref readonly var command = ref commands[c];
            if (command.Kind == UiCommandKind.Triangles) AddTriangles(builder, list, command);
            else AddText(builder, list.TextRuns[command.TextRun]);
        }
    }

    private void AddTriangles(RenderBuilder builder, UiDrawList list, in UiCommand command)
    {
        var source = list.Vertices.Slice(command.FirstVertex, command.VertexCount);
        var target = builder.AllocateVertices(source.Length, out int baseVertex);
        for (int k = 0; k < source.Length; k++)
        {
            var v = source[k];
            target[k] = new RenderVertex(new Vector3(v.Position, 0), RenderBuilder.Premultiply(v.Color), v.TexCoord);
        }
        if (scratchIndices.Length < command.IndexCount) Array.Resize(ref scratchIndices, command.IndexCount * 2);
        var indices = list.Indices.Slice(command.FirstIndex, command.IndexCount);
        // List indices count from the start of the whole list; subtracting FirstVertex makes them
        // relative to this command's copied vertices, which begin at baseVertex. With FirstVertex
        // 40, index 42 becomes 2.
        for (int k = 0; k < indices.Length; k++) scratchIndices[k] = indices[k] - command.FirstVertex;
        builder.AddIndices(command.Texture ?? Texture.White, false, baseVertex, scratchIndices.AsSpan(0, indices.Length));
    }

    private static void AddText(RenderBuilder builder, in UiTextRun run)
    {
        // Without a text drawer, a font or any characters, the run is skipped silently.
        if (builder.Text is not { } text || run.Font is not { } font || run.Line.Length == 0) return;
        var placement = new TextPlacement(run.Position, TextAlignment.Left, run.Rotation, run.Scale, RenderBuilder.Premultiply(run.Color));
        text.AddText(builder, font, run.PixelSize, run.Line, placement);
    }
}
