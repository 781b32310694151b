/*
 * Checks the vertices, commands and text runs that UI elements leave in the draw list after one
 * Tick. Elements sit at the centre of the screen, (540, 960), unless placed elsewhere, and y runs
 * upwards, so expected positions follow from that centre and the element's size. Elements are set
 * up before Tick, because the list is read straight after it.
 */
using Icewake.Platform.Rendering;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.UI;

public class DrawListTests
{
    private static readonly Texture Sheet = new("sheet", 64, 64);

    /// <summary>A bar 200 units wide in the middle of the screen: 440 to 640 pixels.</summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, 440f, 490f)]
    [InlineData(FillOrigin.Right, 0.25f, 590f, 640f)]
    [InlineData(FillOrigin.Left, 7f, 440f, 640f)] // kept within 0..1
    public void HorizontalFillCoversItsShareOfTheBar(FillOrigin origin, float amount, float left, float right)
    {
        using var ui = new UiScene();
        var bar = ui.Box("Bar", size: new Vector2(200, 40));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = origin;
        // A quarter of 200 is 50 units: from the left the fill ends at 440 + 50 = 490, from the
        // right it begins at 640 − 50 = 590.
        bar.FillAmount = amount;
        ui.Engine.Tick();

        var xs = ui.Ui.DrawList.Vertices.ToArray().Select(v => v.Position.X).ToArray();
        Assert.Equal(left, xs.Min(), 2);
        Assert.Equal(right, xs.Max(), 2);
    }

    /// <summary>A quarter sweep clockwise from the top of a square covers exactly its upper-right quarter.</summary>
    [Fact]
    public void RadialFillSweepsFromItsOriginEdge()
    {
        using var ui = new UiScene();
        var dial = ui.Box("Dial", size: new Vector2(200, 200));
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = FillOrigin.Top;
        dial.FillAmount = 0.25f;
        ui.Engine.Tick();

        var points = ui.Ui.DrawList.Vertices.ToArray().Select(v => v.Position).ToArray();
        Assert.Equal(new Vector2(540, 960), points[0]); // the hub
        Assert.All(points, p => Assert.True(p.X >= 540 - 0.01f && p.Y >= 960 - 0.01f, $"{p} is outside the upper-right quarter"));
        Assert.Contains(points, p => Vector2.Distance(p, new Vector2(640, 1060)) < 0.01f); // the corner the sweep passes
        // The sweep turns at the corner, so it takes two triangles from the hub: top middle to
        // corner, then corner to right middle.
        Assert.Equal(2, ui.Ui.DrawList.IndexCount / 3);
    }

    [Fact]
    public void SlicedPanelKeepsItsCornersAndStretchesItsMiddle()
    {
        using var ui = new UiScene();
        var panel = ui.Box("Panel", size: new Vector2(600, 300));
        panel.Type = ImageType.Sliced;
        panel.Sprite = new Sprite("ui/panel", Sheet, new Rectangle(0, 0, 64, 64), new Vector2(0.5f), 100, border: new Vector4(16));
        ui.Engine.Tick();

        var list = ui.Ui.DrawList;
        // Three columns by three rows, each patch with its own four vertices.
        Assert.Equal(9 * 4, list.VertexCount);
        var xs = list.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        // The panel spans 540 ± 300, and the 16-unit borders keep their size, which leaves 256 to
        // 824 for the stretched middle.
        Assert.Equal(new[] { 240f, 256f, 824f, 840f }, xs);
        var us = list.Vertices.ToArray().Select(v => v.TexCoord.X).Distinct().Order().ToArray();
        const float a = 0.5f / 64; // half a texel in from the edges
        // The borders lie at 16/64 and 48/64 of the sheet, measured within the inset range: 0.25
        // becomes 0.25390625 and 0.75 becomes 0.74609375.
        Assert.Equal(new[] { a, a + (1 - 2 * a) * 0.25f, a + (1 - 2 * a) * 0.75f, 1 - a }, us);
        Assert.Single(list.Commands.ToArray()); // one sheet: one draw call
    }

    [Fact]
    public void TextBreaksAtLineBreaksAndWrapsAtSpaces()
    {
        using var ui = new UiScene();
        var label = ui.Element("Label", size: new Vector2(200, 200)).GameObject.AddComponent<Text>();
        ui.Ui.MetricsOverride = new FixedWidthMetrics(); // 20 units a character at size 40, lines 48 apart
        // 200 units hold ten characters. "Game Over!" fits exactly, while the second line has 14
        // and breaks at the last space that fits, which is dropped from both runs.
        label.Value = "Game Over!\nYou hit a rock";
        ui.Engine.Tick();

        var runs = ui.Ui.DrawList.TextRuns.ToArray();
        Assert.Equal(["Game Over!", "You hit a", "rock"], runs.Select(r => r.Line));
        Assert.Equal(new Vector2(440, 1060 - 24), runs[0].Position); // left end, middle of the first line
        // The label's top is 960 + 100 = 1060. The first line's middle is half a line lower at
        // 1036, and the second's a full 48 below that, at 988.
        Assert.Equal(1060 - 24 - 48, runs[1].Position.Y);
    }

    [Fact]
    public void OutlineAndShadowDrawBehindTheText()
    {
        using var ui = new UiScene();
        var label = ui.Element("Label", size: new Vector2(400, 100)).GameObject.AddComponent<Text>();
        label.Value = "1/3";
        label.Alignment = TextAnchor.MiddleCenter;
        label.OutlineWidth = 3;
        label.OutlineColor = Color.Navy;
        label.ShadowOffset = new Vector2(4, -4);
        ui.Engine.Tick();

        var runs = ui.Ui.DrawList.TextRuns.ToArray();
        // One shadow, eight outline copies and the text itself. Later runs cover earlier ones, so
        // the shadow must come first and the text last.
        Assert.Equal(10, runs.Length);
        Assert.Equal(label.Color, runs[^1].Color);
        Assert.Equal(runs[^1].Position + new Vector2(4, -4), runs[0].Position);
        Assert.All(runs[1..^1], r => Assert.Equal(Color.Navy, r.Color));
    }

    [Fact]
    public void SwitchedOffElementsAndFadedGroupsDrawNothing()
    {
        using var ui = new UiScene();
        ui.Box("Hidden").GameObject.SetActive(false);
        var faded = ui.Box("Faded");
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        var tinted = ui.Box("Shown");
        tinted.Color = new Color(255, 0, 0, 128);
        ui.Engine.Tick();

        // Four vertices make one box: a group at alpha 0 adds none at all, rather than transparent
        // ones.
        Assert.Equal(4, ui.Ui.DrawList.VertexCount);
        Assert.Equal(new Color(255, 0, 0, 128), ui.Ui.DrawList.Vertices[0].Color);
        // All three boxes share the centre, yet the pointer must find the one that is drawn.
        Assert.Equal("Shown", ui.Ui.Raycast(new Vector2(540, 960))?.Name);
    }
}
