using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (panels, buttons).</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the sprite is shown (timer bars, progress).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, like a clock hand.</summary>
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: the edge the sweep starts from.</summary>
public enum FillOrigin
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}

/// <summary>Draws a sprite (or a plain colour without one) in the element's rectangle.</summary>
public sealed partial class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set; buttons use it for their pressed and disabled looks.</summary>
    public Sprite? OverrideSprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, kept within 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sheet pixels per canvas unit for nine-slice borders; 2 draws a border half as thick.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>The sprite drawn this frame.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } s) RectTransform.SetSize(new Vector2(s.Rect.Width, s.Rect.Height));
    }

    internal override void Populate(UiDrawList list, in DrawContext context)
    {
        var color = FinalColor(context.Alpha);
        if (color.A == 0) return;
        var sprite = ActiveSprite;
        // Texture y runs down: the rectangle's lower-left corner samples the region's bottom-left.
        var quad = sprite is null ? new UvRect(context.Rect, new Vector2(0, 1), new Vector2(1, 0)) : SpriteQuad(context.Rect, sprite);
        var texture = sprite?.Texture ?? Texture.White;
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(list, context, quad, sprite, texture, color);
                break;
            case ImageType.Filled:
                AddFilled(list, context, quad, texture, color);
                break;
            default:
                AddQuad(list, context.ToScreen, quad, texture, color);
                break;
        }
    }

    /// <summary>
    /// The sprite's region, half a texel in from each edge: a magnified image then never blends in its atlas
    /// neighbours' pixels along its border.
    /// </summary>
    private static UvRect SpriteQuad(in Rect rect, Sprite sprite)
    {
        var halfTexel = new Vector2(0.5f / sprite.Texture.Width, 0.5f / sprite.Texture.Height);
        var lowerLeft = new Vector2(sprite.UvTopLeft.X + halfTexel.X, sprite.UvBottomRight.Y - halfTexel.Y);
        var upperRight = new Vector2(sprite.UvBottomRight.X - halfTexel.X, sprite.UvTopLeft.Y + halfTexel.Y);
        return new UvRect(rect, lowerLeft, upperRight);
    }

    private void AddFilled(UiDrawList list, in DrawContext context, UvRect quad, Texture texture, Color color)
    {
        if (fillAmount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                AddQuad(list, context.ToScreen, FillOrigin == FillOrigin.Right ? quad.SliceX(1 - fillAmount, 1) : quad.SliceX(0, fillAmount), texture, color);
                break;
            case FillMethod.Vertical:
                AddQuad(list, context.ToScreen, FillOrigin == FillOrigin.Top ? quad.SliceY(1 - fillAmount, 1) : quad.SliceY(0, fillAmount), texture, color);
                break;
            default:
                AddRadial(list, context.ToScreen, quad, texture, color);
                break;
        }
    }

    private void AddSliced(UiDrawList list, in DrawContext context, UvRect quad, Sprite sprite, Texture texture, Color color)
    {
        var r = context.Rect;
        float unit = PixelsPerUnitMultiplier > 0 ? 1f / PixelsPerUnitMultiplier : 1f;
        Vector4 b = sprite.Border * unit;
        // A rectangle smaller than its two borders shrinks them in proportion rather than overlapping.
        float fitX = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1f;
        float fitY = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { 0, b.X * fitX / r.Width, 1 - b.Z * fitX / r.Width, 1 };
        Span<float> ys = stackalloc float[] { 0, b.Y * fitY / r.Height, 1 - b.W * fitY / r.Height, 1 };
        var region = sprite.Rect;
        Span<float> us = stackalloc float[] { 0, sprite.Border.X / region.Width, 1 - sprite.Border.Z / region.Width, 1 };
        Span<float> vs = stackalloc float[] { 0, sprite.Border.Y / region.Height, 1 - sprite.Border.W / region.Height, 1 };
        if (r.Width <= 0 || r.Height <= 0) return;
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                AddQuad(list, context.ToScreen, quad.Slice(xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1]), texture, color);
            }
        }
    }

    private static void AddQuad(UiDrawList list, in Affine toScreen, in UvRect q, Texture texture, Color color)
    {
        list.AddQuad(texture,
            new UiVertex(toScreen.Apply(new Vector2(q.Rect.XMin, q.Rect.YMin)), new Vector2(q.UvMin.X, q.UvMin.Y), color),
            new UiVertex(toScreen.Apply(new Vector2(q.Rect.XMin, q.Rect.YMax)), new Vector2(q.UvMin.X, q.UvMax.Y), color),
            new UiVertex(toScreen.Apply(new Vector2(q.Rect.XMax, q.Rect.YMax)), new Vector2(q.UvMax.X, q.UvMax.Y), color),
            new UiVertex(toScreen.Apply(new Vector2(q.Rect.XMax, q.Rect.YMin)), new Vector2(q.UvMax.X, q.UvMin.Y), color));
    }
}

/// <summary>A rectangle in element space with the texture coordinates of its lower-left and upper-right corners.</summary>
internal readonly record struct UvRect(Rect Rect, Vector2 UvMin, Vector2 UvMax)
{
    public UvRect SliceX(float from, float to) => Slice(from, 0, to, 1, from, 0, to, 1);

    public UvRect SliceY(float from, float to) => Slice(0, from, 1, to, 0, from, 1, to);

    /// <summary>The part between fractions (x0, y0)–(x1, y1) of the rectangle, with texture fractions (u0, v0)–(u1, v1).</summary>
    public UvRect Slice(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) => new(
        new Rect(Rect.X + Rect.Width * x0, Rect.Y + Rect.Height * y0, Rect.Width * (x1 - x0), Rect.Height * (y1 - y0)),
        UvMin + (UvMax - UvMin) * new Vector2(u0, v0),
        UvMin + (UvMax - UvMin) * new Vector2(u1, v1));

    /// <summary>Texture coordinates of a point given as fractions of the rectangle.</summary>
    public Vector2 UvAt(Vector2 fraction) => UvMin + (UvMax - UvMin) * fraction;

    public Vector2 PointAt(Vector2 fraction) => Rect.Min + Rect.Size * fraction;
}
