using Icewake.Platform.Content;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Rendering;

/// <summary>A TrueType font file; the renderer rasterises its glyphs on demand, at any size.</summary>
public sealed class Font
{
    private Font(string path, byte[] data)
    {
        Path = path;
        Data = data;
    }

    public string Path { get; }

    public byte[] Data { get; }

    public static Font Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, "the font file is missing");
        byte[] data = Storage.BoundedFile.ReadAllBytes(path, Storage.BoundedFile.MediaLimit);
        // TrueType (0x00010000 or 'true') or OpenType with CFF outlines ('OTTO').
        bool known = data.Length >= 12 && (data.AsSpan(0, 4).SequenceEqual(new byte[] { 0, 1, 0, 0 })
            || data.AsSpan(0, 4).SequenceEqual("true"u8) || data.AsSpan(0, 4).SequenceEqual("OTTO"u8));
        if (!known) throw new ContentException(path, 0, 0, "not a TrueType or OpenType font");
        return new Font(path, data);
    }

    public override string ToString() => System.IO.Path.GetFileName(Path);
}
