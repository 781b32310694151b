using Icewake.Platform.Content;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Audio;

/// <summary>
/// A sound held in memory as float samples at the mixer's rate (<see cref="AudioSystem.SampleRate"/>),
/// mono or interleaved stereo. Clips never change after they are made, so any number of sources may share one.
/// </summary>
public sealed class SoundClip
{
    private SoundClip(string name, float[] data, int channels)
    {
        Name = name;
        Data = data;
        Channels = channels;
        FrameCount = data.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono, heard on both sides) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames at the mixer's rate; one frame holds one sample per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Playing time at pitch 1, in seconds. A double, so a start scheduled at the end of a long clip still lands on the exact sample.</summary>
    public double Length => FrameCount / (double)AudioSystem.SampleRate;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data { get; }

    /// <summary>Makes a clip from samples in code, resampling them once if they are at another rate.</summary>
    public static SoundClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int sampleRate = AudioSystem.SampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), $"clip '{name}' has {channels} channels; only 1 or 2 are supported");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip '{name}' has sample rate {sampleRate}");
        if (samples.Length % channels != 0) throw new ArgumentException($"clip '{name}': {samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        return new SoundClip(name, Resampler.Resample(samples, channels, sampleRate, AudioSystem.SampleRate), channels);
    }

    /// <summary>
    /// Loads a .wav (PCM 8/16/24/32-bit or float, mono or stereo) or .ogg (Vorbis) file at any rate.
    /// A missing or broken file raises a <see cref="ContentException"/> naming the file and the problem.
    /// </summary>
    public static SoundClip Load(string path)
    {
        string extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".wav" or ".wave" or ".ogg"))
            throw new ContentException(path, 0, 0, $"unsupported sound file type '{extension}'; use .wav or .ogg");
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, "sound file not found");
        var decoded = extension == ".ogg" ? OggDecoder.Decode(path) : WavDecoder.Decode(path, Storage.BoundedFile.ReadAllBytes(path, Storage.BoundedFile.MediaLimit));
        return FromSamples(Path.GetFileNameWithoutExtension(path), decoded.Samples, decoded.Channels, decoded.SampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";
}

/// <summary>A sound file's samples before resampling.</summary>
internal readonly record struct DecodedSound(float[] Samples, int Channels, int SampleRate);
