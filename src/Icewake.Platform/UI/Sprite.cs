using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>A region of a sprite sheet as the interface draws it. Stands in until sprites from the renderer arrive.</summary>
public sealed class Sprite
{
    public Sprite(string name, object? texture, Point textureSize, Rectangle region, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        TextureSize = textureSize;
        Region = region;
        Border = border;
    }

    public string Name { get; }

    /// <summary>The sheet, as the renderer knows it.</summary>
    public object? Texture { get; }

    public Point TextureSize { get; }

    /// <summary>Pixels of the sheet, y down from its top.</summary>
    public Rectangle Region { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Texture coordinates of the region: lower-left and upper-right corners (texture y runs down).</summary>
    public (Vector2 Min, Vector2 Max) Uv => (
        new Vector2(Region.Left / (float)TextureSize.X, Region.Bottom / (float)TextureSize.Y),
        new Vector2(Region.Right / (float)TextureSize.X, Region.Top / (float)TextureSize.Y));
}
