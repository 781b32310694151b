/*
 * Turns one folder of SVG files into a single texture plus a JSON index of it. Build reads the
 * optional settings, loads and renders the sprites, has AtlasPacker.Pack place one padded cell per
 * sprite, and copies each image into its cell with Blit. Sources, images, cells and placements are
 * joined by index, so none may be reordered alone. Build writes nothing to disk; the caller saves
 * the texture and the string that ToJson makes from the returned Atlas.
 */
using System.Text;
using System.Text.Json;

namespace Icewake.Content.Art;

/// <summary>Settings of one atlas, read from content/art-src/ATLAS/atlas.json.</summary>
public sealed record AtlasSettings(int PixelsPerUnit, int Padding, int MaxSize)
{
    public static AtlasSettings Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // A missing key takes the fallback, so a file that sets only padding to 4 gives 128, 4 and
        // 2048. A key that is present must hold an integer, or GetInt32 throws.
        int Get(string key, int fallback) => root.TryGetProperty(key, out var v) ? v.GetInt32() : fallback;
        return new AtlasSettings(Get("pixelsPerUnit", 128), Get("padding", 2), Get("maxSize", 2048));
    }
}

/// <summary>One sprite as placed in its atlas.</summary>
public sealed record PackedSprite(SpriteSource Source, PixelImage Image, int X, int Y);

/// <summary>A finished atlas: its texture and where each sprite sits.</summary>
public sealed record Atlas(string Name, AtlasSettings Settings, PixelImage Texture, IReadOnlyList<PackedSprite> Sprites)
{
    public string TextureFile => Name + ".png";

    public string JsonFile => Name + ".atlas.json";
}

/// <summary>Renders the SVGs of one source folder and packs them into an atlas.</summary>
public static class AtlasBuilder
{
    public static Atlas Build(string sourceFolder)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(sourceFolder));
        var settingsPath = Path.Combine(sourceFolder, "atlas.json");
        var settings = File.Exists(settingsPath) ? AtlasSettings.Load(settingsPath) : new AtlasSettings(128, 2, 2048);

        // GetFiles promises no order and the packer breaks ties by index, so the ordinal sort
        // keeps the layout independent of the file system and culture.
        var sources = Directory.GetFiles(sourceFolder, "*.svg")
            .Order(StringComparer.Ordinal)
            .Select(SpriteSource.Load)
            .ToArray();
        if (sources.Length == 0)
        {
            throw new InvalidDataException($"{sourceFolder}: no SVG files");
        }

        var images = new PixelImage[sources.Length];
        // Each iteration writes only its own slot, so no lock is needed and images[i] belongs to
        // sources[i] whatever order they finish in.
        Parallel.For(0, sources.Length, i => images[i] = SvgRasterizer.Render(sources[i]));

        var pad = settings.Padding;
        var cells = sources.Select(s => new AtlasPacker.Size(s.Width + (2 * pad), s.Height + (2 * pad))).ToArray();
        var (width, height, placements) = AtlasPacker.Pack(cells, settings.MaxSize);

        var texture = new PixelImage(width, height);
        var packed = new List<PackedSprite>(sources.Length);
        for (var i = 0; i < sources.Length; i++)
        {
            // Skips the left and top padding, so the stored position is that of the sprite itself:
            // a cell at (64, 0) with padding 2 gives (66, 2).
            var x = placements[i].X + pad;
            var y = placements[i].Y + pad;
            Blit(texture, images[i], x, y, pad, sources[i].Wrap);
            packed.Add(new PackedSprite(sources[i], images[i], x, y));
        }

        return new Atlas(name, settings, texture, packed);
    }

    /// <summary>Copies the sprite and fills a frame of <paramref name="pad"/> pixels around it by edge extrusion
    /// (or by wrapping around along an axis on which the sprite tiles).</summary>
    private static void Blit(PixelImage target, PixelImage sprite, int x0, int y0, int pad, WrapMode wrap)
    {
        for (var dy = -pad; dy < sprite.Height + pad; dy++)
        {
            // For height 10 and padding 2, dy runs from -2 to 11. Clamping maps these ends to rows
            // 0 and 9, wrapping to rows 8 and 1.
            var sy = (wrap & WrapMode.Y) != 0 ? Mod(dy, sprite.Height) : Math.Clamp(dy, 0, sprite.Height - 1);
            for (var dx = -pad; dx < sprite.Width + pad; dx++)
            {
                var sx = (wrap & WrapMode.X) != 0 ? Mod(dx, sprite.Width) : Math.Clamp(dx, 0, sprite.Width - 1);
                target[x0 + dx, y0 + dy] = sprite[sx, sy];
            }
        }
    }

    /// <summary>
    /// The C# remainder takes the sign of a, so a plain a % m would give negative indices in the
    /// left and top frame.
    /// </summary>
    private static int Mod(int a, int m) => ((a % m) + m) % m;

    public static string ToJson(Atlas atlas)
    {
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, because disposal flushes its
        // buffered output.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteString("texture", atlas.TextureFile);
            writer.WriteNumber("pixelsPerUnit", atlas.Settings.PixelsPerUnit);
            writer.WriteStartObject("sprites");
            // Build sorted by path, which can differ from name order: a-1.svg precedes a.svg, yet
            // the name a precedes a-1.
            foreach (var sprite in atlas.Sprites.OrderBy(s => s.Source.Name, StringComparer.Ordinal))
            {
                var s = sprite.Source;
                writer.WriteStartObject(s.Name);
                writer.WriteNumber("x", sprite.X);
                writer.WriteNumber("y", sprite.Y);
                writer.WriteNumber("w", s.Width);
                writer.WriteNumber("h", s.Height);
                writer.WriteNumber("pivotX", s.PivotX);
                writer.WriteNumber("pivotY", s.PivotY);
                writer.WriteStartArray("border");
                foreach (var b in s.Border)
                {
                    writer.WriteNumberValue(b);
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
