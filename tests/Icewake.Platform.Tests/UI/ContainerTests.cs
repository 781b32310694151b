/*
 * Checks how horizontal and vertical layout groups place their children and, when fitted, size
 * themselves. Each test builds a UiScene, changes elements or their parents, ticks the engine so
 * that layout runs, and only then reads ScreenRect. Screen y grows upwards, so YMax is an
 * element's top edge. The canvas is 1920 units high and its centre lies at y 960, which is where
 * the expected numbers come from.
 */
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.UI;

public class ContainerTests
{
    /// <summary>Two rows of power-up icons: moving an icon between them is all it takes for both to close up.</summary>
    [Fact]
    public void MovingAChildInReLaysBothContainers()
    {
        using var ui = new UiScene();
        var active = Row(ui, "Active", y: 300);
        var waiting = Row(ui, "Waiting", y: -300);
        var shield = ui.Element("Shield", waiting, size: new Vector2(80, 80));
        var boost = ui.Element("Boost", waiting, size: new Vector2(120, 80));
        ui.Engine.Tick();
        // Boost starts after the padding, the 80-wide shield and one gap: 10 + 80 + 10 = 100.
        Assert.Equal(new[] { 10f, 100f }, new[] { Left(shield), Left(boost) }); // padding 10, spacing 10

        // Nothing asks for a new layout; changing the parent must be enough for both the row left
        // and the row joined to update on the next tick.
        shield.Transform.SetParent(active);
        ui.Engine.Tick();

        Assert.Equal(10f, Left(shield));
        Assert.Equal(10f, Left(boost));
        Assert.Equal(ui.Canvas.Transform.Find("Active")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.YMax - 10, shield.ScreenRect.YMax, 3);
    }

    /// <summary>
    /// Here left is a distance in canvas units but top is a percentage of the free height. A
    /// 100-wide child in 400 leaves 300 free, so centring gives 150.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 150f, 50f)]
    [InlineData(TextAnchor.LowerRight, 300f, 100f)]
    public void VerticalContainerAlignsItsColumnAndSkipsInactiveChildren(TextAnchor alignment, float left, float top)
    {
        using var ui = new UiScene();
        var column = ui.Element("Column", anchorMin: new Vector2(0, 1), pivot: new Vector2(0, 1), size: new Vector2(400, 300));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildAlignment = alignment;
        group.Spacing = 20;
        var a = ui.Element("A", column.Transform, size: new Vector2(100, 60));
        // At 500 tall it would overfill the container, so counting it would plainly shift both
        // visible children.
        var hidden = ui.Element("Hidden", column.Transform, size: new Vector2(100, 500));
        var b = ui.Element("B", column.Transform, size: new Vector2(100, 60));
        hidden.GameObject.SetActive(false);
        ui.Engine.Tick();

        // The column is 60 + 20 + 60 = 140 tall inside a 400×300 container at the canvas's top-left corner.
        float containerTop = 1920;
        Assert.Equal(left, a.ScreenRect.XMin, 3);
        // Free height is 300 - 140 = 160. For MiddleCenter, 50 percent of it is 80, which puts the
        // top of A at 1840.
        Assert.Equal(containerTop - top * (300 - 140) / 100f, a.ScreenRect.YMax, 3);
        Assert.Equal(a.ScreenRect.YMin - 20, b.ScreenRect.YMax, 3);
    }

    /// <summary>A result panel: as tall as its headline, the rows on show and the padding, about its centre.</summary>
    [Fact]
    public void AFittingColumnGrowsAndShrinksWithItsChildren()
    {
        using var ui = new UiScene();
        var panel = ui.Element("Panel", position: new Vector2(0, 200), size: new Vector2(900, 1000));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        // Fitting replaces the height of 1000 given above, while the width is left out of the
        // checks.
        group.FitToChildren = true;
        group.Padding = new RectOffset { Top = 70, Bottom = 60 };
        group.Spacing = 40;
        var headline = ui.Element("Headline", panel.Transform, size: new Vector2(800, 110));
        var diamonds = ui.Element("Diamonds", panel.Transform, size: new Vector2(800, 300));
        var buttons = ui.Element("Buttons", panel.Transform, size: new Vector2(800, 190));
        ui.Engine.Tick();

        Assert.Equal(70 + 110 + 40 + 300 + 40 + 190 + 60, panel.ScreenRect.Height, 3);
        // The panel keeps its centre, 200 above the middle of the canvas, so a change in height is
        // shared between top and bottom.
        Assert.Equal(960 + 200, panel.ScreenRect.Center.Y, 3);
        Assert.Equal(panel.ScreenRect.YMin + 60, buttons.ScreenRect.YMin, 3);

        // Hiding this row removes its 300 and also one gap of 40, taking the panel from 810 to
        // 470.
        diamonds.GameObject.SetActive(false);
        ui.Engine.Tick();

        Assert.Equal(70 + 110 + 40 + 190 + 60, panel.ScreenRect.Height, 3);
        Assert.Equal(headline.ScreenRect.YMin - 40, buttons.ScreenRect.YMax, 3);
        Assert.Equal(panel.ScreenRect.YMin + 60, buttons.ScreenRect.YMin, 3);
    }

    /// <summary>
    /// Makes a 600 by 100 row with padding on the left and top only and returns its Transform,
    /// ready to serve as a parent.
    /// </summary>
    private static Icewake.Platform.Core.Transform Row(UiScene ui, string name, float y)
    {
        var row = ui.Element(name, position: new Vector2(0, y), size: new Vector2(600, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset { Left = 10, Top = 10 };
        group.Spacing = 10;
        return row.Transform;
    }

    /// <summary>Distance of the element's left edge from its row's left edge, in canvas units (scale 1 here).</summary>
    private static float Left(RectTransform rt) => rt.ScreenRect.XMin - rt.ParentRect!.ScreenRect.XMin;
}
