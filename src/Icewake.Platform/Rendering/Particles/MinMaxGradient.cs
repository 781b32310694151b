using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>A start colour: one colour, or a random pick between two (one random blend factor for all channels).</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color color)
    {
        colorMin = color;
        colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        colorMin = min;
        colorMax = max;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    /// <summary>The colour at blend factor <paramref name="t"/> (0 = min, 1 = max).</summary>
    public readonly Color Evaluate(float t) => Color.Lerp(colorMin, colorMax, t);
}
