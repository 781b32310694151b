using Icewake.Platform.Audio;
using Icewake.Platform.Core;

namespace Icewake.Platform.Tests.Audio;

/// <summary>An engine whose sound is rendered offline, and clips whose every sample can be told apart.</summary>
internal sealed class AudioTestKit : IDisposable
{
    public AudioTestKit(int bufferFrames = 512, string? wavPath = null)
    {
        Engine = new Engine();
        Audio = AudioSystem.Of(Engine);
        Output = new OfflineAudioOutput(wavPath, bufferFrames);
        Audio.UseOutput(Output);
    }

    public Engine Engine { get; }

    public AudioSystem Audio { get; }

    public OfflineAudioOutput Output { get; }

    public AudioSource Source(SoundClip clip, string name = "speaker")
    {
        var source = Engine.CreateObject(name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        return source;
    }

    /// <summary>Left channel of the recording at frame <paramref name="frame"/>.</summary>
    public float Left(long frame) => Output.Recording[(int)(frame * 2)];

    public float Right(long frame) => Output.Recording[(int)(frame * 2 + 1)];

    public long RecordedFrames => Output.Recording.Length / 2;

    /// <summary>A rising ramp from <paramref name="from"/> by <paramref name="step"/>: no two samples alike, none zero. Stereo clips have the right side at half the left.</summary>
    public static SoundClip Ramp(int frames, int channels = 1, float from = 0.1f, float step = 1e-4f)
    {
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            samples[i * channels] = from + step * i;
            if (channels == 2) samples[i * 2 + 1] = (from + step * i) * 0.5f;
        }
        return SoundClip.FromSamples($"ramp{frames}", samples, channels);
    }

    public static SoundClip Constant(int frames, float value) =>
        SoundClip.FromSamples("constant", Enumerable.Repeat(value, frames).ToArray(), 1);

    /// <summary>The clip's own frame as heard: (left, right), mono on both sides.</summary>
    public static (float Left, float Right) FrameOf(SoundClip clip, int frame) =>
        clip.Channels == 1 ? (clip.Samples[frame], clip.Samples[frame]) : (clip.Samples[frame * 2], clip.Samples[frame * 2 + 1]);

    public void Dispose() => Engine.Dispose();
}
