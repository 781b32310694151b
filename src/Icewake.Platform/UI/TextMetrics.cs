using System.Text;
using FontStashSharp;
using Icewake.Platform.Rendering;

namespace Icewake.Platform.UI;

/// <summary>A typeface as text layout needs it: line height and the width of a run of characters at a size.</summary>
public abstract class TextMetrics
{
    private readonly StringBuilder scratch = new();

    /// <summary>
    /// Every pair of the characters that counters and clocks are made of, side by side. The font library keeps
    /// glyphs and kerning pairs as it first meets them; running this through a new size first means a clock that
    /// ticks over to a new pair of digits allocates nothing in play.
    /// </summary>
    public static readonly string NumberPairs = MakeNumberPairs("0123456789:/");

    private static string MakeNumberPairs(string chars)
    {
        var s = new StringBuilder(chars.Length * chars.Length * 2);
        foreach (char a in chars)
        {
            foreach (char b in chars) s.Append(a).Append(b);
        }
        return s.ToString();
    }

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
    private readonly HashSet<float> warmSizes = new();

    public TrueTypeMetrics(Font font) => system.AddFont(font.Data);

    public override float LineHeight(float size) => FontOf(size).LineHeight;

    protected override float Measure(StringBuilder text, float size) => FontOf(size).MeasureString(text).X;

    private DynamicSpriteFont FontOf(float size)
    {
        var font = system.GetFont(size);
        if (warmSizes.Add(size)) font.MeasureString(NumberPairs);
        return font;
    }

    public void Dispose() => system.Dispose();
}
