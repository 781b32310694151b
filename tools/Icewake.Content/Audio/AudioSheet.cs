/*
 * Draws rendered sound clips as PNG tables, one row per clip, for comparison by eye. Write calls
 * Draw once for the full list and once more per page. For each row Draw gets one channel from Mono
 * and hands that array to both DrawWave and DrawSpectrogram. The wave goes through the canvas
 * while the spectrogram sets pixels on the bitmap beneath it, so encoding has to wait until the
 * last row is done.
 */
using System.Numerics;
using Icewake.Platform.Audio;
using SkiaSharp;

namespace Icewake.Content.Audio;

/// <summary>One picture of every rendered clip: its name and length, its waveform and a spectrogram (log frequency, 40 Hz to 16 kHz).</summary>
internal static class AudioSheet
{
    public sealed record Row(string Name, SoundClip Clip);

    private const int LabelWidth = 250, WaveWidth = 500, SpectrumWidth = 700, RowHeight = 90, Gap = 6;
    private const int FftSize = 2048;

    /// <summary>Writes the whole sheet to <paramref name="path"/> and pages of nine rows beside it (NAME-1.png, ...), easier to read.</summary>
    public static void Write(IReadOnlyList<Row> rows, string path)
    {
        Draw(rows, path);
        // Twenty rows give pages of 9, 9 and 2, numbered from 1; an empty list gives no pages,
        // only the full sheet.
        for (int page = 0; page * 9 < rows.Count; page++)
            Draw(rows.Skip(page * 9).Take(9).ToList(), Path.ChangeExtension(path, null) + $"-{page + 1}.png");
    }

    private static void Draw(IReadOnlyList<Row> rows, string path)
    {
        // One gap stands before each of the three columns and one at the right edge; the x
        // positions passed below follow the same sum.
        int width = LabelWidth + WaveWidth + SpectrumWidth + 4 * Gap;
        int height = rows.Count * (RowHeight + Gap) + Gap;
        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(18, 24, 32));
        using var typeface = LoadTypeface();
        using var font = new SKFont(typeface, 15);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var dim = new SKPaint { Color = new SKColor(150, 170, 190), IsAntialias = true };
        for (int r = 0; r < rows.Count; r++)
        {
            int top = Gap + r * (RowHeight + Gap);
            var clip = rows[r].Clip;
            canvas.DrawText(rows[r].Name, Gap, top + 30, SKTextAlign.Left, font, text);
            canvas.DrawText($"{clip.Length:0.00} s, {(clip.Channels == 1 ? "mono" : "stereo")}", Gap, top + 52, SKTextAlign.Left, font, dim);
            var mono = Mono(clip);
            DrawWave(canvas, mono, LabelWidth + 2 * Gap, top, WaveWidth, RowHeight);
            DrawSpectrogram(bitmap, mono, LabelWidth + WaveWidth + 3 * Gap, top, SpectrumWidth, RowHeight);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static SKTypeface LoadTypeface()
    {
        foreach (string path in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "C:\\Windows\\Fonts\\segoeui.ttf" })
        {
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } face) return face;
        }
        return SKTypeface.Default;
    }

    /// <summary>
    /// Any clip that is not mono is read as interleaved pairs and averaged: frame 3 comes from
    /// samples 6 and 7.
    /// </summary>
    private static float[] Mono(SoundClip clip)
    {
        var s = clip.Samples;
        if (clip.Channels == 1) return s.ToArray();
        var mono = new float[clip.FrameCount];
        for (int i = 0; i < mono.Length; i++) mono[i] = (s[2 * i] + s[2 * i + 1]) / 2;
        return mono;
    }

    private static void DrawWave(SKCanvas canvas, float[] samples, int x, int y, int w, int h)
    {
        using var back = new SKPaint { Color = new SKColor(28, 38, 50) };
        using var line = new SKPaint { Color = new SKColor(120, 200, 255), StrokeWidth = 1 };
        using var rail = new SKPaint { Color = new SKColor(255, 90, 90, 120), StrokeWidth = 1 };
        canvas.DrawRect(x, y, w, h, back);
        canvas.DrawLine(x, y + 1, x + w, y + 1, rail);
        canvas.DrawLine(x, y + h - 1, x + w, y + h - 1, rail);
        float mid = y + h / 2f;
        for (int c = 0; c < w; c++)
        {
            // With 1000 samples and 500 columns, column 3 covers samples 6 and 7. The product is a
            // long because about 4.3 million samples times the column would overflow an int, and
            // Max leaves a very short clip at least one sample per column.
            int from = (int)((long)samples.Length * c / w), to = Math.Max(from + 1, (int)((long)samples.Length * (c + 1) / w));
            float lo = 0, hi = 0;
            for (int i = from; i < to && i < samples.Length; i++)
            {
                lo = Math.Min(lo, samples[i]);
                hi = Math.Max(hi, samples[i]);
            }
            canvas.DrawLine(x + c, mid - hi * h / 2f, x + c, mid - lo * h / 2f + 1, line);
        }
    }

    private static void DrawSpectrogram(SKBitmap bitmap, float[] samples, int x, int y, int w, int h)
    {
        var window = new double[FftSize];
        for (int i = 0; i < FftSize; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FftSize - 1));
        var buffer = new Complex[FftSize];
        double lowHz = 40, highHz = 16000;
        for (int c = 0; c < w; c++)
        {
            int centre = (int)((long)samples.Length * c / w);
            for (int i = 0; i < FftSize; i++)
            {
                // The window is centred on the column's sample, so at column 0 its first 1024
                // entries fall before the clip and count as silence.
                int j = centre - FftSize / 2 + i;
                buffer[i] = new Complex(j >= 0 && j < samples.Length ? samples[j] * window[i] : 0, 0);
            }
            Fft(buffer);
            for (int row = 0; row < h; row++)
            {
                // Rows are equal frequency ratios apart, highest at the top. The bin is kept
                // within 1..1023, which excludes the constant offset and the mirrored upper half.
                double hz = lowHz * Math.Pow(highHz / lowHz, (h - 1 - row) / (double)(h - 1));
                int bin = Math.Clamp((int)Math.Round(hz * FftSize / AudioSystem.SampleRate), 1, FftSize / 2 - 1);
                // A full-scale sine comes through this window with a magnitude near FftSize / 4,
                // so it lands at about 0 dB. The tiny addend keeps silence at -180 dB instead of
                // minus infinity; below, -90 dB maps to 0 and -45 dB to 0.5.
                double db = 20 * Math.Log10(buffer[bin].Magnitude / (FftSize / 4.0) + 1e-9);
                double t = Math.Clamp((db + 90) / 90, 0, 1);
                bitmap.SetPixel(x + c, y + row, Heat(t));
            }
        }
    }

    private static SKColor Heat(double t)
    {
        // dark blue, through teal and yellow, to white
        double r = Math.Clamp(3 * t - 1.2, 0, 1), g = Math.Clamp(2 * t - 0.3, 0, 1), b = Math.Clamp(0.25 + 1.5 * t - (t > 0.6 ? 2 * (t - 0.6) : 0), 0, 1);
        if (t > 0.9) { r = g = b = 1; }
        return new SKColor((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }

    /// <summary>
    /// Transforms the array in place. Its length must be a power of two, and the result is
    /// unscaled, so the caller divides the magnitudes.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Reorders the entries by reversed index bits, which the passes below need: for n = 8, 1
        // swaps with 4 and 3 with 6. The i < j test stops a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++, w *= step)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                }
            }
        }
    }
}
