/*
 * Reads just the first 24 bytes of a file, without decoding pixels, and turns a missing file, a
 * wrong header or an unusable size into a ContentException carrying the path.
 */
using Icewake.Platform.Content;
using System.Buffers.Binary;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Rendering;

/// <summary>Checks a PNG file's signature and reads its size, so a bad file is reported when it is loaded, not when first drawn.</summary>
public static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height) ReadSize(string path)
    {
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, "the PNG file is missing");
        // 8 signature bytes, 4 of chunk length, 4 of chunk type, then 4 each for width and height.
        Span<byte> header = stackalloc byte[24];
        int read;
        // A file shorter than the header gives a low count here instead of an
        // EndOfStreamException, so the next check reports it.
        using (var stream = Storage.BoundedFile.OpenRead(path)) read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (read < header.Length || !header[..8].SequenceEqual(Signature))
            throw new ContentException(path, 0, 0, "not a PNG file (bad signature)");
        if (!header.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new ContentException(path, 0, 0, "broken PNG: the first chunk is not IHDR");
        int width = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        // A stored size of 2^31 or more reads as negative and fails here too; 16384 itself passes.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ContentException(path, 0, 0, $"broken PNG: size {width}×{height} is out of range");
        return (width, height);
    }
}
