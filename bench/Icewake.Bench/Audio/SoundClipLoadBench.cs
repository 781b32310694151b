using BenchmarkDotNet.Attributes;
using Icewake.Platform.Audio;

namespace Icewake.Bench.Audio;

/// <summary>What a clip at another rate costs at load: ten seconds of 44.1 kHz stereo (CD-rate music) brought to the mixer's rate.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundClipLoadBench
{
    private float[] cdMusic = null!;

    [GlobalSetup]
    public void Setup()
    {
        cdMusic = new float[44100 * 10 * 2];
        for (int i = 0; i < cdMusic.Length; i++) cdMusic[i] = (float)(0.3 * Math.Sin(i * 0.01));
    }

    [Benchmark(Description = "resample 10 s stereo 44.1 kHz to 48 kHz")]
    public int Resample10Seconds() => SoundClip.FromSamples("music", cdMusic, 2, 44100).FrameCount;
}
