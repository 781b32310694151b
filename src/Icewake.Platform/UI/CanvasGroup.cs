using Icewake.Platform.Core;

namespace Icewake.Platform.UI;

/// <summary>Fades an element and everything under it together, and can let pointers pass through it.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, nothing below is hit by pointers.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
