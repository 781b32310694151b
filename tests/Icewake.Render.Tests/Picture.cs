using StbImageSharp;

namespace Icewake.Render.Tests;

/// <summary>A screenshot read back: pixels by column and row from the top-left.</summary>
internal sealed class Picture
{
    private readonly byte[] rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        // Asking for RGBA gives four bytes a pixel whatever channels the image file holds, which
        // the indexer relies on.
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows follow one another without padding: at width 540, pixel (5, 5) starts at (5 *
            // 540 + 5) * 4 = 10820. Keep x below Width, as a larger x lands in the next row.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance = 6) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        // x1 and y1 are exclusive, and the rectangle is clamped to the picture, so one wholly
        // outside counts 0.
        for (int y = Math.Max(y0, 0); y < Math.Min(y1, Height); y++)
        {
            for (int x = Math.Max(x0, 0); x < Math.Min(x1, Width); x++)
            {
                if (match(this[x, y])) n++;
            }
        }
        return n;
    }
}
