using Icewake.Platform.Core;

namespace Icewake.Platform.Audio;

/// <summary>
/// No device: mixes and discards, as much as the frame clock's real time has advanced, so the audio clock,
/// scheduled starts and the ends of clips behave as they would with sound.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private const int ChunkFrames = 1024;

    private readonly float[] scratch = new float[ChunkFrames * AudioSystem.Channels];
    private AudioSystem? audio;
    private long baseSamples;
    private double baseRealTime = double.NaN;

    public void Start(AudioSystem audio)
    {
        this.audio = audio;
        baseSamples = audio.SamplesMixed;
        baseRealTime = audio.Engine.Time.RealTimeAsDouble;
    }

    public void FrameEnd(Engine engine)
    {
        if (audio is null) return;
        long target = baseSamples + (long)Math.Round((engine.Time.RealTimeAsDouble - baseRealTime) * AudioSystem.SampleRate);
        for (long owed = target - audio.SamplesMixed; owed > 0; owed = target - audio.SamplesMixed)
        {
            int frames = (int)Math.Min(owed, ChunkFrames);
            audio.Render(scratch.AsSpan(0, frames * AudioSystem.Channels));
        }
    }

    public void Dispose() => audio = null;
}
