using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// The interface of one engine: its canvases, the layout pass, the pointer routing and the frame's draw list.
/// At frame start it lays out and routes the pointers from <see cref="Pointers"/> (before any behaviour runs);
/// at drawing time it lays out again and rebuilds <see cref="DrawList"/> for the renderer to draw above the world.
/// </summary>
public sealed class UiModule : IEngineModule
{
    private readonly List<Canvas> canvases = new();
    private readonly List<PointerState> pointerStates = new();
    private readonly List<HitEntry> hitOrder = new();
    private int builtFrame = -1;

    public UiModule(IPointerSource? pointers = null)
    {
        Pointers = pointers;
        Events = new EventSystem(this);
    }

    public EventSystem Events { get; }

    /// <summary>Where pointers come from; null: none (headless runs, tests that call <see cref="EventSystem.Process"/>).</summary>
    public IPointerSource? Pointers { get; set; }

    /// <summary>The font of text labels that name none.</summary>
    public Font DefaultFont { get; set; } = new FixedWidthFont();

    /// <summary>The interface of the last drawn frame, back to front, in screen pixels.</summary>
    public UiDrawList DrawList { get; } = new();

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The engine's interface, created on first use.</summary>
    public static UiModule Of(Engine engine)
    {
        var ui = engine.GetModule<UiModule>();
        if (ui is null)
        {
            ui = new UiModule();
            engine.AddModule(ui);
        }
        return ui;
    }

    public void FrameStart(Engine engine)
    {
        if (Pointers is null) return;
        pointerStates.Clear();
        Pointers.GetPointers(pointerStates);
        Layout(engine, draw: false);
        Events.Process(pointerStates);
    }

    public void Draw(Engine engine) => BuildDrawList(engine);

    /// <summary>Lays out every canvas and rebuilds <see cref="DrawList"/>, once per frame however often it is asked.</summary>
    public void BuildDrawList(Engine engine)
    {
        if (builtFrame == engine.Time.FrameCount) return;
        builtFrame = engine.Time.FrameCount;
        Layout(engine, draw: true);
    }

    /// <summary>The top-most element under a screen point that pointers can hit, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        for (int i = hitOrder.Count - 1; i >= 0; i--)
        {
            var entry = hitOrder[i];
            var g = entry.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            if (entry.ToScreen.TryInvert(screenPoint, out var local) && entry.Rect.Contains(local)) return g.GameObject;
        }
        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private void Layout(Engine engine, bool draw)
    {
        if (draw) DrawList.Clear();
        hitOrder.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var root = canvas.RectTransform;
            canvas.PlaceRoot(root);
            Visit(root.GameObject, root, 1f, true, canvas.ScaleFactor, draw);
        }
    }

    /// <summary>Containers first, then the element's own graphics, then its active children in sibling order.</summary>
    private void Visit(GameObject gameObject, RectTransform rt, float alpha, bool hittable, float canvasScale, bool draw)
    {
        var behaviours = gameObject.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsActiveAndEnabled) continue;
            if (b is LayoutGroup group) group.Arrange(rt.CachedRect);
            else if (b is CanvasGroup cg)
            {
                alpha *= cg.Alpha;
                hittable &= cg.BlocksRaycasts;
            }
        }
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (draw) g.Populate(DrawList, new DrawContext(rt.ToScreen, rt.CachedRect, alpha, canvasScale));
            if (hittable && g.RaycastTarget) hitOrder.Add(new HitEntry(g, rt.ToScreen, rt.CachedRect));
        }
        var children = gameObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var childRt = child.GetComponent<RectTransform>();
            if (childRt is null) continue;
            childRt.Apply(rt.CachedRect);
            var t = child.Transform;
            var local = t.LocalPosition;
            childRt.ToScreen = rt.ToScreen.Then(Affine.FromTransform(new Vector2(local.X, local.Y), t.LocalRotation, new Vector2(t.LocalScale.X, t.LocalScale.Y)));
            Visit(child, childRt, alpha, hittable, canvasScale, draw);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort each frame: stable (canvases of one order keep the order they were switched on in),
        // allocation-free, and linear when nothing changed.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private readonly record struct HitEntry(Graphic Graphic, Affine ToScreen, Rect Rect);
}
