using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// A region of a texture drawn as a quad: its pivot (0..1 from the region's bottom-left) sits on the
/// object's position, and <see cref="PixelsPerUnit"/> texture pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rectangle rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        if (rect.Width <= 0 || rect.Height <= 0) throw new ArgumentOutOfRangeException(nameof(rect), $"sprite '{name}' has an empty region");
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite '{name}' needs a positive pixelsPerUnit");
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        float w = rect.Width / pixelsPerUnit, h = rect.Height / pixelsPerUnit;
        LocalMin = new Vector2(-pivot.X * w, -pivot.Y * h);
        LocalMax = LocalMin + new Vector2(w, h);
        UvTopLeft = new Vector2(rect.X / (float)texture.Width, rect.Y / (float)texture.Height);
        UvBottomRight = new Vector2(rect.Right / (float)texture.Width, rect.Bottom / (float)texture.Height);
    }

    /// <summary>"atlas/name" for atlas sprites.</summary>
    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, from the texture's top-left.</summary>
    public Rectangle Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice insets in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => LocalMax - LocalMin;

    /// <summary>Bottom-left corner relative to the pivot, world units.</summary>
    public Vector2 LocalMin { get; }

    public Vector2 LocalMax { get; }

    /// <summary>Texture coordinates of the region's top-left corner (0..1, y down as stored).</summary>
    public Vector2 UvTopLeft { get; }

    public Vector2 UvBottomRight { get; }

    public override string ToString() => Name;
}
