using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>How a quad is filled: a texture repeated <see cref="mainTextureScale"/> times and shifted by <see cref="mainTextureOffset"/> (in repeats), and a tint.</summary>
public sealed class Material
{
    public Texture? mainTexture;
    public Color color = Color.White;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;

    public Material Clone() => (Material)MemberwiseClone();
}
