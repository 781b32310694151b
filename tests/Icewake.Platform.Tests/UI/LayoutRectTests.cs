using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.UI;

public class LayoutRectTests
{
    /// <summary>
    /// A 200×100 badge anchored to the top-right corner with its pivot there, 40 units in from each edge,
    /// and a bar stretched across the bottom with 20-unit side margins, 60 units tall.
    /// At 1080 wide the canvas is 1:1; at 540 wide every unit is half a pixel; a taller 1080×2400 screen
    /// keeps the width and gains height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.0f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 2400, 1.0f)]
    public void AnchorsAndOffsetsPlaceElementsInScreenPixels(int width, int height, float scale)
    {
        using var ui = new UiScene(width, height);
        var badge = ui.Element("Badge", anchorMin: Vector2.One, pivot: Vector2.One, position: new Vector2(-40, -40), size: new Vector2(200, 100));
        var bar = ui.Element("Bar", anchorMin: Vector2.Zero, anchorMax: new Vector2(1, 0), pivot: new Vector2(0.5f, 0));
        bar.OffsetMin = new Vector2(20, 0);
        bar.OffsetMax = new Vector2(-20, 60);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        AssertRect(new Rect(width - (40 + 200) * scale, height - (40 + 100) * scale, 200 * scale, 100 * scale), badge.ScreenRect);
        AssertRect(new Rect(20 * scale, 0, width - 40 * scale, 60 * scale), bar.ScreenRect);
        Assert.Equal(new Vector2(20, 0), bar.OffsetMin);
        Assert.Equal(new Vector2(-20, 60), bar.OffsetMax);
        Assert.Equal(new Vector2(-40, 60), bar.SizeDelta);
        Assert.Equal(new Vector2(0, 0), bar.AnchoredPosition);
    }

    [Fact]
    public void ChangingTheWindowSizeReflowsAnchoredElements()
    {
        using var ui = new UiScene();
        var badge = ui.Element("Badge", anchorMin: Vector2.One, pivot: Vector2.One, position: new Vector2(-40, -40), size: new Vector2(200, 100));
        ui.Engine.Tick();

        ui.Engine.ScreenSize = new Point(720, 1280);
        ui.Engine.Tick();

        float s = 720f / 1080f;
        AssertRect(new Rect(720 - 240 * s, 1280 - 140 * s, 200 * s, 100 * s), badge.ScreenRect);
    }

    /// <summary>Writing an element's screen position (what a dragged knob does) moves its anchored position to match.</summary>
    [Fact]
    public void ScreenPositionAndAnchoredPositionAreTwoViewsOfOnePlace()
    {
        using var ui = new UiScene(540, 960);
        var panel = ui.Element("Panel", anchorMin: new Vector2(0, 0), size: new Vector2(400, 400), position: new Vector2(300, 300));
        var knob = ui.Element("Knob", panel.Transform, anchorMin: new Vector2(0.5f), position: new Vector2(10, 20));

        Assert.Equal(new Vector3(150 + 5, 150 + 10, 0), knob.Position);

        knob.Position = new Vector3(200, 100, 0);

        Assert.Equal(new Vector2(100, -100), knob.AnchoredPosition);
        Assert.Equal(new Vector3(200, 100, 0), knob.Position);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void ScaleFactorBlendsWidthAndHeightInLogSpace(int width, int height, float match, float expected)
    {
        Assert.Equal(expected, CanvasScaling.ScaleFactor(new Point(width, height), new Vector2(1080, 1920), match), 4);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
