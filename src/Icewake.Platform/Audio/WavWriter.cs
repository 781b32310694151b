/*
 * Streams float samples to a file behind a fixed-size header. The constructor writes that header
 * with a data size of 0 to reserve its space, Write appends samples and counts their bytes, and
 * Dispose goes back to write the header again with the final count. Until Dispose runs, the header
 * on disk describes an empty file.
 */
using System.Buffers.Binary;

namespace Icewake.Platform.Audio;

/// <summary>Writes 32-bit float WAV, so a render keeps every bit of the mix; the sizes are filled in on dispose.</summary>
internal sealed class WavWriter : IDisposable
{
    /// <summary>
    /// The sum of 12 bytes of RIFF/WAVE, 26 of fmt (8 + 18), 12 of fact (8 + 4) and the 8-byte data
    /// chunk header.
    /// </summary>
    private const int HeaderBytes = 58;

    private readonly FileStream stream;
    private readonly int channels;
    /// <summary>
    /// Reused by each Write; holds 1024 floats, so longer spans go out in several pieces.
    /// </summary>
    private readonly byte[] buffer = new byte[4096];
    private long dataBytes;
    private bool finished;

    public WavWriter(string path, int channels, int sampleRate)
    {
        this.channels = channels;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader(sampleRate, 0);
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        while (!samples.IsEmpty)
        {
            int count = Math.Min(samples.Length, buffer.Length / 4);
            for (int i = 0; i < count; i++) BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(i * 4), samples[i]);
            stream.Write(buffer, 0, count * 4);
            dataBytes += count * 4;
            samples = samples[count..];
        }
    }

    public void Dispose()
    {
        // A second call must not touch the stream, which is closed by then.
        if (finished) return;
        finished = true;
        // The new header has the same length as the first, so it overwrites only that and leaves
        // the samples intact.
        stream.Position = 0;
        WriteHeader(AudioSystem.SampleRate, dataBytes);
        stream.Dispose();
    }

    private void WriteHeader(int sampleRate, long data)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own 8-byte chunk header: 50 with no data, 58 with one
        // stereo frame.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(HeaderBytes - 8 + data));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(sampleRate * channels * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(h[36..], 0);
        // Non-PCM formats carry a fact chunk with the frame count.
        "fact"u8.CopyTo(h[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[42..], 4);
        // A stereo frame is 8 bytes, so 8000 data bytes give 1000 frames.
        BinaryPrimitives.WriteUInt32LittleEndian(h[46..], (uint)(data / (channels * 4)));
        "data"u8.CopyTo(h[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[54..], (uint)data);
        stream.Write(h);
    }
}
