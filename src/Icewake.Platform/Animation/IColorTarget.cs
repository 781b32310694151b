using Microsoft.Xna.Framework;

namespace Icewake.Platform.Animation;

/// <summary>Something with a colour an animation can change: interface graphics, sprites.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
