using System.Buffers.Binary;
using Icewake.Platform.Core;
using Microsoft.Xna.Framework.Audio;

namespace Icewake.Platform.Audio;

/// <summary>
/// The sound device, through one MonoGame <see cref="DynamicSoundEffectInstance"/> stream of 16-bit stereo.
/// MonoGame raises <see cref="DynamicSoundEffectInstance.BufferNeeded"/> from <c>FrameworkDispatcher.Update</c>
/// on the main thread (the window's Game calls it every frame); each call mixes just enough buffers to keep
/// <see cref="QueuedBuffers"/> queued. The audio clock counts what was queued, so it runs up to about 50 ms
/// ahead of what is heard; starts scheduled on it still join to the sample.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    /// <summary>One buffer: 800 frames, 16.7 ms, one frame of a 60 Hz game.</summary>
    public const int BufferFrames = 800;

    /// <summary>Buffers kept queued: enough to ride out one slow frame, few enough to keep effects prompt.</summary>
    public const int QueuedBuffers = 3;

    private readonly DynamicSoundEffectInstance stream;
    private readonly float[] mix = new float[BufferFrames * AudioSystem.Channels];
    private readonly byte[] pcm = new byte[BufferFrames * AudioSystem.Channels * sizeof(short)];
    private AudioSystem? audio;
    private bool disposed;

    /// <exception cref="NoAudioHardwareException">There is no usable sound device.</exception>
    public MonoGameAudioOutput()
    {
        stream = new DynamicSoundEffectInstance(AudioSystem.SampleRate, AudioChannels.Stereo);
        stream.BufferNeeded += OnBufferNeeded;
    }

    public void Start(AudioSystem audio)
    {
        this.audio = audio;
        TopUp();
        stream.Play();
    }

    public void FrameEnd(Engine engine) => TopUp();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio = null;
        stream.BufferNeeded -= OnBufferNeeded;
        stream.Stop();
        stream.Dispose();
    }

    private void OnBufferNeeded(object? sender, EventArgs e) => TopUp();

    private void TopUp()
    {
        if (audio is null) return;
        while (stream.PendingBufferCount < QueuedBuffers)
        {
            audio.Render(mix);
            ToPcm16(mix, pcm);
            // Offset 0: MonoGame copies a buffer it is given whole, but allocates a copy for an offset one.
            stream.SubmitBuffer(pcm, 0, pcm.Length);
        }
    }

    private static void ToPcm16(ReadOnlySpan<float> from, Span<byte> to)
    {
        for (int i = 0; i < from.Length; i++)
        {
            // The mixer already limits to -1..1.
            BinaryPrimitives.WriteInt16LittleEndian(to[(i * 2)..], (short)MathF.Round(from[i] * short.MaxValue));
        }
    }
}
