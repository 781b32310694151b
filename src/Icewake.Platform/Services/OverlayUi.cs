/*
 * Builds screens from code as a tree of engine objects: Root makes a parentless canvas, and the
 * other builders hang elements below the transform they are given. Box, Label and TextButton all
 * get their rectangle from Element, directly or through Fill, then add components to the same
 * object. No state is kept here, so the caller holds on to whatever is returned.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Services;

/// <summary>
/// Small builders for the services' own screens (leaderboards, notices). They are drawn in plain colours and
/// the default font, above any interface of the game, and need nothing from the game's content.
/// </summary>
internal static class OverlayUi
{
    public const int OverlaySortingOrder = 100;

    public static readonly Color Ink = new(12, 35, 64);
    public static readonly Color PanelColor = new(236, 246, 252);
    public static readonly Color Dim = new(6, 16, 32, 190);
    public static readonly Color Accent = new(255, 216, 74);
    public static readonly Color ButtonColor = new(30, 96, 150);

    public static Canvas Root(Engine engine, string name, int sortingOrder = OverlaySortingOrder)
    {
        var canvas = engine.CreateObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element at a position from its parent's centre (or its anchors when given).</summary>
    public static RectTransform Element(Engine engine, Transform parent, string name, Vector2 position, Vector2 size,
        Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var rt = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // With only anchorMin given, both anchors meet at that point: (0, 1) alone yields (0, 1)
        // for each, not a stretch to the centre.
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Fill(Engine engine, Transform parent, string name)
    {
        // Anchors at the parent's opposite corners with zero size and offset make the element
        // follow the parent's rectangle.
        var rt = Element(engine, parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        return rt;
    }

    public static Image Box(Engine engine, Transform parent, string name, Vector2 position, Vector2 size, Color color, bool blocksPointers = false)
    {
        var image = Element(engine, parent, name, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointers;
        return image;
    }

    /// <summary>
    /// Takes no position or size: the text spans its parent, so place it by sizing the parent and
    /// choosing the alignment.
    /// </summary>
    public static Text Label(Engine engine, Transform parent, string name, string value, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Fill(engine, parent, name).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = false;
        return text;
    }

    public static Button TextButton(Engine engine, Transform parent, string name, string label, Vector2 position, Vector2 size, Action onClick)
    {
        // The image goes on before the button because Button.Awake looks for a Graphic on its own
        // object to tint, and it must receive pointers for presses to land.
        var image = Box(engine, parent, name, position, size, ButtonColor, blocksPointers: true);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.Add(BoundCall.Of(button, onClick));
        Label(engine, image.Transform, "Label", label, 52, Color.White);
        return button;
    }
}
