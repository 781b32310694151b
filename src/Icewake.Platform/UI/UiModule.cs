using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// The interface of one engine: its canvases, the layout pass, the pointer routing and the frame's draw list.
/// At frame start it lays out and routes the pointers from <see cref="Pointers"/> (before any behaviour runs);
/// at drawing time it lays out again and rebuilds <see cref="DrawList"/> for the renderer to draw above the world.
/// </summary>
public sealed class UiModule : IEngineModule, IDisposable
{
    private readonly List<Canvas> canvases = new();
    private readonly List<PointerState> pointerStates = new();
    private readonly List<HitEntry> hitOrder = new();
    private int builtFrame = -1;

    public UiModule(IUiPointerSource? pointers = null)
    {
        Pointers = pointers;
        Events = new EventSystem(this);
    }

    public EventSystem Events { get; }

    /// <summary>Where pointers come from; null: the engine's input module, if it has one.</summary>
    public IUiPointerSource? Pointers { get; set; }

    private readonly Dictionary<Font, TrueTypeMetrics> metrics = new(ReferenceEqualityComparer.Instance);
    private readonly FixedWidthMetrics noFontMetrics = new();
    private Font? defaultFont;
    private bool defaultFontLooked;
    private Engine? engine;

    /// <summary>The font of text labels that name none: the set one, else the game's default font when content is loaded.</summary>
    public Font? DefaultFont
    {
        get
        {
            if (defaultFont is null && !defaultFontLooked && engine is not null)
            {
                defaultFontLooked = true;
                var assets = RenderSystem.Of(engine)?.Assets;
                if (assets?.ContentDir is not null) defaultFont = assets.DefaultFont;
            }
            return defaultFont;
        }
        set => defaultFont = value;
    }

    /// <summary>Measures every text with these metrics instead of its font's (tests that need round numbers).</summary>
    public TextMetrics? MetricsOverride { get; set; }

    /// <summary>How text in <paramref name="font"/> (null: the default font) is measured.</summary>
    public TextMetrics MetricsFor(Font? font)
    {
        if (MetricsOverride is not null) return MetricsOverride;
        font ??= DefaultFont;
        if (font is null) return noFontMetrics;
        if (!metrics.TryGetValue(font, out var m)) metrics[font] = m = new TrueTypeMetrics(font);
        return m;
    }

    /// <summary>The interface of the last drawn frame, back to front, in screen pixels.</summary>
    public UiDrawList DrawList { get; } = new();

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The engine's interface (see <see cref="Engine.ModuleOrCreate{T}"/>).</summary>
    public static UiModule Of(Engine engine)
    {
        var ui = engine.ModuleOrCreate(_ => new UiModule());
        ui.engine ??= engine;
        return ui;
    }

    public void FrameStart(Engine engine)
    {
        pointerStates.Clear();
        if (Pointers is not null) Pointers.GetPointers(pointerStates);
        else if (InputSystem.Of(engine) is { } input) ReadTouches(input, pointerStates);
        else return;
        Layout(engine, draw: false);
        Events.Process(pointerStates);
    }

    public void Draw(Engine engine)
    {
        var render = RenderSystem.Of(engine);
        if (render is { BuildsFrames: false }) return;
        long start = Diagnostics.FrameStats.Timestamp();
        BuildDrawList(engine);
        render?.AddDrawTime(start);
    }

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

    public void Dispose()
    {
        foreach (var m in metrics.Values) m.Dispose();
        metrics.Clear();
    }

    /// <summary>The fingers (pointer 0 is also the mouse's button) as this frame's input module sampled them; a lift counts as up.</summary>
    private static void ReadTouches(InputSystem input, List<PointerState> into)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            into.Add(new PointerState(t.FingerId, t.Position, t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)));
        }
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
            if (draw) DrawList.BeginCanvas(canvas);
            Visit(root.GameObject, root, 1f, true, canvas.ScaleFactor, draw);
            if (draw) DrawList.EndCanvas();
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
