/*
 * Checks that horizontal and vertical layout groups place their children by padding, spacing and
 * alignment, and close up when a child leaves or is switched off. Each test builds a UiScene,
 * changes the tree, calls Tick so the containers are laid out, and then reads ScreenRect. Screen y
 * runs upwards, so an element's top edge is its YMax.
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
        // The shield starts after the padding at 10, and the boost at 10 + 80 + 10 = 100.
        Assert.Equal(new[] { 10f, 100f }, new[] { Left(shield), Left(boost) }); // padding 10, spacing 10

        // Only the parent changes. The next Tick has to lay out both rows: the one gaining the
        // shield, and the one where the boost moves from 100 to 10.
        shield.Transform.SetParent(active);
        ui.Engine.Tick();

        Assert.Equal(10f, Left(shield));
        Assert.Equal(10f, Left(boost));
        // The shield's top sits 10 below the top of its new row, so the vertical padding applies
        // to the newcomer too.
        Assert.Equal(ui.Canvas.Transform.Find("Active")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.YMax - 10, shield.ScreenRect.YMax, 3);
    }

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
        // Taller than the container itself and placed between A and B, so counting it would
        // visibly shift both.
        var hidden = ui.Element("Hidden", column.Transform, size: new Vector2(100, 500));
        var b = ui.Element("B", column.Transform, size: new Vector2(100, 60));
        hidden.GameObject.SetActive(false);
        ui.Engine.Tick();

        // The column is 60 + 20 + 60 = 140 tall inside a 400×300 container at the canvas's top-left corner.
        float containerTop = 1920;
        Assert.Equal(left, a.ScreenRect.XMin, 3);
        Assert.Equal(containerTop - top * (300 - 140) / 100f, a.ScreenRect.YMax, 3);
        // Exactly one spacing separates A and B: the hidden child leaves neither its height nor a
        // second gap.
        Assert.Equal(a.ScreenRect.YMin - 20, b.ScreenRect.YMax, 3);
    }

    /// <summary>
    /// A 600×100 row at height y from its anchor, with padding on the left and top only. It returns
    /// the Transform, ready to be used as a parent.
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
