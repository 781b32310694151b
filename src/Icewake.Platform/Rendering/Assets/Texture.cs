namespace Icewake.Platform.Rendering;

/// <summary>
/// A picture the renderer draws from: a PNG of the content, or one the renderer makes itself.
/// Only its size is known here; the GPU copy is made by the renderer on first use.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, string? path = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must have a positive size, not {width}×{height}");
        Name = name;
        Width = width;
        Height = height;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The PNG file, or null for textures made in code.</summary>
    public string? Path { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A 1×1 white texture: plain tinted quads.</summary>
    public static Texture White { get; } = new("builtin/white", 1, 1);

    /// <summary>A soft round dot: the default particle.</summary>
    public static Texture SoftDot { get; } = new("builtin/soft-dot", 64, 64);

    /// <summary>Reads a PNG's size from its header; the pixels are decoded by the renderer.</summary>
    public static Texture FromPng(string path, string? name = null)
    {
        var (w, h) = PngInfo.ReadSize(path);
        return new Texture(name ?? System.IO.Path.GetFileNameWithoutExtension(path), w, h, path);
    }

    public override string ToString() => Name;
}
