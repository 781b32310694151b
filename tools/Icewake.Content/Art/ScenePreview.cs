/*
 * Paints one fixed scene from the sprites into a PNG. Write indexes the sprites by name and paints
 * from back to front: ice, trail, world sprites, HUD, bar fills. Nothing sorts by depth, so the
 * order of the calls decides what covers what. World sprites are placed in units and pass through
 * ToScreen, HUD sprites are placed in screen pixels, and both are drawn by DrawSprite. A missing
 * sprite is left out without an error, but the target folder must already exist.
 */
using SkiaSharp;

namespace Icewake.Content.Art;

/// <summary>Writes out/preview-scene.png: a mock 1080x1920 phone screen (about 9 x 16 units) built from the sprites,
/// to judge readability and contrast at the size players see. A development aid only.</summary>
public static class ScenePreview
{
    private const int ScreenW = 1080;
    private const int ScreenH = 1920;
    private const float PixelsPerUnit = 120f;

    /// <summary>
    /// X and Y place the sprite's pivot in world units, with the origin at the screen centre and y
    /// upwards. Rotation is in degrees counter-clockwise, and Alpha runs from 0 to 1.
    /// </summary>
    private sealed record Placed(string Name, float X, float Y, float Rotation = 0, float Alpha = 1);

    public static void Write(IReadOnlyList<Atlas> atlases, string path)
    {
        // ToDictionary throws on a repeated name, which RenderArtCommand.Render rules out before
        // it returns the atlases.
        var sprites = atlases.SelectMany(a => a.Sprites.Select(s => (a, s)))
            .ToDictionary(t => t.s.Source.Name, t => t, StringComparer.Ordinal);
        using var bitmap = new SKBitmap(new SKImageInfo(ScreenW, ScreenH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);

        if (sprites.TryGetValue("ice", out var ice))
        {
            using var iceBitmap = ice.s.Image.ToBitmap();
            // Converts sprite pixels to preview pixels: an atlas at 128 pixels per unit gets 120 /
            // 128 = 0.9375.
            var scale = PixelsPerUnit / ice.a.Settings.PixelsPerUnit;
            using var shader = SKShader.CreateBitmap(iceBitmap, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat,
                SKMatrix.CreateScale(scale, scale));
            using var paint = new SKPaint { Shader = shader };
            canvas.DrawRect(0, 0, ScreenW, ScreenH, paint);
        }

        // Trail channel from the bottom of the screen up to the ship at (0.4, -3.2).
        if (sprites.TryGetValue("ice-trail-fill", out var fill))
        {
            using var fillBitmap = fill.s.Image.ToBitmap();
            var scale = PixelsPerUnit / fill.a.Settings.PixelsPerUnit;
            using var shader = SKShader.CreateBitmap(fillBitmap, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat,
                SKMatrix.CreateScale(scale, scale));
            // The curve starts at (432, 1980), below the 1920 pixel screen, so its round cap stays
            // out of view. It ends at (588, 1368), 24 pixels below the ship's pivot, where the
            // ship is painted over it later. The middle point only steers the curve.
            var (ax, ay) = ToScreen(-0.9f, -8.5f);
            var (bx, by) = ToScreen(-0.2f, -5.5f);
            var (cx, cy) = ToScreen(0.4f, -3.4f);
            // Path data needs a dot as decimal mark; under a culture that writes a comma, one
            // number would be read as two.
            using var trail = SKPath.ParseSvgPathData(FormattableString.Invariant($"M{ax} {ay} C{ax} {ay - 150} {bx} {by + 80} {cx} {cy}"));
            using var rim = new SKPaint { Color = new SKColor(0xF7, 0xFB, 0xFF), Style = SKPaintStyle.Stroke, StrokeWidth = (0.85f * PixelsPerUnit) + 16, StrokeCap = SKStrokeCap.Round, IsAntialias = true };
            using var paint = new SKPaint { Shader = shader, Style = SKPaintStyle.Stroke, StrokeWidth = 0.85f * PixelsPerUnit, StrokeCap = SKStrokeCap.Round, IsAntialias = true };
            // The rim is 118 pixels wide and the fill 102, so painting the rim first leaves 8
            // pixels of it showing along each side.
            canvas.DrawPath(trail, rim);
            canvas.DrawPath(trail, paint);
        }

        // List order is paint order: fx-speed stands before ship and lies under it, while
        // fx-shield stands after and lies over it.
        var world = new List<Placed>
        {
            new("finish-line", -3.5f, 7.2f), new("finish-line", -1.75f, 7.2f), new("finish-line", 0f, 7.2f),
            new("finish-line", 1.75f, 7.2f), new("finish-line", 3.5f, 7.2f),
            new("crack-1", -2.6f, 2.2f, 12), new("crack-3", 2.8f, -6.4f), new("crack-2", 0.5f, 5.3f, -8),
            new("snow-2", 2.6f, 0.6f, 6), new("snow-1", -3.4f, -5.6f, -10), new("snow-3", -3.2f, 5.0f),
            new("rock-1", -3.1f, -2.0f), new("rock-2", 3.0f, 3.4f),
            new("iceberg-large", -2.4f, 4.2f), new("iceberg-small", 2.9f, -1.6f),
            new("ferry", 0.9f, 1.3f),
            new("buoy", -1.2f, -0.8f), new("pilot-boat", 3.6f, -4.4f, 20),
            new("dino-bones", -3.3f, 0.9f, -12), new("ufo", 1.0f, 5.6f),
            new("pu-shield", -0.7f, -1.8f), new("pu-speed", 1.6f, -5.6f), new("pu-diamond-bow", 2.2f, 1.0f - 2.0f),
            new("pu-ice-drop", -2.0f, -6.9f), new("pu-arctic-power", -0.2f, 3.2f),
            new("person-overboard", 1.3f, -2.7f), new("polar-bear", -1.8f, -4.1f), new("seal", 3.4f, 6.1f),
            new("walrus", -0.8f, 6.0f), new("ship-distress", 3.5f, -0.3f, -8),
            new("ship-follower", -0.55f, -6.0f, -14), new("fx-speed", 0.4f, -3.2f, -10), new("ship", 0.4f, -3.2f, -10),
            new("fx-shield", 0.4f, -3.2f, -10, 0.9f),
        };
        foreach (var p in world)
        {
            if (!sprites.TryGetValue(p.Name, out var entry))
            {
                continue;
            }

            var (sx, sy) = ToScreen(p.X, p.Y);
            var scale = PixelsPerUnit / entry.a.Settings.PixelsPerUnit;
            DrawSprite(canvas, entry.s, sx, sy, scale, p.Rotation, p.Alpha, sampling);
        }

        // HUD, in reference-screen pixels (the UI atlas is drawn 1:1 on 1080x1920).
        var hud = new List<(string Name, float X, float Y)>
        {
            ("panel-dark", 150, 110), ("icon-sos", 110, 110), ("panel-dark", 390, 110), ("icon-mob", 350, 110),
            ("panel-dark", 630, 110), ("icon-animal", 590, 110), ("btn-pause", 975, 115),
            ("progress-bar-bg", 540, 230), ("progress-ship-marker", 420, 230),
            ("icon-pu-shield", 80, 340), ("timer-bar-bg", 250, 340), ("icon-pu-speed", 80, 460), ("timer-bar-bg", 250, 460),
            ("joystick-base", 540, 1640), ("joystick-knob", 600, 1600),
        };
        // These positions are pixels with y downwards, so they bypass ToScreen, and scale 1
        // ignores the atlas's pixels per unit.
        foreach (var (name, x, y) in hud)
        {
            if (sprites.TryGetValue(name, out var entry))
            {
                DrawSprite(canvas, entry.s, x, y, 1, 0, 1, sampling);
            }
        }

        if (sprites.TryGetValue("progress-bar-fill", out var pf))
        {
            using var img = SKImage.FromBitmap(pf.s.Image.ToBitmap());
            // Source and target have the same size, so the bar is cropped to its left 300 pixels
            // and not squeezed. Subtracting half the height centres it on y 230, the row of its
            // background.
            canvas.DrawImage(img, new SKRect(0, 0, 300, pf.s.Source.Height), SKRect.Create(220, 230 - (pf.s.Source.Height / 2f), 300, pf.s.Source.Height), sampling, null);
            if (sprites.TryGetValue("progress-ship-marker", out var marker))
            {
                // The marker sits at the right end of the fill, 220 + 300 = 520, and is drawn
                // after it to stay on top.
                DrawSprite(canvas, marker.s, 520, 230, 1, 0, 1, sampling);
            }
        }

        if (sprites.TryGetValue("timer-bar-fill", out var tf))
        {
            using var img = SKImage.FromBitmap(tf.s.Image.ToBitmap());
            // Tops at 320 and 440 plus half the height of 40 give 340 and 460, the rows of the two
            // timer backgrounds.
            canvas.DrawImage(img, new SKRect(0, 0, 170, 40), SKRect.Create(130, 320, 170, 40), sampling, null);
            canvas.DrawImage(img, new SKRect(0, 0, 90, 40), SKRect.Create(130, 440, 90, 40), sampling, null);
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// Screen y grows downwards, hence the subtraction: (0.4, -3.2) gives 540 + 48 = 588 and 960 +
    /// 384 = 1344. The screen shows x from -4.5 to 4.5 and y from -8 to 8.
    /// </summary>
    private static (float X, float Y) ToScreen(float x, float y) => ((ScreenW / 2f) + (x * PixelsPerUnit), (ScreenH / 2f) - (y * PixelsPerUnit));

    private static void DrawSprite(SKCanvas canvas, PackedSprite sprite, float x, float y, float scale, float rotation, float alpha, SKSamplingOptions sampling)
    {
        var s = sprite.Source;
        using var bmp = sprite.Image.ToBitmap();
        using var img = SKImage.FromBitmap(bmp);
        canvas.Save();
        // Moving the origin to the target point first makes the sprite turn and scale around its
        // pivot; in another order x and y themselves would be rotated or scaled.
        canvas.Translate(x, y);
        // Skia turns clockwise for positive degrees, so the minus sign makes positive angles
        // counter-clockwise.
        canvas.RotateDegrees(-rotation);
        canvas.Scale(scale);
        var left = (float)(-s.PivotX * s.Width);
        // PivotY counts from the bottom and the canvas from the top: a sprite 100 high with PivotY
        // 0.25 reaches 75 above the pivot and 25 below it.
        var top = (float)(-(1 - s.PivotY) * s.Height);
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
        canvas.DrawImage(img, SKRect.Create(left, top, s.Width, s.Height), sampling, paint);
        // Without this the transforms would pile up on the next sprite.
        canvas.Restore();
    }
}
