/*
 * Decodes a WAV file held in memory into interleaved float samples. Decode checks the RIFF/WAVE
 * header and walks the chunks in file order, skipping unknown ones; ReadFormat validates the fmt
 * chunk, and the first data chunk ends the walk when ToFloats converts it. The fmt chunk must
 * therefore come before the data. Input that can't be decoded raises a ContentException naming the
 * file.
 */
using Icewake.Platform.Content;
using System.Buffers.Binary;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Audio;

/// <summary>Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, mono or stereo.</summary>
internal static class WavDecoder
{
    private const int PcmTag = 1;
    private const int FloatTag = 3;
    private const int ExtensibleTag = 0xFFFE;

    /// <summary>Streaming writers leave these in the size field when they never come back to fill it in.</summary>
    private const uint UnknownSize = 0xFFFFFFFF;

    public static DecodedSound Decode(string file, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw Broken(file, "not a WAV file (no RIFF/WAVE header)");

        Format? format = null;
        int offset = 12;
        // A chunk header takes 8 bytes, a four-letter id and a size, so a shorter tail ends the
        // walk.
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            int body = offset + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // ReadFormat reads fields up to byte 16 unchecked, so a shorter chunk is refused
                // here. Adding an int to a uint gives a long, so a huge size can't wrap past this
                // test.
                if (size < 16 || body + size > bytes.Length) throw Broken(file, "the fmt chunk is cut short");
                format = ReadFormat(file, bytes.Slice(body, (int)size));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f) throw Broken(file, "the data chunk comes before the fmt chunk");
                int available = bytes.Length - body;
                // A size of 0 is treated like the unknown marker: the samples then run to the end
                // of the file, including any chunks that follow.
                int length = size is UnknownSize or 0 ? available : (int)Math.Min(size, int.MaxValue);
                if (length > available) throw Broken(file, $"the data chunk says {size} bytes but only {available} follow (file cut short?)");
                // Drops an incomplete last frame, so channels stay paired: 4103 bytes of 16-bit
                // stereo (4 per frame) become 4100. ReadFormat guarantees BlockAlign is not zero.
                length -= length % f.BlockAlign;
                return new DecodedSound(ToFloats(bytes.Slice(body, length), f), f.Channels, f.SampleRate);
            }
            // Chunks are padded to an even length.
            long next = body + (long)size + (size & 1);
            // The sum is a long because a size near 4 GB would overflow an int. A chunk reaching
            // past the end stops the walk and leads to the missing-chunk error below.
            if (next > bytes.Length) break;
            offset = (int)next;
        }
        throw Broken(file, format is null ? "no fmt chunk" : "no data chunk");
    }

    private static Format ReadFormat(string file, ReadOnlySpan<byte> fmt)
    {
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == ExtensibleTag)
        {
            if (fmt.Length < 40) throw Broken(file, "the extensible fmt chunk is cut short");
            // The sub-format GUID begins with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        if (channels is not (1 or 2)) throw Broken(file, $"{channels} channels; only mono and stereo are supported");
        if (sampleRate is < 1000 or > 384000) throw Broken(file, $"sample rate {sampleRate} Hz is not supported");
        // An unknown encoding throws inside the switch, while a known one with a wrong bit depth
        // gives false, so each gets its own message.
        bool supported = tag switch
        {
            PcmTag => bits is 8 or 16 or 24 or 32,
            FloatTag => bits is 32 or 64,
            _ => throw Broken(file, $"WAV encoding {tag} is not supported; use PCM or float"),
        };
        if (!supported) throw Broken(file, $"{bits}-bit {(tag == PcmTag ? "PCM" : "float")} samples are not supported");
        // ToFloats steps by bits / 8 and ignores BlockAlign, so padded frames would be misread;
        // 16-bit stereo must say 4.
        if (blockAlign != channels * bits / 8) throw Broken(file, $"block size {blockAlign} does not match {channels} channels of {bits} bits");
        return new Format(tag == FloatTag, bits, channels, sampleRate, blockAlign);
    }

    private static float[] ToFloats(ReadOnlySpan<byte> data, Format f)
    {
        int bytesPerSample = f.Bits / 8;
        var samples = new float[data.Length / bytesPerSample];
        for (int i = 0, b = 0; i < samples.Length; i++, b += bytesPerSample)
        {
            var s = data.Slice(b, bytesPerSample);
            // Integers are divided by their negative full scale, giving -1 up to just under 1.
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 255 gives 127/128. The
            // 24-bit case builds the value in the top bytes and shifts back to carry the sign: FF
            // FF FF becomes -1, not 16777215. Float samples are not clamped.
            samples[i] = (f.IsFloat, f.Bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    private static ContentException Broken(string file, string problem) => new(file, 0, 0, problem);

    private readonly record struct Format(bool IsFloat, int Bits, int Channels, int SampleRate, int BlockAlign);
}
