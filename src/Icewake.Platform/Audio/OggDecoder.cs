/*
 * Decodes an Ogg Vorbis file into one interleaved float array, sized from the declared length,
 * grown while samples keep coming, then trimmed to the count read.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Scenes;
using NVorbis;

namespace Icewake.Platform.Audio;

/// <summary>Decodes a whole Ogg Vorbis file to float samples.</summary>
internal static class OggDecoder
{
    public static DecodedSound Decode(string file)
    {
        try
        {
            using var stream = Storage.BoundedFile.OpenRead(file);
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            if (channels is not (1 or 2)) throw new ContentException(file, 0, 0, $"{channels} channels; only mono and stereo are supported");
            // TotalSamples comes from the last page's position; grow past it in case the file lies.
            long expected = Math.Max(0, reader.TotalSamples) * channels;
            // The floor of 4096 frames keeps the array from being empty, as doubling a length of 0
            // would never grow it: a stereo file declaring 1000 frames gets 8192 samples, not
            // 2000.
            var samples = new float[Math.Clamp(expected, channels * 4096L, int.MaxValue / 2)];
            int count = 0;
            while (true)
            {
                // Growing before the read means the request is never for 0 samples, so a result of
                // 0 marks the end of the stream, not a full array.
                if (count == samples.Length) Array.Resize(ref samples, samples.Length * 2);
                int read = reader.ReadSamples(samples, count, samples.Length - count);
                if (read <= 0) break;
                count += read;
            }
            // Drops an incomplete last frame: 7 stereo samples become 6.
            count -= count % channels;
            Array.Resize(ref samples, count);
            return new DecodedSound(samples, channels, reader.SampleRate);
        }
        catch (ContentException)
        {
            // Passes the channel-count error on unchanged; the next handler would reword it as an
            // unreadable file.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentException(file, 0, 0, $"not a readable Ogg Vorbis file ({e.Message})");
        }
    }
}
