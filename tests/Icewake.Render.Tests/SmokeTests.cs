/*
 * Starts the game on a virtual display, has it save a screenshot of a fixed test scene, and
 * compares chosen pixels with expected colours. Each shot goes through ShootFile, which checks the
 * requirements, runs the game to its end and hands back the file and the printed output. World
 * turns scene positions into pixels, so the checks can be written in the scene's own units. A
 * second test compares the files of two runs.
 */
using System.Text.RegularExpressions;

namespace Icewake.Render.Tests;

/// <summary>The real executable draws the smoke scene under Xvfb; its screenshot is checked pixel by pixel.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class SmokeTests : IDisposable
{
    private readonly XvfbDisplay display = new();

    private static readonly (byte, byte, byte) Background = (20, 30, 60);
    private static readonly (byte, byte, byte) Red = (230, 40, 40);
    private static readonly (byte, byte, byte) Yellow = (250, 220, 40);
    private static readonly (byte, byte, byte) Green = (40, 200, 80);
    private static readonly (byte, byte, byte) Light = (200, 220, 240);
    private static readonly (byte, byte, byte) Dark = (90, 130, 170);
    private static readonly (byte, byte, byte) SplineFill = (0, 200, 200);
    private static readonly (byte, byte, byte) SplineEdge = (0, 60, 60);

    private readonly string dir = Directory.CreateTempSubdirectory("icewake-smoke-").FullName;

    [RenderFact]
    public void The_smoke_scene_shows_its_sprites_background_spline_particles_and_text_where_expected()
    {
        var picture = Shoot(out string output);
        // Checked first because World's constants hold only for this size.
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        AssertColour(picture, 5, 5, Background, "camera background");
        // Marker (flipped: yellow half on the left) under the green square of higher order.
        AssertColour(picture, World(-1.5f, 1.5f), Yellow, "flipped marker, left half");
        // World gives ((-0.25 + 2.8125) · 96, (5 - 1.25) · 96) = pixel (246, 360); y is flipped
        // because pixel rows count downwards.
        AssertColour(picture, World(-0.25f, 1.25f), Red, "flipped marker, right half");
        AssertColour(picture, World(-0.25f, 2.5f), Green, "green drawn over the marker");
        AssertColour(picture, World(0.25f, 2.5f), Green, "green beside the marker");
        // The spline strip: fill on the curve, edges at its sides, nothing beyond.
        AssertColour(picture, World(-2f, -1f), SplineFill, "spline fill");
        AssertColour(picture, World(-1.7f, -1f), SplineEdge, "spline right edge");
        AssertColour(picture, World(-2.3f, -1f), SplineEdge, "spline left edge");
        AssertColour(picture, World(-2.6f, -1f), Background, "beside the spline");
        AssertBackgroundTiles(picture);

        var (px, py) = World(1.5f, -0.5f);
        // Counts within one world unit each way instead of testing single pixels, so the exact
        // place of each spark doesn't matter.
        int magenta = picture.Count(px - 96, py - 96, px + 96, py + 96, c => c.R > 150 && c.G < 80 && c.B > 150);
        Assert.True(magenta > 40, $"expected the paused sparks around ({px},{py}), found {magenta} magenta pixels");

        // The text line centred at 80 px from the top: many white pixels, but glyphs, not a block.
        int white = picture.Count(90, 50, 450, 110, c => c.R > 200 && c.G > 200 && c.B > 200);
        // The upper bound is half the box, 10,800 pixels: a solid white block would exceed it,
        // while missing text falls below 800.
        Assert.InRange(white, 800, 360 * 60 / 2);
        Assert.Equal(0, picture.Count(0, 130, 540, 170, c => c.R > 200 && c.G > 200 && c.B > 200));

        // If the game printed no draw call line, the group is empty and int.Parse throws, which
        // also fails the test.
        int drawCalls = int.Parse(DrawCallsLine().Match(output).Groups[1].Value);
        Assert.InRange(drawCalls, 1, 8);
    }

    [RenderFact]
    public void Two_runs_draw_the_same_picture()
    {
        // The names differ so the second run doesn't overwrite the first; the comparison is of
        // whole files, byte for byte, with no colour tolerance.
        var first = File.ReadAllBytes(ShootFile("a.png"));
        var second = File.ReadAllBytes(ShootFile("b.png"));
        Assert.Equal(first, second);
    }

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private Picture Shoot(out string output)
    {
        string file = ShootFile("smoke.png", out output);
        return Picture.Load(file);
    }

    private string ShootFile(string name) => ShootFile(name, out _);

    private string ShootFile(string name, out string output)
    {
        // On CI the attribute doesn't skip, so this is where a missing tool is reported by name.
        RenderRequirements.Require();
        string file = Path.Combine(dir, name);
        using var run = GameRun.Start(display.Ensure(),
            "--test-scene", "render-smoke", "--content", Path.Combine(AppContext.BaseDirectory, "smoke-content"),
            "--screenshot", file, "--frames", "45", "--fixed-rate", "--data-dir", Path.Combine(dir, "data"));
        // Wait throws if the game overruns; otherwise the output is read after the exit, when it
        // is complete, and set before the assertion so the message can show it.
        int code = run.Wait(TimeSpan.FromSeconds(60));
        output = run.Output;
        Assert.True(code == 0 && File.Exists(file), $"the game exited with {code} and printed:\n{output}");
        return file;
    }

    /// <summary>The pixel under a world point of the smoke scene's camera (size 5, 540×960: 96 pixels a unit).</summary>
    private static (int X, int Y) World(float x, float y) => ((int)((x + 2.8125f) * 96), (int)((5 - y) * 96));

    /// <summary>The background quad repeats the checker 4×2 times, shifted by (0.25, 0.125) repeats.</summary>
    private static void AssertBackgroundTiles(Picture picture)
    {
        int checkedTiles = 0;
        // Steps of half a repeat starting at 0.25 land on the centres of the checker's cells, away
        // from their blended borders.
        for (float s = 0.25f; s < 4; s += 0.5f)
        {
            for (float t = 0.25f; t < 2; t += 0.5f)
            {
                // Texture coordinate s = u·4 + 0.25 and t = v·2 + 0.125 (v up); the checker's top-left cell is light.
                float u = (s - 0.25f) / 4, v = (t - 0.125f) / 2;
                // Skips points on the quad's rim: s = 0.25 gives u = 0, its left edge. That drops
                // 4 of the 32 points.
                if (u is <= 0.02f or >= 0.98f || v is <= 0.02f or >= 0.98f) continue;
                float x = -2.8f + u * 5.6f, y = -5f + v * 3f;
                // Turns t, which grows upwards, into a row counted from the top. For s = 0.75, t =
                // 0.25 the row is 0.75, so the cell is right and bottom: left equals top, and
                // Light is expected.
                float row = 1 - (t - MathF.Floor(t));
                bool left = s - MathF.Floor(s) < 0.5f, top = row < 0.5f;
                AssertColour(picture, World(x, y), left == top ? Light : Dark, $"background tile at s={s}, t={t}");
                checkedTiles++;
            }
        }
        // Guards against a changed range or skip rule that would let the loop pass without
        // checking much; 28 points are checked now.
        Assert.True(checkedTiles >= 10);
    }

    private static void AssertColour(Picture picture, (int X, int Y) at, (byte, byte, byte) expected, string what) =>
        AssertColour(picture, at.X, at.Y, expected, what);

    private static void AssertColour(Picture picture, int x, int y, (byte, byte, byte) expected, string what)
    {
        var actual = picture[x, y];
        Assert.True(Picture.Near(actual, expected), $"{what} at pixel ({x},{y}): expected {expected}, got {actual}");
    }

    [GeneratedRegex(@"\((\d+) draw calls\)")]
    private static partial Regex DrawCallsLine();
}
