using System.Text;
using FontStashSharp;
using Icewake.Platform.Rendering;

namespace Icewake.Platform.UI;

/// <summary>A typeface as text layout needs it: line height and the width of a run of characters at a size.</summary>
public abstract class TextMetrics
{
    private readonly StringBuilder scratch = new();

    /// <summary>Distance between the tops of two lines at <paramref name="size"/>.</summary>
    public abstract float LineHeight(float size);

    /// <summary>Advance width of <paramref name="text"/> at <paramref name="size"/>.</summary>
    protected abstract float Measure(StringBuilder text, float size);

    /// <summary>Width of the characters <paramref name="start"/>..start+length of <paramref name="text"/>.</summary>
    public float Measure(string text, int start, int length, float size)
    {
        if (length <= 0) return 0;
        scratch.Clear();
        scratch.Append(text, start, length);
        return Measure(scratch, size);
    }
}

/// <summary>Every character the same width: layout without a font file (tests, a run with no content).</summary>
public sealed class FixedWidthMetrics(float advancePerSize = 0.5f, float lineHeightPerSize = 1.2f) : TextMetrics
{
    public override float LineHeight(float size) => size * lineHeightPerSize;

    protected override float Measure(StringBuilder text, float size) => text.Length * size * advancePerSize;
}

/// <summary>
/// Measures a TrueType font with FontStashSharp, the same library that draws it, so wrapping and alignment
/// match the drawn glyphs. Measuring needs no graphics device, so headless runs lay text out the same way.
/// </summary>
public sealed class TrueTypeMetrics : TextMetrics, IDisposable
{
    private readonly FontSystem system = new();

    public TrueTypeMetrics(Font font) => system.AddFont(font.Data);

    public override float LineHeight(float size) => system.GetFont(size).LineHeight;

    protected override float Measure(StringBuilder text, float size) => system.GetFont(size).MeasureString(text).X;

    public void Dispose() => system.Dispose();
}
