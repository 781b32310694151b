using System.Text;

namespace Icewake.Platform.UI;

/// <summary>A typeface as text layout needs it: line height and the width of a run of characters at a size.</summary>
public abstract class Font
{
    private readonly StringBuilder scratch = new();

    protected Font(string name) => Name = name;

    public string Name { get; }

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

    public override string ToString() => Name;
}

/// <summary>Every character the same width: layout without any font file (tests, missing fonts).</summary>
public sealed class FixedWidthFont(float advancePerSize = 0.5f, float lineHeightPerSize = 1.2f) : Font("fixed-width")
{
    public override float LineHeight(float size) => size * lineHeightPerSize;

    protected override float Measure(StringBuilder text, float size) => text.Length * size * advancePerSize;
}
