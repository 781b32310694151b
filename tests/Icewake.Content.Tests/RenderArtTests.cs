/*
 * Guards the committed sprite art: that it can be reproduced from its SVG sources, that the
 * atlases are well formed, that tiling images have no visible seam, and that the readme names the
 * same sprites. Root and Sprites locate the real content folder, which the tests only read; fresh
 * renders go to a temporary folder. ReadAtlases parses the atlas files into Entry records, which
 * the layout test and the readme test share.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Icewake.Content.Art;
using SkiaSharp;

namespace Icewake.Content.Tests;

public sealed class RenderArtTests
{
    /// <summary>
    /// Found by searching from the test's output folder; without a repository around it, every test
    /// in the class fails at this point.
    /// </summary>
    private static readonly string Root = RenderArtCommand.FindRepoRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test's folder");

    private static string Sprites => Path.Combine(Root, "content", "sprites");

    /// <summary>The reproducibility check of issue 8: re-rendering the SVG sources gives exactly the committed files.</summary>
    [Fact]
    public void RenderArt_ReproducesCommittedSpritesByteForByte()
    {
        var temp = Directory.CreateTempSubdirectory("icewake-art-");
        try
        {
            var output = Path.Combine(temp.FullName, "sprites");
            var icon = Path.Combine(temp.FullName, "icon.png");
            RenderArtCommand.Render(Root, output, icon);

            // The committed folder also holds files the renderer does not write, such as the
            // readme, so only images and atlases are compared.
            var committed = Directory.GetFiles(Sprites)
                .Select(Path.GetFileName)
                .Where(n => n!.EndsWith(".png", StringComparison.Ordinal) || n.EndsWith(".atlas.json", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToArray();
            // This list is not filtered: an unexpected extra output file makes the comparison
            // fail, as does a missing one.
            var rendered = Directory.GetFiles(output).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(committed, rendered);
            foreach (var name in rendered)
            {
                // Comparing bytes instead of pixels also catches changes in PNG encoding or JSON
                // layout.
                Assert.True(
                    File.ReadAllBytes(Path.Combine(Sprites, name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(output, name!))),
                    $"{name} differs from the committed file: run `dotnet run --project tools/Icewake.Content -- render-art` and commit");
            }

            Assert.True(
                File.ReadAllBytes(Path.Combine(Root, "content", "icon.png")).AsSpan().SequenceEqual(File.ReadAllBytes(icon)),
                "content/icon.png differs from the app-icon sprite");
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Positions and sizes are whole pixels in the atlas, while the pivot is a fraction of the
    /// sprite from 0 to 1.
    /// </summary>
    private sealed record Entry(string Atlas, string Name, int X, int Y, int W, int H, double PivotX, double PivotY, int[] Border);

    private static List<(string Texture, int Ppu, List<Entry> Sprites)> ReadAtlases()
    {
        var result = new List<(string, int, List<Entry>)>();
        // Directory order is not guaranteed, so the files are sorted to give the same sequence on
        // each machine.
        foreach (var file in Directory.GetFiles(Sprites, "*.atlas.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            var texture = root.GetProperty("texture").GetString()!;
            var entries = new List<Entry>();
            foreach (var p in root.GetProperty("sprites").EnumerateObject())
            {
                var s = p.Value;
                // GetProperty throws when a field is missing, so an incomplete atlas entry fails
                // any test that reads the atlases.
                entries.Add(new Entry(texture, p.Name, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                    s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(), s.GetProperty("pivotX").GetDouble(),
                    s.GetProperty("pivotY").GetDouble(), s.GetProperty("border").EnumerateArray().Select(b => b.GetInt32()).ToArray()));
            }

            result.Add((texture, root.GetProperty("pixelsPerUnit").GetInt32(), entries));
        }

        return result;
    }

    [Fact]
    public void Atlases_FitTheLimitsAndSpritesDoNotOverlap()
    {
        var atlases = ReadAtlases();
        Assert.Contains(atlases, a => a.Texture == "world.png" && a.Ppu == 128);
        Assert.Contains(atlases, a => a.Texture == "ui.png" && a.Ppu == 1);
        Assert.Contains(atlases, a => a.Texture == "ice.png");
        foreach (var (texture, _, sprites) in atlases)
        {
            using var bitmap = SKBitmap.Decode(Path.Combine(Sprites, texture));
            Assert.InRange(bitmap.Width, 1, 2048);
            Assert.InRange(bitmap.Height, 1, 2048);
            foreach (var s in sprites)
            {
                // The right and bottom edges are exclusive: a sprite at x 2000 with width 48 just
                // fits an image 2048 wide.
                Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.W <= bitmap.Width && s.Y + s.H <= bitmap.Height, $"{s.Name} lies outside {texture}");
                Assert.InRange(s.PivotX, 0, 1);
                Assert.InRange(s.PivotY, 0, 1);
                Assert.Equal(4, s.Border.Length);
                // Insets 0 and 2 are taken from the width, 1 and 3 from the height. With a width
                // of 20, insets of 10 and 10 fail because no column is left to stretch.
                Assert.True(s.Border[0] + s.Border[2] < s.W && s.Border[1] + s.Border[3] < s.H, $"{s.Name}: nine-slice insets leave no middle");
                // Names are lower-case words or digits joined by single hyphens, which also keeps
                // them within what the readme test's pattern can read.
                Assert.Matches("^[a-z0-9]+(-[a-z0-9]+)*$", s.Name);
            }

            for (var i = 0; i < sprites.Count; i++)
            {
                // Starting at i + 1 compares each pair once and never a sprite with itself.
                for (var j = i + 1; j < sprites.Count; j++)
                {
                    var (a, b) = (sprites[i], sprites[j]);
                    // Two sprites are apart if a gap of at least 4 pixels separates them on either
                    // axis. With a at x 0 and width 10, b may start at x 14 but not at 13, unless
                    // they are apart vertically.
                    var apart = a.X + a.W + 4 <= b.X || b.X + b.W + 4 <= a.X || a.Y + a.H + 4 <= b.Y || b.Y + b.H + 4 <= a.Y;
                    // The two tiling textures are exempt from the spacing rule, though not from
                    // the checks above.
                    Assert.True(apart || texture is "ice.png" or "trail.png", $"{a.Name} and {b.Name} are closer than 2 px padding each");
                }
            }
        }
    }

    [Fact]
    public void IceBackground_Is512SquareAndTilesSeamlessly()
    {
        using var ice = SKBitmap.Decode(Path.Combine(Sprites, "ice.png"));
        Assert.Equal(512, ice.Width);
        Assert.Equal(512, ice.Height);
        AssertSeamless(ice);
        using var trail = SKBitmap.Decode(Path.Combine(Sprites, "trail.png"));
        AssertSeamless(trail);
    }

    private static void AssertSeamless(SKBitmap image)
    {
        // The step across the wrap (last column -> first column) must look like any step inside the image.
        double Step(Func<int, SKColor> a, Func<int, SKColor> b, int n)
        {
            // Gives the average colour difference per pixel pair, adding red, green and blue and
            // leaving out alpha. Differences of 1, 2 and 0 count as 3.
            double sum = 0;
            for (var i = 0; i < n; i++)
            {
                var (p, q) = (a(i), b(i));
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
            }

            return sum / n;
        }

        int w = image.Width, h = image.Height;
        // Pairs the last column with the first, row by row; the next line does the same for the
        // last and first rows.
        var acrossX = Step(y => image.GetPixel(w - 1, y), y => image.GetPixel(0, y), h);
        var acrossY = Step(x => image.GetPixel(x, h - 1), x => image.GetPixel(x, 0), w);
        double inside = 0;
        // Every seventh column is sampled, which saves time on slow GetPixel calls. The largest
        // step found between neighbouring columns then serves as the limit for both seams.
        for (var c = 1; c < w; c += 7)
        {
            inside = Math.Max(inside, Step(y => image.GetPixel(c - 1, y), y => image.GetPixel(c, y), h));
        }

        // One extra colour level is allowed, so a very smooth image does not fail over rounding.
        Assert.True(acrossX <= inside + 1, $"left/right seam step {acrossX:0.00} > largest inner step {inside:0.00}");
        Assert.True(acrossY <= inside + 1, $"top/bottom seam step {acrossY:0.00} > largest inner step {inside:0.00}");
    }

    [Fact]
    public void Readme_ListsEverySpriteByName()
    {
        var readme = File.ReadAllText(Path.Combine(Sprites, "README.md"));
        // Matches table rows whose first cell is a name in backticks. Multiline lets ^ match at
        // each line start, and group 1 is the bare name.
        var listed = Regex.Matches(readme, "^\\| `([a-z0-9-]+)` \\|", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToHashSet();
        var names = ReadAtlases().SelectMany(a => a.Sprites).Select(s => s.Name).ToHashSet();
        // The sets are compared both ways, so a failure shows either sprites the readme lacks or
        // rows whose sprite is gone.
        Assert.Empty(names.Except(listed));
        Assert.Empty(listed.Except(names));
    }

    [Fact]
    public void Sources_AreSelfContainedSvg()
    {
        // The search includes subfolders, so a new source is checked wherever it is placed under
        // the folder.
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "content", "art-src"), "*.svg", SearchOption.AllDirectories))
        {
            var source = SpriteSource.Load(file); // throws on <text>, <image>, fonts, missing sizes
            Assert.True(source.Width <= 2048 && source.Height <= 2048);
            var text = File.ReadAllText(file);
            Assert.DoesNotContain("font-family", text, StringComparison.Ordinal);
            // The lookahead allows only references inside the same document: href=\"#glow\"
            // passes, while href=\"glow.svg\" fails.
            Assert.DoesNotMatch("href=\"(?!#)", text);
        }
    }
}
