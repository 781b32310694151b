/*
 * Turns a JSON atlas description into named sprites that share one texture, checking each value
 * before use. Load does the work in order: parse the text, check the top-level keys, read the
 * texture's size, then build each sprite through ReadSprite, whose bounds checks need that size.
 * Faults end the load with a ContentException, so a partly filled atlas is never returned. Since
 * parsed JSON elements have no position, the raw text is kept beside the document and searched to
 * give errors a line number.
 */
using Icewake.Platform.Content;
using System.Text.Json;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// The sprites cut from one texture, read from a NAME.atlas.json file:
/// <c>{ "texture": "world.png", "pixelsPerUnit": 128, "sprites": { "ship": { "x", "y", "w", "h", "pivotX", "pivotY", "border": [l,b,r,t] } } }</c>.
/// Regions are in texture pixels from the top-left; pivots 0..1 from the region's bottom-left.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites;

    private SpriteAtlas(string name, string path, Texture texture, float pixelsPerUnit, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        Path = path;
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        this.sprites = sprites;
    }

    public string Name { get; }

    public string Path { get; }

    public Texture Texture { get; }

    public float PixelsPerUnit { get; }

    /// <summary>
    /// Exposes the live dictionary rather than a copy; nothing here changes it once Load has
    /// returned.
    /// </summary>
    public IReadOnlyDictionary<string, Sprite> Sprites => sprites;

    public Sprite Get(string spriteName) => sprites.TryGetValue(spriteName, out var s)
        ? s
        : throw new ContentException(Path, 0, 0, $"the atlas has no sprite named '{spriteName}'");

    /// <summary>Reads an atlas file; its texture path is relative to the file's folder.</summary>
    public static SpriteAtlas Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, "the atlas file is missing");
        string name = System.IO.Path.GetFileName(path);
        // "world.atlas.json" gives "world". The suffix match is case-sensitive; other names lose
        // only their last extension.
        name = name.EndsWith(".atlas.json", StringComparison.Ordinal) ? name[..^".atlas.json".Length] : System.IO.Path.GetFileNameWithoutExtension(name);
        JsonDocument doc;
        string text = Content.Documents.YamlLimits.ReadText(path);
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The parser counts lines and bytes from 0 and editors from 1, hence the + 1. An
            // unknown line becomes 0. The column counts bytes, so non-ASCII text earlier in the
            // line pushes it right.
            throw new ContentException(path, (int)(e.LineNumber ?? -1) + 1, (int)(e.BytePositionInLine ?? 0) + 1, "not valid JSON: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(path, 1, 1, "expected an object with 'texture', 'pixelsPerUnit' and 'sprites'");
            string textureFile = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } tf
                ? tf
                : throw TopProblem(path, text, "texture", "'texture' must name the atlas's PNG file");
            // A huge literal such as 1e60 can read as infinity, which passes the > 0 test, so
            // finiteness is tested too.
            float ppu = root.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number && p.GetSingle() > 0 && float.IsFinite(p.GetSingle())
                ? p.GetSingle()
                : throw TopProblem(path, text, "pixelsPerUnit", "'pixelsPerUnit' must be a positive number");
            if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Object)
                throw TopProblem(path, text, "sprites", "'sprites' must be an object of named sprites");

            // The path is made absolute first because a bare file name has an empty directory
            // part.
            string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
            string texturePath = ContentPaths.ResolveInside(folder, textureFile, path, LineOf(text, "\"texture\""), 1);
            Texture texture;
            try
            {
                // The texture takes the atlas's name, not the PNG's.
                texture = Texture.FromPng(texturePath, name);
            }
            catch (ContentException e)
            {
                // Rethrown against the atlas, at its "texture" line, because that is where the
                // reference to the picture is written.
                throw new ContentException(path, LineOf(text, "\"texture\""), 1, $"its texture '{textureFile}' cannot be used: {e.Message}");
            }

            // Names are case-sensitive: "Ship" and "ship" are two sprites. If a name repeats
            // exactly, the later entry replaces the earlier, though both must be valid.
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var entry in list.EnumerateObject())
            {
                try
                {
                    sprites[entry.Name] = ReadSprite(path, name, entry.Name, entry.Value, texture, ppu);
                }
                catch (ContentException e) when (e.Line == 0)
                {
                    // JSON elements carry no place; the sprite's name in the text is the best pointer.
                    throw new ContentException(path, LineOf(text, "\"" + entry.Name + "\""), 1, e.Problem);
                }
            }
            return new SpriteAtlas(name, path, texture, ppu, sprites);
        }
    }

    private static Sprite ReadSprite(string path, string atlas, string spriteName, JsonElement e, Texture texture, float ppu)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Problem(path, $"sprite '{spriteName}' must be an object");
        int x = Whole(path, spriteName, e, "x", 0), y = Whole(path, spriteName, e, "y", 0);
        int w = Whole(path, spriteName, e, "w", 1), h = Whole(path, spriteName, e, "h", 1);
        // Added as long because x = 2147483647 with w = 1 would wrap negative as int and pass the
        // test. Touching the texture's edge exactly is allowed.
        if ((long)x + w > texture.Width || (long)y + h > texture.Height)
            throw Problem(path, $"sprite '{spriteName}' ({x},{y} {w}×{h}) reaches outside the {texture.Width}×{texture.Height} texture");
        var pivot = new Vector2(Fraction(path, spriteName, e, "pivotX"), Fraction(path, spriteName, e, "pivotY"));
        var border = Vector4.Zero;
        // A missing border leaves all four sides zero, but an explicit null is rejected as not
        // being an array.
        if (e.TryGetProperty("border", out var b))
        {
            if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4)
                throw Problem(path, $"sprite '{spriteName}': 'border' must be four numbers [left, bottom, right, top]");
            Span<float> v = stackalloc float[4];
            int i = 0;
            foreach (var n in b.EnumerateArray())
            {
                if (n.ValueKind != JsonValueKind.Number || n.GetSingle() < 0)
                    throw Problem(path, $"sprite '{spriteName}': 'border' values must be numbers of 0 or more");
                v[i++] = n.GetSingle();
            }
            // Order is left, bottom, right, top, so 0 and 2 share the width. On a sprite 64 wide,
            // 32 + 32 fits and 40 + 30 fails. An infinite value fails here as well.
            if (v[0] + v[2] > w || v[1] + v[3] > h)
                throw Problem(path, $"sprite '{spriteName}': the border is wider or taller than the sprite");
            border = new Vector4(v[0], v[1], v[2], v[3]);
        }
        return new Sprite(atlas + "/" + spriteName, texture, new Rectangle(x, y, w, h), pivot, ppu, border);
    }

    /// <summary>
    /// The kind is tested before TryGetInt32, which throws on non-numbers. A missing key, 1.5 and a
    /// value beyond int range all give the same error.
    /// </summary>
    private static int Whole(string path, string sprite, JsonElement e, string key, int min)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw Problem(path, $"sprite '{sprite}': '{key}' must be a whole number");
        if (n < min) throw Problem(path, $"sprite '{sprite}': '{key}' must be at least {min}, not {n}");
        return n;
    }

    /// <summary>
    /// A missing pivot means the centre, 0.5. Only finiteness is enforced, so values outside 0..1
    /// are kept and put the pivot outside the region.
    /// </summary>
    private static float Fraction(string path, string sprite, JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v)) return 0.5f;
        if (v.ValueKind != JsonValueKind.Number) throw Problem(path, $"sprite '{sprite}': '{key}' must be a number");
        float f = v.GetSingle();
        return float.IsFinite(f) ? f : throw Problem(path, $"sprite '{sprite}': '{key}' must be finite");
    }

    /// <summary>
    /// Leaves the line at 0, which Load's catch filter relies on to fill in the sprite's line.
    /// </summary>
    private static ContentException Problem(string path, string message) => new(path, 0, 0, message);

    private static ContentException TopProblem(string path, string text, string key, string message) => new(path, LineOf(text, "\"" + key + "\""), 1, message);

    private static int LineOf(string text, string needle)
    {
        int at = text.IndexOf(needle, StringComparison.Ordinal);
        return at < 0 ? 1 : 1 + text.AsSpan(0, at).Count('\n');
    }
}
