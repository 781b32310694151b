namespace Icewake.Platform.UI;

/// <summary>Where text or a container's children sit inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

internal static class TextAnchorMath
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>1 upper, 0.5 middle, 0 lower.</summary>
    public static float Vertical(TextAnchor a) => 1f - (int)a / 3 * 0.5f;
}
