/*
 * Checks how the menu adapts to the shape of the screen: the intro camera's size, the canvas scale
 * and the offset of a bar. Each test sets Engine.ScreenSize before it creates the component, runs
 * frames so that the component can act, and reads the result.
 */
using Icewake.Game.Menu;
using Icewake.Platform.Rendering;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Menu;

public class ScreenFitTests : GameTestBase
{
    [Theory]
    // screen pixels → ultrawide, camera half-height with the default 3/7 ratio
    [InlineData(1080, 1920, false, 7.619f)]
    [InlineData(1080, 2160, true, 8.571f)]
    [InlineData(1080, 1980, false, 7.857f)]   // exactly 6:11 is not ultrawide
    [InlineData(1440, 3120, true, 9.286f)]
    [InlineData(1536, 2048, false, 5.714f)]   // 3:4 tablet
    [InlineData(900, 2100, true, 10f)]        // exactly 3:7 keeps the base size
    public void Screens_are_judged_ultrawide_and_the_camera_shows_the_same_width_on_each(int width, int height, bool ultrawide, float size)
    {
        Engine.ScreenSize = new Point(width, height);
        var cam = Engine.Spawn<Camera>("Camera");
        Engine.Spawn<IntroCameraScaler>("Scaler", s => s.cam = cam);
        Engine.Tick();

        Assert.Equal(ultrawide, ScalingUtility.IsUltrawide);
        Assert.Equal(size, cam.orthographicSize, 3);
        // The visible width is twice the half-height times the aspect. At 1080×1920 that is 7.619
        // * 2 * 0.5625 = 8.571, or 60/7, and the other rows give the same.
        Assert.Equal(60f / 7f, cam.orthographicSize * 2 * width / height, 3);
        Assert.Contains(Captured.Messages, m => m.StartsWith("Aspect ratio", StringComparison.Ordinal));
    }

    [Theory]
    // screen pixels → canvas units the whole 1080×1920 layout gets
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1080, 2520, 1080, 2520)]   // a tall phone: more height
    [InlineData(1536, 2048, 1440, 1920)]   // a tablet: more width
    [InlineData(960, 600, 3072, 1920)]     // a landscape window
    public void The_menu_canvas_keeps_its_whole_reference_layout_on_screen(int width, int height, float unitsWide, float unitsHigh)
    {
        Engine.ScreenSize = new Point(width, height);
        var canvas = Engine.Spawn<Canvas>("Canvas");
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.GameObject.AddComponent<CanvasFit>();
        Engine.Tick();

        // The smaller of width / 1080 and height / 1920 sets the scale. For 1536×2048 these are
        // 1.422 and 1.067, so the canvas is 1536 / 1.067 = 1440 units wide and 1920 high.
        Assert.Equal(unitsWide, width / canvas.ScaleFactor, 1);
        Assert.Equal(unitsHigh, height / canvas.ScaleFactor, 1);
    }

    [Theory]
    [InlineData(1080, 2160, 0, -40, -40)]
    [InlineData(1080, 2160, 0, 0, 0)]
    [InlineData(1080, 1920, 0, -40, 0)]
    public void A_bar_moves_by_its_offset_on_ultrawide_screens_only(int width, int height, float dx, float dy, float moved)
    {
        Engine.ScreenSize = new Point(width, height);
        Engine.BeginConstruction();
        var bar = Engine.CreateObject("Bar");
        var rect = bar.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10, -100);
        bar.AddComponent<MenuBarScaler>().ultraWideOffset = new Vector2(dx, dy);
        Engine.EndConstruction();
        // Several frames show that the offset is applied once: added in each frame, -40 would have
        // become -120.
        for (int i = 0; i < 3; i++) Engine.Tick();

        Assert.Equal(new Vector2(10, -100 + moved), rect.AnchoredPosition);
    }
}
