using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// A text label in the element's rectangle. Line breaks in the string start new lines; with
/// <see cref="Wrap"/> long lines also break at spaces. An outline or a drop shadow keeps it legible over ice.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> lines = new();
    private readonly List<string> lineStrings = new();
    private string laidOutText = "";
    private TextMetrics? laidOutMetrics;
    private float laidOutSize = -1;
    private float laidOutWidth = -1;
    private bool laidOutWrap;

    /// <summary>The string shown; null shows nothing.</summary>
    public string? Value { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 40;

    /// <summary>The typeface; without one the game's default font is used.</summary>
    public Font? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at spaces to stay within the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Drop-shadow offset in canvas units (y up); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 128);

    /// <summary>Lines as last laid out, for tests and tools.</summary>
    internal IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var metrics = UiModule.Of(Engine).MetricsFor(Font);
            Layout(metrics, RectTransform.Rect.Width);
            float width = 0;
            foreach (var line in lines) width = Math.Max(width, line.Width);
            return new Vector2(width, lines.Count * metrics.LineHeight(FontSize) * LineSpacing);
        }
    }

    internal override void Populate(UiDrawList list, in DrawContext context)
    {
        if (string.IsNullOrEmpty(Value) || FontSize <= 0) return;
        var color = FinalColor(context.Alpha);
        if (color.A == 0) return;
        var ui = UiModule.Of(Engine);
        var font = Font ?? ui.DefaultFont;
        var metrics = ui.MetricsFor(font);
        var rect = context.Rect;
        Layout(metrics, rect.Width);
        float lineHeight = metrics.LineHeight(FontSize) * LineSpacing;
        float top = rect.YMax - (rect.Height - lines.Count * lineHeight) * (1 - TextAnchorMath.Vertical(Alignment));
        float alignX = TextAnchorMath.Horizontal(Alignment);
        var to = context.ToScreen;
        float scale = to.ScaleY;
        if (scale <= 0) return;
        // Glyphs are rasterised at the canvas's size and stretched for animated scale, so a growing banner does not
        // rasterise a font at every size on the way.
        int pixelSize = Math.Max(1, (int)MathF.Round(FontSize * context.CanvasScale));
        float glyphScale = FontSize * scale / pixelSize;
        float rotation = to.RotationDegrees;
        float alphaFactor = color.A / 255f;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // The left end of the line's vertical middle, where line drawing anchors.
            var anchor = new Vector2(rect.XMin + (rect.Width - line.Width) * alignX, top - (i + 0.5f) * lineHeight);
            var run = new UiTextRun { Font = font, Line = lineStrings[i], PixelSize = pixelSize, Scale = glyphScale, Rotation = rotation };
            if (ShadowOffset != Vector2.Zero) Emit(list, run, to, anchor + ShadowOffset, Fade(ShadowColor, alphaFactor));
            if (OutlineWidth > 0)
            {
                var outline = Fade(OutlineColor, alphaFactor);
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx != 0 || dy != 0) Emit(list, run, to, anchor + new Vector2(dx, dy) * OutlineWidth, outline);
                    }
                }
            }
            Emit(list, run, to, anchor, color);
        }
    }

    private static void Emit(UiDrawList list, UiTextRun run, in Affine to, Vector2 localAnchor, Color color)
    {
        run.Position = to.Apply(localAnchor);
        run.Color = color;
        list.AddText(run);
    }

    private static Color Fade(Color c, float factor) => new(c.R, c.G, c.B, (byte)(c.A * factor));

    /// <summary>Lays the string out again only when something that shapes it changed.</summary>
    private void Layout(TextMetrics metrics, float width)
    {
        string text = Value ?? "";
        if (ReferenceEquals(text, laidOutText) && metrics == laidOutMetrics && FontSize == laidOutSize && Wrap == laidOutWrap && (!Wrap || width == laidOutWidth)) return;
        TextLayout.Break(text, metrics, FontSize, width, Wrap, lines);
        // The drawn lines are cut once per change of the text, not every frame.
        lineStrings.Clear();
        foreach (var line in lines) lineStrings.Add(line.Start == 0 && line.Length == text.Length ? text : text.Substring(line.Start, line.Length));
        laidOutText = text;
        laidOutMetrics = metrics;
        laidOutSize = FontSize;
        laidOutWidth = width;
        laidOutWrap = Wrap;
    }
}
