using Icewake.Platform.Animation;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>Draws a sprite at the object's place, tinted by <see cref="color"/>, optionally mirrored about its pivot.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? sprite;
    public Color color = Color.White;

    /// <summary>The tint, for animations' colour and alpha tracks.</summary>
    Color IColorTarget.Color
    {
        get => color;
        set => color = value;
    }

    public bool flipX;
    public bool flipY;

    // The corners in the world, kept until the transform, sprite or mirroring changes: most sprites stand still,
    // and a sprite off the screen then costs a comparison or two.
    private int cornersVersion = -1;
    private Sprite? cornersSprite;
    private bool cornersFlipX, cornersFlipY;
    private Vector3 bl, br, tr, tl;
    private Vector2 min, max;

    internal override bool OutsideView(RenderBuilder builder)
    {
        if (sprite is null || color.A == 0) return true;
        UpdateCorners(sprite);
        return !builder.IsVisible(min, max);
    }

    internal override void Render(RenderBuilder builder)
    {
        var s = sprite;
        if (s is null || color.A == 0) return;
        UpdateCorners(s);
        if (!builder.IsVisible(min, max)) return;
        var c = RenderBuilder.Premultiply(color);
        Vector2 uv0 = s.UvTopLeft, uv1 = s.UvBottomRight;
        // Texture rows run top-down: the sprite's bottom edge is at uv1.Y.
        builder.AddQuad(s.Texture, false,
            new RenderVertex(bl, c, new Vector2(uv0.X, uv1.Y)),
            new RenderVertex(br, c, new Vector2(uv1.X, uv1.Y)),
            new RenderVertex(tr, c, new Vector2(uv1.X, uv0.Y)),
            new RenderVertex(tl, c, new Vector2(uv0.X, uv0.Y)));
    }

    private void UpdateCorners(Sprite s)
    {
        var t = Transform;
        int version = t.WorldVersion;
        if (version == cornersVersion && ReferenceEquals(s, cornersSprite) && flipX == cornersFlipX && flipY == cornersFlipY) return;
        var place = WorldPlacement.Of(t);
        float x0 = s.LocalMin.X, x1 = s.LocalMax.X, y0 = s.LocalMin.Y, y1 = s.LocalMax.Y;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        bl = place.Apply(x0, y0);
        br = place.Apply(x1, y0);
        tr = place.Apply(x1, y1);
        tl = place.Apply(x0, y1);
        min = new Vector2(Math.Min(Math.Min(bl.X, br.X), Math.Min(tr.X, tl.X)), Math.Min(Math.Min(bl.Y, br.Y), Math.Min(tr.Y, tl.Y)));
        max = new Vector2(Math.Max(Math.Max(bl.X, br.X), Math.Max(tr.X, tl.X)), Math.Max(Math.Max(bl.Y, br.Y), Math.Max(tr.Y, tl.Y)));
        cornersVersion = version;
        cornersSprite = s;
        cornersFlipX = flipX;
        cornersFlipY = flipY;
    }
}
