using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Menu;

/// <summary>Aspect-ratio tests for the many shapes of portrait phone the game runs on.</summary>
public static class ScalingUtility
{
    /// <summary>Screens narrower than 6:11 (a portrait phone longer than 11 : 6) count as ultrawide.</summary>
    public const float UltrawideRatio = 6f / 11f;

    /// <summary>The running engine's screen is longer than 11 : 6.</summary>
    public static bool IsUltrawide => IsUltrawideScreen(Engine.Current.ScreenSize);

    /// <summary>Width over height, in single precision as the layout works in.</summary>
    public static float AspectRatio(Point screen) => (float)screen.X / screen.Y;

    public static bool IsUltrawideScreen(Point screen) => AspectRatio(screen) < UltrawideRatio;
}
