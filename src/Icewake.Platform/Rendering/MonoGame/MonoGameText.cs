/*
 * Turns strings into quads of the frame being built. AddText measures the line, stores the
 * alignment offsets, rotation and placement in fields, then lets the font library draw; the
 * library calls back DrawQuad for each glyph, which reads those fields through Map and adds to the
 * current builder. The fields hold one line of text at a time, so calls must not overlap. Font
 * systems and atlas wrappers are created on first need and kept.
 */
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Icewake.Platform.Rendering.MonoGame;

/// <summary>
/// Text through FontStashSharp: glyphs are rasterised into its atlas on first use; each glyph quad it lays out
/// is mapped from text pixels (y down) into the pass and joins the frame's batches like any sprite.
/// </summary>
internal sealed class MonoGameText(MonoGameRenderer renderer, GraphicsDevice device) : ITextRasterizer, IFontStashRenderer2, IDisposable
{
    private readonly Dictionary<Font, FontSystem> systems = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, Texture> atlases = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(Font, float)> warm = new();
    /// <summary>
    /// Set only while AddText draws; when null, DrawQuad drops the quads it is given.
    /// </summary>
    private RenderBuilder? builder;
    private TextPlacement placement;
    private float offsetX, offsetY, cos = 1, sin;

    public GraphicsDevice GraphicsDevice => device;

    public void AddText(RenderBuilder target, Font font, float pixelSize, string text, in TextPlacement where)
    {
        var f = FontOf(font, pixelSize);
        Vector2 size = f.MeasureString(text);
        offsetX = where.Alignment switch { TextAlignment.Left => 0, TextAlignment.Right => -size.X, _ => -size.X * 0.5f };
        offsetY = -f.LineHeight * 0.5f;
        double r = where.RotationDegrees * (Math.PI / 180.0);
        cos = (float)Math.Cos(r);
        sin = (float)Math.Sin(r);
        builder = target;
        placement = where;
        // White is only a filler: Map ignores the vertex colour and takes the placement's.
        f.DrawText(this, text, Vector2.Zero, Color.White);
        builder = null;
    }

    public Vector2 Measure(Font font, float pixelSize, string text)
    {
        var f = FontOf(font, pixelSize);
        return new Vector2(f.MeasureString(text).X, f.LineHeight);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (builder is null) return;
        var atlas = AtlasOf(texture);
        builder.AddQuad(atlas, false, Map(bottomLeft), Map(bottomRight), Map(topRight), Map(topLeft));
    }

    /// <summary>
    /// Atlas textures were registered with the renderer by Wrap, and its own Dispose releases them.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in systems.Values) s.Dispose();
        systems.Clear();
    }

    private RenderVertex Map(in VertexPositionColorTexture v)
    {
        // Text pixels grow rightward and downward from the line's top-left; the pass's y grows upward.
        float x = (v.Position.X + offsetX) * placement.UnitsPerPixel;
        // With a line height of 20, offsetY is -10, so the line's top (0) lands 10 pixels above
        // the anchor and its bottom (20) lands 10 below.
        float y = -(v.Position.Y + offsetY) * placement.UnitsPerPixel;
        var p = new Vector3(placement.Anchor.X + x * cos - y * sin, placement.Anchor.Y + x * sin + y * cos, 0);
        return new RenderVertex(p, placement.Color, v.TextureCoordinate);
    }

    private DynamicSpriteFont FontOf(Font font, float pixelSize)
    {
        if (!systems.TryGetValue(font, out var system))
        {
            // Premultiplied glyphs match the renderer's AlphaBlend state.
            system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
            system.AddFont(font.Data);
            systems[font] = system;
        }
        var f = system.GetFont(pixelSize);
        // Add returns true only the first time a font and size meet.
        if (warm.Add((font, pixelSize)))
        {
            // Digits rasterised and their pairs measured now, so a clock meeting new ones allocates nothing later.
            var keep = builder;
            // Without a builder the draw still fills the atlas but puts no quads in the frame.
            builder = null;
            f.MeasureString(UI.TextMetrics.NumberPairs);
            f.DrawText(this, UI.TextMetrics.NumberPairs, Vector2.Zero, Color.White);
            builder = keep;
        }
        return f;
    }

    private Texture AtlasOf(Texture2D native)
    {
        if (!atlases.TryGetValue(native, out var texture))
        {
            // Wrap makes a new Texture on each call, so the result is kept to give one atlas one
            // identity.
            texture = renderer.Wrap(native, "font-atlas-" + atlases.Count);
            atlases[native] = texture;
        }
        return texture;
    }
}
