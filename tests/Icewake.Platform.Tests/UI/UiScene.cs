using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.UI;

/// <summary>An engine with one canvas and pointers the test moves by hand.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Engine = new Engine { ScreenSize = new Point(width, height) };
        Ui = UiModule.Of(Engine);
        Ui.Pointers = Pointers;
        Canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public Engine Engine { get; }

    public UiModule Ui { get; }

    public TestPointers Pointers { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>An element under <paramref name="parent"/> (the canvas when null).</summary>
    public RectTransform Element(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? position = null, Vector2? size = null, Vector2? pivot = null)
    {
        var rt = Engine.CreateObject(name, parent ?? Canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rt.AnchorMax = anchorMax ?? rt.AnchorMin;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size ?? new Vector2(100);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>An element with a plain image, so pointers hit it.</summary>
    public Image Box(string name, Transform? parent = null, Vector2? position = null, Vector2? size = null)
    {
        var rt = Element(name, parent, position: position, size: size);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>Holds a pointer at <paramref name="at"/> (or lifts it) and runs one frame.</summary>
    public void Pointer(Vector2 at, bool down, int id = 0)
    {
        Pointers.Set(id, at, down);
        Engine.Tick();
    }

    public void Dispose() => Engine.Dispose();
}

internal sealed class TestPointers : IUiPointerSource
{
    private readonly Dictionary<int, PointerState> current = new();

    public void Set(int id, Vector2 position, bool down) => current[id] = new PointerState(id, position, down);

    public void Remove(int id) => current.Remove(id);

    public void GetPointers(List<PointerState> into) => into.AddRange(current.Values);
}
