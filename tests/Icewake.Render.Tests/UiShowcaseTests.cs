namespace Icewake.Render.Tests;

/// <summary>
/// The executable draws the interface showcase under Xvfb (540×960, so one canvas unit is half a pixel):
/// its screenshot is read at known places, and a scripted tap on its button reaches the button's call.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class UiShowcaseTests : IDisposable
{
    private readonly XvfbDisplay display = new();

    private static readonly (byte, byte, byte) Background = (20, 30, 60);
    private static readonly (byte, byte, byte) PanelBorder = (30, 60, 120);
    private static readonly (byte, byte, byte) PanelInside = (235, 245, 255);
    private static readonly (byte, byte, byte) Orange = (250, 150, 30);
    private static readonly (byte, byte, byte) BarBack = (60, 60, 60);
    private static readonly (byte, byte, byte) Purple = (150, 60, 200);
    private static readonly (byte, byte, byte) Teal = (0, 150, 150);

    private readonly string dir = Directory.CreateTempSubdirectory("icewake-ui-").FullName;

    [RenderFact]
    public void The_showcase_draws_panel_bar_row_button_and_text_where_laid_out()
    {
        var picture = Picture.Load(Shoot("ui.png", input: null, out _));

        AssertColour(picture, 20, 20, Background, "outside the panel");
        // Panel: 800×900 units centred 100 above the screen's centre; its border is 24 units (12 pixels).
        AssertColour(picture, 74, 430, PanelBorder, "panel border, left");
        AssertColour(picture, 270, 650, PanelBorder, "panel border, bottom");
        AssertColour(picture, 110, 440, PanelInside, "panel inside");
        // Bar 600 units wide, filled to 60%: orange to x = 120 + 180 pixels, grey after.
        AssertColour(picture, 150, 380, Orange, "filled part of the bar");
        AssertColour(picture, 290, 380, Orange, "filled part near its end");
        AssertColour(picture, 310, 380, BarBack, "unfilled part of the bar");
        // Three icons of 100 units with 20 between, centred in the row; the one moved in sits in the middle.
        foreach (int x in new[] { 210, 270, 330 }) AssertColour(picture, x, 505, Purple, $"icon at x {x}");
        foreach (int x in new[] { 240, 300, 160, 380 }) AssertColour(picture, x, 505, PanelInside, $"no icon at x {x}");
        AssertColour(picture, 190, 595, Teal, "button");
        int white = picture.Count(230, 575, 310, 615, c => c.R > 220 && c.G > 220 && c.B > 220);
        Assert.InRange(white, 80, 2000); // the button's label: glyphs, not a block
        int yellow = picture.Count(190, 220, 350, 290, c => c.R > 200 && c.G > 170 && c.B < 120);
        Assert.True(yellow > 300, $"expected the yellow title, found {yellow} yellow pixels");
    }

    [RenderFact]
    public void A_tap_on_the_button_reaches_its_call()
    {
        string script = Path.Combine(dir, "tap.txt");
        // The button's centre: 330 pixels up from the bottom-left corner is its middle (y up).
        File.WriteAllLines(script, ["5 down 270 365", "7 up 270 365"]);

        Shoot("tap.png", script, out string output);

        Assert.Contains("button clicked", output);
    }

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string Shoot(string name, string? input, out string output)
    {
        RenderRequirements.Require();
        string file = Path.Combine(dir, name);
        var args = new List<string>
        {
            "--test-scene", "ui-showcase", "--content", Path.Combine(AppContext.BaseDirectory, "smoke-content"),
            "--screenshot", file, "--frames", "20", "--fixed-rate", "--data-dir", Path.Combine(dir, "data"),
        };
        if (input is not null) args.AddRange(["--input", input]);
        using var run = GameRun.Start(display.Ensure(), [.. args]);
        int code = run.Wait(TimeSpan.FromSeconds(60));
        output = run.Output;
        Assert.True(code == 0 && File.Exists(file), $"the game exited with {code} and printed:\n{output}");
        return file;
    }

    private static void AssertColour(Picture picture, int x, int y, (byte, byte, byte) expected, string what)
    {
        var actual = picture[x, y];
        Assert.True(Picture.Near(actual, expected, tolerance: 12), $"{what} at pixel ({x},{y}): expected {expected}, got {actual}");
    }
}
