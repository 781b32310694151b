using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>One corner of an interface triangle: screen pixels (y up), texture coordinates (0..1, y down) and colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 TexCoord;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 texCoord, Color color)
    {
        Position = position;
        TexCoord = texCoord;
        Color = color;
    }
}

public enum UiCommandKind
{
    /// <summary>Indexed triangles of one texture.</summary>
    Triangles,

    /// <summary>One line of text.</summary>
    Text,
}

/// <summary>A step of drawing the interface, in back-to-front order.</summary>
public struct UiCommand
{
    public UiCommandKind Kind;

    /// <summary>The sheet the triangles sample (<see cref="Rendering.Texture.White"/> for a plain colour).</summary>
    public Texture? Texture;

    public int FirstIndex;
    public int IndexCount;

    /// <summary>The vertices the indices use: they lie in FirstVertex..FirstVertex+VertexCount.</summary>
    public int FirstVertex;
    public int VertexCount;

    /// <summary>Index into <see cref="UiDrawList.TextRuns"/> for a text command.</summary>
    public int TextRun;
}

/// <summary>A line of text to draw: the line, where it goes and how large.</summary>
public struct UiTextRun
{
    /// <summary>The typeface; null when no font could be had (layout still ran, nothing is drawn).</summary>
    public Font? Font;

    public string Line;

    /// <summary>The left end of the line's vertical middle, in screen pixels, y up.</summary>
    public Vector2 Position;

    /// <summary>Font size in pixels the glyphs are rasterised at.</summary>
    public int PixelSize;

    /// <summary>Screen pixels per rasterised pixel (animated scale, rounding of the size).</summary>
    public float Scale;

    /// <summary>Rotation about <see cref="Position"/>, degrees, counter-clockwise.</summary>
    public float Rotation;

    public Color Color;
}

/// <summary>
/// The interface of one frame as plain data: triangles and text lines in drawing order. Built by the
/// layout pass, drawn by the renderer above the world; its arrays are kept and reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] vertices = new UiVertex[1024];
    private int[] indices = new int[1536];
    private UiCommand[] commands = new UiCommand[128];
    private UiTextRun[] textRuns = new UiTextRun[64];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int CommandCount { get; private set; }

    public int TextRunCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public ReadOnlySpan<UiCommand> Commands => commands.AsSpan(0, CommandCount);

    public ReadOnlySpan<UiTextRun> TextRuns => textRuns.AsSpan(0, TextRunCount);

    /// <summary>The commands each canvas added, in canvas order; renderers draw one canvas at a time.</summary>
    private readonly List<(Canvas Canvas, int First, int Count)> canvasRanges = new();

    /// <summary>The commands of <paramref name="canvas"/>: start and count within <see cref="Commands"/>.</summary>
    public (int First, int Count) RangeOf(Canvas canvas)
    {
        foreach (var r in canvasRanges)
        {
            if (r.Canvas == canvas) return (r.First, r.Count);
        }
        return (0, 0);
    }

    internal void BeginCanvas(Canvas canvas) => canvasRanges.Add((canvas, CommandCount, 0));

    internal void EndCanvas()
    {
        var last = canvasRanges[^1];
        canvasRanges[^1] = last with { Count = CommandCount - last.First };
    }

    public void Clear()
    {
        canvasRanges.Clear();
        // Text runs hold strings and fonts; drop them so a closed screen's texts can be collected.
        Array.Clear(textRuns, 0, TextRunCount);
        VertexCount = IndexCount = CommandCount = TextRunCount = 0;
    }

    /// <summary>Adds a quad; corners in order lower-left, upper-left, upper-right, lower-right.</summary>
    public void AddQuad(Texture texture, in UiVertex ll, in UiVertex ul, in UiVertex ur, in UiVertex lr)
    {
        int first = BeginTriangles(texture, 4, 6);
        vertices[first] = ll;
        vertices[first + 1] = ul;
        vertices[first + 2] = ur;
        vertices[first + 3] = lr;
        AddIndex(first, first + 1, first + 2);
        AddIndex(first, first + 2, first + 3);
    }

    /// <summary>Adds a fan: the first vertex is the hub, each further pair of neighbours makes a triangle with it.</summary>
    public void AddFan(Texture texture, ReadOnlySpan<UiVertex> fan)
    {
        if (fan.Length < 3) return;
        int first = BeginTriangles(texture, fan.Length, (fan.Length - 2) * 3);
        fan.CopyTo(vertices.AsSpan(first));
        for (int i = 1; i < fan.Length - 1; i++) AddIndex(first, first + i, first + i + 1);
    }

    public void AddText(in UiTextRun run)
    {
        Grow(ref textRuns, TextRunCount + 1);
        textRuns[TextRunCount] = run;
        Grow(ref commands, CommandCount + 1);
        commands[CommandCount++] = new UiCommand { Kind = UiCommandKind.Text, TextRun = TextRunCount++ };
    }

    private int BeginTriangles(Texture texture, int vertexCount, int indexCount)
    {
        Grow(ref vertices, VertexCount + vertexCount);
        Grow(ref indices, IndexCount + indexCount);
        // Consecutive triangles of one texture share a command, so the renderer draws them in one call.
        bool merge = CommandCount > 0
            && commands[CommandCount - 1].Kind == UiCommandKind.Triangles
            && ReferenceEquals(commands[CommandCount - 1].Texture, texture);
        if (merge)
        {
            commands[CommandCount - 1].IndexCount += indexCount;
            commands[CommandCount - 1].VertexCount += vertexCount;
        }
        else
        {
            Grow(ref commands, CommandCount + 1);
            commands[CommandCount++] = new UiCommand
            {
                Kind = UiCommandKind.Triangles, Texture = texture,
                FirstIndex = IndexCount, IndexCount = indexCount, FirstVertex = VertexCount, VertexCount = vertexCount,
            };
        }
        int first = VertexCount;
        VertexCount += vertexCount;
        return first;
    }

    private void AddIndex(int a, int b, int c)
    {
        indices[IndexCount++] = a;
        indices[IndexCount++] = b;
        indices[IndexCount++] = c;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
