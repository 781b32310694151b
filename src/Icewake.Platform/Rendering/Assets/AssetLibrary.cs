using Icewake.Platform.Content;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Rendering;

/// <summary>
/// Finds and caches what renderers draw, by the names scenes use: sprites as "atlas/name"
/// (content/sprites/atlas.atlas.json), textures and fonts by their path inside the content folder.
/// </summary>
public sealed class AssetLibrary
{
    public const string SpritesFolder = "sprites";
    public const string DefaultFontPath = "fonts/Quicksand-Bold.ttf";

    private readonly Dictionary<string, SpriteAtlas> atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);

    /// <param name="contentDir">The content folder; null when nothing is loaded from files (tests that build sprites in code).</param>
    public AssetLibrary(string? contentDir) => ContentDir = contentDir is null ? null : Path.GetFullPath(contentDir);

    public string? ContentDir { get; }

    /// <summary>The sprite named "atlas/name".</summary>
    public Sprite GetSprite(string reference)
    {
        int slash = reference.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0 || slash == reference.Length - 1)
            throw new ArgumentException($"sprite reference '{reference}' must look like 'atlas/name'", nameof(reference));
        return GetAtlas(reference[..slash]).Get(reference[(slash + 1)..]);
    }

    public SpriteAtlas GetAtlas(string name)
    {
        if (atlases.TryGetValue(name, out var atlas)) return atlas;
        atlas = SpriteAtlas.Load(Resolve(Path.Combine(SpritesFolder, name + ".atlas.json")));
        atlases[name] = atlas;
        return atlas;
    }

    /// <summary>A standalone PNG, e.g. "sprites/ice-background.png"; repeating fills need one of their own.</summary>
    public Texture GetTexture(string path)
    {
        if (textures.TryGetValue(path, out var texture)) return texture;
        texture = Texture.FromPng(Resolve(path), path);
        textures[path] = texture;
        return texture;
    }

    public Font GetFont(string path)
    {
        if (fonts.TryGetValue(path, out var font)) return font;
        font = Font.Load(Resolve(path));
        fonts[path] = font;
        return font;
    }

    /// <summary>The game's rounded font, used by text that names none.</summary>
    public Font DefaultFont => GetFont(DefaultFontPath);

    private string Resolve(string relative)
    {
        if (ContentDir is null) throw new InvalidOperationException($"'{relative}' cannot be loaded: no content folder was given");
        return ContentPaths.ResolveInside(ContentDir, relative, ContentDir, 0, 0);
    }
}
