using BenchmarkDotNet.Attributes;
using Icewake.Platform.Audio;
using Icewake.Platform.Core;

namespace Icewake.Bench.Audio;

/// <summary>
/// The audio controller's load: 26 sources on one object, 8 of them sounding at once (music, engine at a
/// throttle pitch, three looping beacons whose volume changes every buffer, effects), mixed one second at a time
/// in 60 buffers of 800 frames as the window's stream asks for them.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AudioMixBench
{
    private const int BuffersPerSecond = 60;
    private const int BufferFrames = AudioSystem.SampleRate / BuffersPerSecond;

    private readonly float[] buffer = new float[BufferFrames * AudioSystem.Channels];
    private readonly List<AudioSource> beacons = new();
    private Engine engine = null!;
    private AudioSystem audio = null!;
    private int tick;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        audio = AudioSystem.Of(engine);
        audio.UseOutput(new OfflineAudioOutput());
        var holder = engine.CreateObject("Audio Controller");
        var music = Tone("music", seconds: 20, channels: 2);
        var loopClip = Tone("loop", seconds: 3, channels: 1);
        var effect = Tone("effect", seconds: 2, channels: 1);
        for (int i = 0; i < 26; i++)
        {
            var source = holder.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = i == 0 ? music : i < 5 ? loopClip : effect;
            source.loop = i < 5;
        }
        var sources = new List<AudioSource>();
        holder.GetComponents(sources);
        sources[1].pitch = 0.975f; // engine sound at a released stick
        for (int i = 2; i < 5; i++) beacons.Add(sources[i]);
        for (int i = 0; i < 8; i++) sources[i].Play();
        // Effects loop here only so that eight stay sounding however long the benchmark runs.
        for (int i = 5; i < 8; i++) sources[i].loop = true;
        MixOneSecond();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "mix 1 s of audio, 8 of 26 sources playing")]
    public long MixOneSecond()
    {
        for (int b = 0; b < BuffersPerSecond; b++)
        {
            tick++;
            for (int i = 0; i < beacons.Count; i++) beacons[i].volume = 0.4f * ((tick + 20 * i) % 60) / 60f;
            audio.Render(buffer);
        }
        return audio.SamplesMixed;
    }

    private static SoundClip Tone(string name, double seconds, int channels)
    {
        int frames = (int)(seconds * AudioSystem.SampleRate);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(0.2 * Math.Sin(i * 0.05));
        return SoundClip.FromSamples(name, samples, channels);
    }
}
