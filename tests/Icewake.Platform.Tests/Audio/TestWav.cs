/*
 * Turns float samples into an in-memory WAV file for the loader tests. Build encodes the samples
 * one after another, gets the format chunk from FormatChunk and hands both to Assemble, which
 * wraps them in RIFF chunks. FormatChunk and Assemble can also be called directly, so a test can
 * pair a header with data that does not match it. Samples are expected interleaved by channel,
 * since Build writes them in the order given.
 */
using System.Buffers.Binary;

namespace Icewake.Platform.Tests.Audio;

/// <summary>Builds WAV files byte by byte, so the loader is tested against the format rather than against our own writer.</summary>
internal static class TestWav
{
    public const int Pcm = 1;
    public const int Float = 3;

    public static byte[] Build(int tag, int bits, int channels, int rate, float[] samples, bool extensible = false)
    {
        var data = new List<byte>();
        foreach (float s in samples) data.AddRange(Encode(tag, bits, s));
        return Assemble(FormatChunk(tag, bits, channels, rate, extensible), data.ToArray());
    }

    public static byte[] FormatChunk(int tag, int bits, int channels, int rate, bool extensible = false)
    {
        var fmt = new byte[extensible ? 40 : 16];
        // The extensible form puts the marker 0xFFFE here and moves the real tag to offset 24, the
        // start of the sub-format field.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(extensible ? 0xFFFE : tag));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        // Bytes per second, then bytes per frame: 44100 Hz, 2 channels and 16 bits give 176400 and
        // 4.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            // Counts the bytes after this two-byte field: 40 - 18 = 22.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), (ushort)tag);
        }
        return fmt;
    }

    /// <summary>A RIFF file with the given chunks; an odd-sized chunk is padded, and a "LIST" chunk sits before the data as real files often have.</summary>
    public static byte[] Assemble(byte[] fmt, byte[] data, int? claimedDataSize = null)
    {
        var body = new List<byte>();
        body.AddRange("WAVE"u8.ToArray());
        AddChunk(body, "fmt ", fmt, fmt.Length);
        AddChunk(body, "LIST", "INFOabc"u8.ToArray(), 7);
        // A claimed size changes the size field alone; the bytes written and the RIFF size still
        // follow the real data.
        AddChunk(body, "data", data, claimedDataSize ?? data.Length);
        var file = new List<byte>();
        file.AddRange("RIFF"u8.ToArray());
        file.AddRange(BitConverter.GetBytes(body.Count));
        file.AddRange(body);
        return file.ToArray();
    }

    private static void AddChunk(List<byte> into, string id, byte[] bytes, int claimedSize)
    {
        into.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
        into.AddRange(BitConverter.GetBytes(claimedSize));
        into.AddRange(bytes);
        // The pad byte is left out of the chunk's size: the 7-byte LIST body says 7 but takes 8.
        if (bytes.Length % 2 == 1) into.Add(0);
    }

    private static byte[] Encode(int tag, int bits, float s)
    {
        if (tag == Float) return bits == 32 ? BitConverter.GetBytes(s) : BitConverter.GetBytes((double)s);
        // Largest positive value at this depth, so 16 bits scale 1.0 to 32767 and -1.0 to -32767.
        // Eight-bit samples are unsigned, hence the later shift by 128, which puts silence at 128.
        long full = (1L << (bits - 1)) - 1;
        long v = (long)Math.Round(s * full);
        return bits switch
        {
            8 => [(byte)(v + 128)],
            16 => BitConverter.GetBytes((short)v),
            24 => [(byte)v, (byte)(v >> 8), (byte)(v >> 16)],
            _ => BitConverter.GetBytes((int)v),
        };
    }
}
