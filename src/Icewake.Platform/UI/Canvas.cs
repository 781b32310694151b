using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// The top of an interface drawn as a screen-space overlay above the world. Its layout is authored for
/// <see cref="ReferenceResolution"/> (portrait) and scaled to the window, so anchored layouts hold on every
/// aspect ratio; element world positions under it are screen pixels, the space pointer positions use.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RectTransform? rectTransform;
    private CanvasRenderer? canvasRenderer;
    private int sortingOrder;

    /// <summary>The screen size the layout is authored for, in pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales with the window's width, 1 with its height, between: a blend of both.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Canvases with a higher order draw above, and take pointers before, those with a lower one.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            if (canvasRenderer is not null) canvasRenderer.sortingOrder = value;
        }
    }

    /// <summary>Screen pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => CanvasScaling.ScaleFactor(Engine.ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    public RectTransform RectTransform => rectTransform ??= UiElements.RectOf(GameObject);

    /// <summary>A canvas nested in another element is part of that element's canvas, not an overlay of its own.</summary>
    public bool IsRootCanvas => RectTransform.ParentRect is null;

    protected override void Awake()
    {
        rectTransform = UiElements.RectOf(GameObject);
        canvasRenderer = GetComponent<CanvasRenderer>() ?? GameObject.AddComponent<CanvasRenderer>();
        canvasRenderer.Canvas = this;
        canvasRenderer.sortingOrder = sortingOrder;
    }

    protected override void OnEnable() => UiModule.Of(Engine).Register(this);

    protected override void OnDisable() => UiModule.Of(Engine).Unregister(this);

    /// <summary>Covers the whole screen: the transform sits at the screen's centre and scales canvas units to pixels.</summary>
    internal void PlaceRoot(RectTransform rt)
    {
        Point screen = Engine.ScreenSize;
        float scale = ScaleFactor;
        var centre = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
        var t = rt.Transform;
        if (t.Position != centre) t.Position = centre;
        var s = new Vector3(scale, scale, 1);
        if (t.LocalScale != s) t.LocalScale = s;
        if (t.LocalRotation != 0) t.LocalRotation = 0;
        Vector2 size = new(screen.X / scale, screen.Y / scale);
        rt.SetRootRect(new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y));
        rt.ToScreen = Affine.FromTransform(new Vector2(centre.X, centre.Y), 0, new Vector2(scale));
    }
}

/// <summary>How a reference layout scales to a window.</summary>
public static class CanvasScaling
{
    /// <summary>
    /// Blends the width and height ratios in log space, so matching halfway between a window twice as wide
    /// and one twice as tall gives the same scale both ways.
    /// </summary>
    public static float ScaleFactor(Point screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        double logW = Math.Log2(screen.X / reference.X);
        double logH = Math.Log2(screen.Y / reference.Y);
        return (float)Math.Pow(2, logW + (logH - logW) * match);
    }
}
