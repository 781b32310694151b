/*
 * Builds a fixed interface layout whose picture can be compared with known positions and colours.
 * Build creates the camera, the canvas and a panel, then hangs the title, bar, dial, icon row and
 * button under that panel. Element makes a positioned RectTransform and Image adds a picture to
 * one; Build then adjusts anchors, fill and layout on what they return. The public fields hold the
 * numbers Build uses, so changing one moves the scene and what is expected of it together.
 */
using Icewake.Platform.Animation;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.TestScenes;

/// <summary>
/// One of each interface element at places the interface render test knows (canvas units of a 1080×1920
/// layout, from the screen's centre): a nine-slice panel, an outlined title on two lines, a bar filled to 60%,
/// a radial dial, a row container whose middle icon was moved in from another container, and a button.
/// Needs the "uitest" atlas and the default font in the content folder.
/// </summary>
internal static class UiShowcaseScene
{
    public static readonly Color Background = new(20, 30, 60);
    public static readonly Color BarBack = new(60, 60, 60);
    /// <summary>
    /// Positions are relative to the parent. The panel sits on the canvas and the bar, row and
    /// button sit on the panel, so BarCentre (0, 100) lands at (0, 200) from the canvas centre, and
    /// the row at 100 - 150 = -50.
    /// </summary>
    public static readonly Vector2 PanelCentre = new(0, 100);
    public static readonly Vector2 PanelSize = new(800, 900);
    public static readonly Vector2 BarCentre = new(0, 100);
    public static readonly Vector2 BarSize = new(600, 60);
    public const float BarFill = 0.6f;
    public static readonly Vector2 RowCentre = new(0, -150);
    public static readonly Vector2 IconSize = new(100, 100);
    public const float IconSpacing = 20;
    public static readonly Vector2 ButtonCentre = new(0, -330);
    public static readonly Vector2 ButtonSize = new(400, 120);

    public static void Build(Engine engine, Scene scene)
    {
        // The engine must already have its render system installed; without one this line throws.
        var assets = RenderSystem.Of(engine)!.Assets;
        var camera = engine.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.backgroundColor = Background;

        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        var panel = Image(engine, canvas.Transform, "Panel", PanelCentre, PanelSize, assets.GetSprite("uitest/panel"));
        panel.Type = ImageType.Sliced;
        panel.PixelsPerUnitMultiplier = 0.25f; // the 6-pixel border drawn 24 units thick

        // Anchored along the panel's whole top edge, so the width is an offset from the panel's:
        // 800 - 60 = 740 units. The height is a plain 180, and with the pivot at the top the title
        // starts 30 units below the edge.
        var title = Element(engine, panel.Transform, "Title", new Vector2(0, -30), new Vector2(-60, 180));
        title.AnchorMin = new Vector2(0, 1);
        title.AnchorMax = Vector2.One;
        title.Pivot = new Vector2(0.5f, 1);
        var text = title.GameObject.AddComponent<Text>();
        text.Value = "ICE HUD\nsecond line";
        text.FontSize = 64;
        text.Alignment = TextAnchor.UpperCenter;
        text.Color = new Color(255, 220, 60);
        text.OutlineWidth = 3;
        text.OutlineColor = new Color(10, 20, 40);

        var bar = Image(engine, panel.Transform, "Bar", BarCentre, BarSize, null);
        bar.Color = BarBack;
        // Zero size with anchors from corner to corner makes the fill cover the bar exactly. The
        // fill amount then cuts what is shown: 0.6 of 600 units is 360.
        var fill = Image(engine, bar.Transform, "Fill", Vector2.Zero, Vector2.Zero, assets.GetSprite("uitest/bar"));
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = BarFill;

        var dial = Image(engine, panel.Transform, "Dial", new Vector2(0, 230), new Vector2(90, 90), assets.GetSprite("uitest/white"));
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = FillOrigin.Top;
        // 0.7 of a full circle, a sweep of 252 degrees starting from the top.
        dial.FillAmount = 0.7f;

        // A second container that exists to give Icon B a different first parent, so the scene
        // exercises moving a child between layout groups.
        var waiting = Element(engine, panel.Transform, "Waiting", new Vector2(0, -250), new Vector2(600, 10));
        waiting.GameObject.AddComponent<HorizontalLayoutGroup>();
        var row = Element(engine, panel.Transform, "Row", RowCentre, new Vector2(600, 120));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = IconSpacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var icon = assets.GetSprite("uitest/icon");
        // The icons get no position of their own, as the layout group places them. Three icons of
        // 100 with two gaps of 20 take 340 of the row's 600 units.
        Image(engine, row.Transform, "Icon A", Vector2.Zero, IconSize, icon);
        var moved = Image(engine, waiting.Transform, "Icon B", Vector2.Zero, IconSize, icon);
        Image(engine, row.Transform, "Icon C", Vector2.Zero, IconSize, icon);
        // Inactive, so it tests that a hidden child leaves the visible icons centred.
        Image(engine, row.Transform, "Hidden", Vector2.Zero, IconSize, icon).GameObject.SetActive(false);
        moved.Transform.SetParent(row.Transform);
        // Icon C and the hidden icon are already in the row, so index 1 is what puts Icon B
        // between A and C.
        moved.Transform.SetSiblingIndex(1);

        var button = Image(engine, panel.Transform, "Button", ButtonCentre, ButtonSize, assets.GetSprite("uitest/button"));
        var press = button.GameObject.AddComponent<Button>();
        // Stretched over the button by its anchors, like the bar's fill, so the text centres on
        // the button whatever ButtonSize is.
        var label = Element(engine, button.Transform, "Label", Vector2.Zero, Vector2.Zero);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        var labelText = label.GameObject.AddComponent<Text>();
        labelText.Value = "PLAY";
        labelText.FontSize = 56;
        labelText.Alignment = TextAnchor.MiddleCenter;
        // A click shows in two places, the changed label in the picture and a line in the log, so
        // either can confirm it.
        press.OnClick.Add(BoundCall.Of(press, () =>
        {
            labelText.Value = "PLAYED";
            engine.Log.Info("button clicked");
        }));

        // A pulse on real time, so the picture is the same whatever the time scale.
        var pulse = new AnimationClip("pulse", [new AnimationTrack("", AnimatedProperty.Rotation, [new Keyframe(0, Vector4.Zero), new Keyframe(1, new Vector4(360, 0, 0, 0))])], loop: true);
        // Sits on the dial, so the dial is what turns. The clip's last key, 360, is the same angle
        // as its first, 0, so the loop joins without a jump.
        var spin = dial.GameObject.AddComponent<Animator>();
        spin.UseUnscaledTime = true;
        spin.Controller = AnimatorController.ForClip(pulse);
        spin.Enabled = false;
        spin.Enabled = true;
    }

    /// <summary>
    /// Leaves anchors and pivot at their defaults; callers that want stretching set them on the
    /// returned transform, and size then counts as an offset from the anchored area.
    /// </summary>
    private static RectTransform Element(Engine engine, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The sprite may be null, as for the bar, which is given just a colour.
    /// </summary>
    private static Image Image(Engine engine, Transform parent, string name, Vector2 position, Vector2 size, Sprite? sprite)
    {
        var image = Element(engine, parent, name, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }
}
