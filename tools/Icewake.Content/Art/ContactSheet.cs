/*
 * Draws the rendered sprites onto labelled PNG sheets. Write saves each sprite alone, then calls
 * Draw once per atlas and once for all atlases together, lending it one typeface and one optional
 * ice bitmap that Write disposes at the end. Draw works in two passes, layout and painting,
 * because the bitmap needs its height before anything can be drawn. CellSize serves both passes,
 * so the size reserved and the size drawn agree.
 */
using SkiaSharp;

namespace Icewake.Content.Art;

/// <summary>Writes out/contact-sheet.png (every sprite, labelled), one page per atlas and each sprite as its own PNG,
/// for people to look at. Not shipped content and not part of the reproducibility check.</summary>
public static class ContactSheet
{
    private const int SheetWidth = 2400;
    private const int MaxCell = 300;
    private const int Gap = 16;
    private const int LabelHeight = 48;

    public static void Write(IReadOnlyList<Atlas> atlases, string folder)
    {
        Directory.CreateDirectory(folder);
        var spriteFolder = Path.Combine(folder, "sprites");
        Directory.CreateDirectory(spriteFolder);
        // File names come from the sprite name alone, so a name used in two atlases would
        // overwrite the earlier file; RenderArtCommand.Render rejects such names beforehand.
        foreach (var sprite in atlases.SelectMany(a => a.Sprites))
        {
            File.WriteAllBytes(Path.Combine(spriteFolder, sprite.Source.Name + ".png"), SvgRasterizer.EncodePng(sprite.Image));
        }

        using var typeface = LoadTypeface();
        // Backdrop for sprites measured in units. Without a sprite named ice the bitmap is null
        // and Draw uses its gradient instead.
        var ice = atlases.SelectMany(a => a.Sprites).FirstOrDefault(s => s.Source.Name == "ice");
        using var iceBitmap = ice?.Image.ToBitmap();

        foreach (var atlas in atlases)
        {
            using var page = Draw([atlas], typeface, iceBitmap);
            Save(page, Path.Combine(folder, $"sheet-{atlas.Name}.png"));
        }

        using var sheet = Draw(atlases, typeface, iceBitmap);
        Save(sheet, Path.Combine(folder, "contact-sheet.png"));
    }

    private static SKTypeface LoadTypeface()
    {
        // The first file that exists and that Skia can load wins, so label text can look different
        // from one machine to another.
        foreach (var path in new[]
                 {
                     "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
                     "/usr/share/fonts/TTF/DejaVuSans.ttf",
                     "C:\\Windows\\Fonts\\segoeui.ttf",
                     "/System/Library/Fonts/Helvetica.ttc",
                 })
        {
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } face)
            {
                return face;
            }
        }

        return SKTypeface.Default;
    }

    private static void Save(SKBitmap bitmap, string path)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static (int W, int H) CellSize(PackedSprite s)
    {
        // The cap of 1.0 lets sprites shrink but not grow: 600x150 becomes 300x75, while 40x40
        // stays as it is. Rounding up keeps at least one pixel on a very thin side.
        var scale = Math.Min(1.0, Math.Min((double)MaxCell / s.Source.Width, (double)MaxCell / s.Source.Height));
        return ((int)Math.Ceiling(s.Source.Width * scale), (int)Math.Ceiling(s.Source.Height * scale));
    }

    /// <summary>
    /// The returned bitmap belongs to the caller, which must dispose it; the typeface and ice stay
    /// the caller's too.
    /// </summary>
    private static SKBitmap Draw(IReadOnlyList<Atlas> atlases, SKTypeface typeface, SKBitmap? ice)
    {
        // Lay out first to know the height.
        var items = new List<(Atlas Atlas, PackedSprite Sprite, SKRect Cell)>();
        var headers = new List<(string Text, float Y)>();
        float y = Gap;
        foreach (var atlas in atlases)
        {
            headers.Add(($"{atlas.TextureFile}  {atlas.Texture.Width}x{atlas.Texture.Height}  {atlas.Settings.PixelsPerUnit} px/unit", y));
            y += 56;
            float x = Gap, rowHeight = 0;
            foreach (var sprite in atlas.Sprites)
            {
                var (w, h) = CellSize(sprite);
                // The minimum of 236 leaves width for the label under a small sprite, and the 16
                // gives a margin of 8 on each side. At the resulting minimum of 252, eight cells
                // fit in a row.
                var cellW = Math.Max(w, 236) + 16;
                var cellH = h + 16;
                // A cell is at most 316 wide, so it fits at the start of a row and wrapping cannot
                // leave an empty row behind.
                if (x + cellW > SheetWidth - Gap)
                {
                    x = Gap;
                    y += rowHeight + LabelHeight + Gap;
                    rowHeight = 0;
                }

                items.Add((atlas, sprite, new SKRect(x, y, x + cellW, y + cellH)));
                x += cellW + Gap;
                rowHeight = Math.Max(rowHeight, cellH);
            }

            // Closes the last row, which the loop leaves open. One atlas with a single 300x300
            // sprite ends at 16 + 56 + 316 + 48 + 48 = 484, which becomes the bitmap height.
            y += rowHeight + LabelHeight + (Gap * 3);
        }

        var bitmap = new SKBitmap(new SKImageInfo(SheetWidth, (int)y, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xF4, 0xF7, 0xFA));
        using var font = new SKFont(typeface, 22);
        using var headerFont = new SKFont(typeface, 34) { Embolden = true };
        using var textPaint = new SKPaint { Color = new SKColor(0x12, 0x2B, 0x45), IsAntialias = true };
        using var dimPaint = new SKPaint { Color = new SKColor(0x5A, 0x6F, 0x85), IsAntialias = true };
        foreach (var (text, hy) in headers)
        {
            canvas.DrawText(text, Gap, hy + 38, SKTextAlign.Left, headerFont, textPaint);
        }

        using var iceShader = ice is null ? null : SKShader.CreateBitmap(ice, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat);
        using var icePaint = new SKPaint { Shader = iceShader };
        // The gradient is fixed to the sheet, not to the cell, and mirrors every 400 pixels, so
        // the shade of a cell depends on its height on the page.
        using var uiPaint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 400),
                [new SKColor(0x1B, 0x3A, 0x5C), new SKColor(0x2C, 0x6E, 0x9B)], SKShaderTileMode.Mirror),
        };
        using var sampling = new SKPaint { IsAntialias = true };
        foreach (var (atlas, sprite, cell) in items)
        {
            // One pixel per unit marks an atlas measured in plain pixels, which gets the gradient
            // and a size in px. The others lie on ice with their size in units: 192 pixels at 128
            // per unit reads 1.5.
            var back = atlas.Settings.PixelsPerUnit == 1 || iceShader is null ? uiPaint : icePaint;
            canvas.DrawRoundRect(cell, 8, 8, back);
            var (w, h) = CellSize(sprite);
            var dest = SKRect.Create(cell.MidX - (w / 2f), cell.MidY - (h / 2f), w, h);
            using var spriteBitmap = sprite.Image.ToBitmap();
            using var image = SKImage.FromBitmap(spriteBitmap);
            canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
            var s = sprite.Source;
            var size = atlas.Settings.PixelsPerUnit == 1
                ? $"{s.Width}x{s.Height}px"
                : $"{s.Width / (double)atlas.Settings.PixelsPerUnit:0.##}x{s.Height / (double)atlas.Settings.PixelsPerUnit:0.##}u";
            // DrawText takes the baseline, so offsets of 22 and 42 keep both lines within the
            // LabelHeight that the layout reserved.
            canvas.DrawText(s.Name, cell.Left, cell.Bottom + 22, SKTextAlign.Left, font, textPaint);
            canvas.DrawText(size, cell.Left, cell.Bottom + 42, SKTextAlign.Left, font, dimPaint);
        }

        return bitmap;
    }
}
