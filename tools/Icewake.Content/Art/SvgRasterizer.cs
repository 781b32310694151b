/*
 * Draws an SVG into a Skia bitmap and hands the pixels on as a plain uint array, which can later
 * be turned back into a bitmap and encoded as PNG. Both directions copy the memory as raw bytes,
 * so they depend on one shared layout: premultiplied RGBA8888 with rows packed end to end. Render
 * draws in that layout, FromBitmap refuses any other, and EncodePng goes back through ToBitmap.
 */
using SkiaSharp;

namespace Icewake.Content.Art;

/// <summary>A premultiplied RGBA8888 pixel buffer, row-major from the top-left.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public uint[] Pixels { get; }

    public uint this[int x, int y]
    {
        // Row-major index: in an image 10 wide, (3, 2) is element 2 * 10 + 3 = 23.
        get => Pixels[(y * Width) + x];
        set => Pixels[(y * Width) + x] = value;
    }

    public SKBitmap ToBitmap()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var span = bitmap.GetPixelSpan();
        // Each uint is copied as its four bytes in memory order, so on a little-endian machine red
        // is the lowest byte and alpha the highest.
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(Pixels.AsSpan()).CopyTo(span);
        return bitmap;
    }

    public static PixelImage FromBitmap(SKBitmap bitmap)
    {
        // The copy below converts nothing, so a bitmap in another channel order or with straight
        // alpha would come out with wrong colours.
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.AlphaType != SKAlphaType.Premul)
        {
            throw new ArgumentException("expected premultiplied RGBA8888", nameof(bitmap));
        }

        var image = new PixelImage(bitmap.Width, bitmap.Height);
        bitmap.GetPixelSpan().CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(image.Pixels.AsSpan()));
        return image;
    }
}

/// <summary>Renders one SVG file to pixels at the size its root element declares.</summary>
public static class SvgRasterizer
{
    public static PixelImage Render(SpriteSource source)
    {
        using var svg = Svg.Skia.SKSvg.CreateFromFile(source.Path);
        var picture = svg.Picture ?? throw new InvalidDataException($"{source.Path}: could not be parsed as SVG");
        using var bitmap = new SKBitmap(new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var cull = picture.CullRect;
            // An empty cull rectangle skips scaling, which avoids dividing by zero, and a
            // difference within 0.01 counts as equal. The axes scale separately: a 50x50 picture
            // for a 100x200 source is drawn at 2 by 4.
            if (cull.Width > 0 && cull.Height > 0 &&
                (Math.Abs(cull.Width - source.Width) > 0.01f || Math.Abs(cull.Height - source.Height) > 0.01f))
            {
                canvas.Scale(source.Width / cull.Width, source.Height / cull.Height);
            }

            canvas.DrawPicture(picture);
            canvas.Flush();
        }

        return PixelImage.FromBitmap(bitmap);
    }

    /// <summary>Encodes with fixed settings and no colour profile or time chunks, so equal pixels give equal bytes.</summary>
    public static byte[] EncodePng(PixelImage image)
    {
        using var bitmap = image.ToBitmap();
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        // The pixmap only points into the bitmap's memory, so the bitmap must outlive it; the
        // using order disposes it last.
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
