/*
 * Checks that SoundClip.Load turns sound files into named clips at the mixer's rate, and that
 * files it can't use raise a ContentException. Most tests build their bytes with TestWav, or write
 * them out by hand, save them through Write into a temp folder and load them from there. The Ogg
 * test instead reads a file that ships beside the test binaries and judges it by peak level and by
 * frequency, which ZeroCrossings estimates. Dispose removes the folder after each test.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Audio;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Tests.Audio;

public sealed class SoundClipTests : IDisposable
{
    /// <summary>
    /// Eight values, so they divide evenly into mono or stereo frames. They stay inside -1..1 so
    /// that integer encodings need not clip them.
    /// </summary>
    private static readonly float[] Signal = [0f, 0.5f, -0.5f, 0.99f, -0.99f, 0.25f, -0.125f, 0.0625f];

    private readonly string folder = Directory.CreateTempSubdirectory("icewake-clips").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The last value is the allowed error per sample. For 8 and 16 bits it is two quantization
    /// steps, such as 2 / 128 = 0.0156; float files must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(TestWav.Pcm, 8, 1, false, 2 / 128.0)]
    [InlineData(TestWav.Pcm, 16, 2, false, 2 / 32768.0)]
    [InlineData(TestWav.Pcm, 24, 1, false, 1e-6)]
    [InlineData(TestWav.Pcm, 32, 2, false, 1e-7)]
    [InlineData(TestWav.Float, 32, 1, false, 0)]
    [InlineData(TestWav.Float, 64, 2, false, 0)]
    [InlineData(TestWav.Pcm, 24, 2, true, 1e-6)]
    [InlineData(TestWav.Float, 32, 2, true, 0)]
    public void WavEncodingsLoadAsTheirSamples(int tag, int bits, int channels, bool extensible, double tolerance)
    {
        string path = Write("signal.wav", TestWav.Build(tag, bits, channels, AudioSystem.SampleRate, Signal, extensible));
        var clip = SoundClip.Load(path);

        Assert.Equal("signal", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(Signal.Length / channels, clip.FrameCount);
        // Walks the interleaved array, so swapped channels would fail here as well as wrong
        // values.
        for (int i = 0; i < Signal.Length; i++) Assert.Equal(Signal[i], clip.Samples[i], tolerance);
    }

    [Theory]
    [InlineData(8000)]
    [InlineData(22050)]
    [InlineData(44100)]
    [InlineData(96000)]
    public void OtherRatesAreResampledToTheMixerRateKeepingPitchAndLength(int rate)
    {
        const double tone = 1000;
        // A tenth of a second at the source rate, for example 800 samples at 8000 Hz, which is why
        // the loaded clip must last 0.1 s whatever the rate.
        var samples = new float[rate / 10];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(0.5 * Math.Sin(2 * Math.PI * tone * i / rate));
        var clip = SoundClip.Load(Write("tone.wav", TestWav.Build(TestWav.Float, 32, 1, rate, samples)));

        Assert.Equal(0.1, clip.Length, 1e-9);
        // Away from the ends (where the filter sees the silence around the clip) the tone is as it was,
        // closer than reading between samples in straight lines would get.
        for (int j = 500; j < clip.FrameCount - 500; j++)
        {
            // Frame j is heard at j / SampleRate seconds, so a shift in time shows up here as well
            // as a change of pitch or level.
            double expected = 0.5 * Math.Sin(2 * Math.PI * tone * j / AudioSystem.SampleRate);
            Assert.Equal(expected, clip.Samples[j], 1e-4);
        }
    }

    [Fact]
    public void OggVorbisLoads()
    {
        // Loaded from the test's output directory, so the build has to copy the file there.
        var clip = SoundClip.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Data", "tone.ogg"));

        Assert.Equal("tone", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(0.25, clip.Length, 0.002);
        // The file holds a 440 Hz tone on the left and a 660 Hz tone on the right, both at about half scale.
        float peakLeft = 0, peakRight = 0;
        for (int i = 0; i < clip.FrameCount; i++)
        {
            peakLeft = Math.Max(peakLeft, Math.Abs(clip.Samples[2 * i]));
            peakRight = Math.Max(peakRight, Math.Abs(clip.Samples[2 * i + 1]));
        }
        Assert.InRange(peakLeft, 0.45f, 0.55f);
        Assert.InRange(peakRight, 0.45f, 0.55f);
        // A tone crosses zero twice per cycle: 440 Hz over 0.25 s gives about 220 crossings, and
        // 220 / 0.25 / 2 = 440. The range leaves room for lossy coding and for a crossing gained
        // or lost at the ends.
        Assert.InRange(ZeroCrossings(clip, 0) / clip.Length / 2, 420, 460);
        Assert.InRange(ZeroCrossings(clip, 1) / clip.Length / 2, 630, 690);
    }

    /// <summary>
    /// Each row holds a file name, its bytes and a part of the expected message. The extension
    /// matters, since the .mp3 row is refused for its file type. Format tag 0x55 appears in the
    /// message in decimal, as 85, and the cut file claims 4000 data bytes where 8 are present.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles() => new()
    {
        { "empty.wav", [], "not a WAV file" },
        { "text.wav", "RIFF0000WAVY"u8.ToArray(), "not a WAV file" },
        { "mp3inside.wav", TestWav.Assemble(TestWav.FormatChunk(0x55, 16, 2, 44100), new byte[8]), "WAV encoding 85 is not supported" },
        { "surround.wav", TestWav.Build(TestWav.Pcm, 16, 6, 48000, new float[12]), "6 channels" },
        { "twelvebit.wav", TestWav.Assemble(TestWav.FormatChunk(TestWav.Pcm, 12, 1, 44100), new byte[8]), "12-bit PCM samples are not supported" },
        { "cut.wav", TestWav.Assemble(TestWav.FormatChunk(TestWav.Pcm, 16, 1, 44100), new byte[8], claimedDataSize: 4000), "only 8 follow" },
        { "nodata.wav", TestWav.Assemble(TestWav.FormatChunk(TestWav.Pcm, 16, 1, 44100), new byte[8])[..52], "no data chunk" },
        { "noise.ogg", "OggS but not really a vorbis stream at all"u8.ToArray(), "not a readable Ogg Vorbis file" },
        { "music.mp3", new byte[16], "unsupported sound file type '.mp3'" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFilesAreReportedWithTheFileAndTheProblem(string name, byte[] bytes, string problem)
    {
        string path = Write(name, bytes);
        var e = Assert.Throws<ContentException>(() => SoundClip.Load(path));
        Assert.Equal(path, e.File);
        Assert.Contains(problem, e.Message);
        // The path must come first in the message as well as in File, so a printed message alone
        // tells which file to mend.
        Assert.StartsWith(path, e.Message);
    }

    [Fact]
    public void MissingFileIsReported()
    {
        // Only the path is made; nothing is written there.
        string path = Path.Combine(folder, "absent.ogg");
        var e = Assert.Throws<ContentException>(() => SoundClip.Load(path));
        Assert.Equal($"{path}: sound file not found", e.Message);
    }

    /// <summary>
    /// Returns the full path because the tests compare it with the one in the exception.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Steps two samples per frame, so the clip must be stereo; channel is 0 for left and 1 for
    /// right. Zero counts as positive: -0.1, 0, 0.1 is one crossing, and 0.1, 0, 0.1 is none.
    /// </summary>
    private static int ZeroCrossings(SoundClip clip, int channel)
    {
        int crossings = 0;
        for (int i = 1; i < clip.FrameCount; i++)
        {
            if ((clip.Samples[2 * (i - 1) + channel] < 0) != (clip.Samples[2 * i + channel] < 0)) crossings++;
        }
        return crossings;
    }
}
