using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>Turns a built frame into pixels. The window uses the GPU renderer; headless runs draw nothing.</summary>
public interface IRenderBackend
{
    /// <summary>Lays out text for renderers; null where text is not drawn.</summary>
    ITextRasterizer? Text { get; }

    void Render(RenderFrame frame);
}

/// <summary>Draws nothing: headless runs and logic tests.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public ITextRasterizer? Text => null;

    public void Render(RenderFrame frame)
    {
    }
}

/// <summary>Where text glyphs come from; the GPU renderer's font code implements it.</summary>
public interface ITextRasterizer
{
    /// <summary>
    /// Writes <paramref name="text"/> as glyph quads. Text space is in pixels of size <paramref name="pixelSize"/>;
    /// <paramref name="placement"/> maps it into the pass (world units, or screen pixels in the overlay).
    /// </summary>
    void AddText(RenderBuilder builder, Font font, float pixelSize, string text, in TextPlacement placement);

    /// <summary>Width and line height of <paramref name="text"/> in pixels at <paramref name="pixelSize"/>.</summary>
    Vector2 Measure(Font font, float pixelSize, string text);
}

/// <summary>Where a line of text goes: its anchor, alignment, rotation, units per text pixel and colour.</summary>
public readonly record struct TextPlacement(Vector2 Anchor, TextAlignment Alignment, float RotationDegrees, float UnitsPerPixel, Color Color);

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
