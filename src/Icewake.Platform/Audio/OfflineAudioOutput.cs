using Icewake.Platform.Core;

namespace Icewake.Platform.Audio;

/// <summary>
/// For tests and tools: mixes only when asked, as many seconds as asked, in buffers of a fixed size, and keeps
/// everything it mixed in memory and, if given a path, in a float WAV file. Frames of the engine do not move
/// its clock, so the same calls always give the same samples.
/// </summary>
public sealed class OfflineAudioOutput : IAudioOutput
{
    private readonly float[] scratch;
    private readonly WavWriter? wav;
    private float[] recording = new float[AudioSystem.SampleRate * AudioSystem.Channels];
    private int recorded;
    private AudioSystem? audio;

    /// <param name="wavPath">File to write the render to, or null to keep it in memory only.</param>
    /// <param name="bufferFrames">Frames per mixed buffer; a device mixes in buffers too, so tests can vary where they fall.</param>
    public OfflineAudioOutput(string? wavPath = null, int bufferFrames = 512)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 1);
        scratch = new float[bufferFrames * AudioSystem.Channels];
        if (wavPath is not null) wav = new WavWriter(wavPath, AudioSystem.Channels, AudioSystem.SampleRate);
    }

    /// <summary>Everything rendered so far: interleaved stereo, left first.</summary>
    public ReadOnlySpan<float> Recording => recording.AsSpan(0, recorded);

    public void Start(AudioSystem audio) => this.audio = audio;

    public void FrameEnd(Engine engine)
    {
    }

    /// <summary>Mixes the next <paramref name="seconds"/> of sound, rounded to whole samples.</summary>
    public void Render(double seconds) => RenderFrames((long)Math.Round(seconds * AudioSystem.SampleRate));

    public void RenderFrames(long frames)
    {
        var system = audio ?? throw new InvalidOperationException("the offline output is not in use by an audio system");
        while (frames > 0)
        {
            int chunk = (int)Math.Min(frames, scratch.Length / AudioSystem.Channels);
            var buffer = scratch.AsSpan(0, chunk * AudioSystem.Channels);
            system.Render(buffer);
            Keep(buffer);
            wav?.Write(buffer);
            frames -= chunk;
        }
    }

    /// <summary>Finishes the WAV file.</summary>
    public void Dispose()
    {
        wav?.Dispose();
        audio = null;
    }

    private void Keep(ReadOnlySpan<float> buffer)
    {
        if (recorded + buffer.Length > recording.Length) Array.Resize(ref recording, Math.Max(recording.Length * 2, recorded + buffer.Length));
        buffer.CopyTo(recording.AsSpan(recorded));
        recorded += buffer.Length;
    }
}
