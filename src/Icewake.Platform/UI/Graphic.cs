using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>An element that draws something in its rectangle and can be hit by pointers.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this element (and so whatever handles them above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour multiplied over <see cref="Color"/> by controls showing their state (pressed, disabled).</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => rectTransform ??= UiElements.RectOf(GameObject);

    protected override void Awake() => rectTransform = UiElements.RectOf(GameObject);

    /// <summary>Adds this element's triangles and text to the frame's draw list.</summary>
    internal abstract void Populate(UiDrawList list, in DrawContext context);

    /// <summary>The colour to draw with: own colour, state tint and the alpha of the groups above.</summary>
    internal Color FinalColor(float groupAlpha)
    {
        var c = Color.ToVector4() * StateTint.ToVector4();
        c.W *= groupAlpha;
        return new Color(c);
    }
}

/// <summary>Where one element lands on screen this frame.</summary>
internal readonly struct DrawContext(Affine toScreen, Rect rect, float alpha, float canvasScale)
{
    public readonly Affine ToScreen = toScreen;
    public readonly Rect Rect = rect;
    public readonly float Alpha = alpha;

    /// <summary>Screen pixels per canvas unit of the element's canvas, before any animated scale.</summary>
    public readonly float CanvasScale = canvasScale;
}
