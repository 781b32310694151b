using Icewake.Platform.Core;

namespace Icewake.Platform.Audio;

/// <summary>
/// A sound source on an object: plays one clip at a time through the engine's <see cref="AudioSystem"/>.
/// The fields are authored values; the mixer reads <see cref="volume"/>, <see cref="pitch"/> and <see cref="loop"/>
/// afresh for every buffer it mixes, so changing them takes effect within one buffer.
/// </summary>
public class AudioSource : Behaviour
{
    /// <summary>The clip the next <see cref="Play"/> starts; changing it does not affect a clip already playing.</summary>
    public SoundClip? clip;

    /// <summary>Loudness 0..1 (values outside are clamped when mixed).</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 2 plays an octave higher in half the time. Clamped to 0..4 when mixed.</summary>
    public float pitch = 1f;

    /// <summary>Start again from the beginning at the end, with no gap.</summary>
    public bool loop;

    /// <summary>Start playing by itself whenever the source is switched on.</summary>
    public bool playOnAwake = true;

    /// <summary>A shared volume this source's own is multiplied by, or none.</summary>
    public AudioGroup? group;

    private AudioSystem? audio;

    // Voice state, owned by the mixer while the source is queued in it.
    internal SoundClip? PlayingClip;
    internal long StartSample;
    internal double Position;
    internal float MixedGain;
    internal bool InMixer;

    /// <summary>True from <see cref="Play"/> (or <see cref="PlayScheduled"/>, even before its start) until the clip's end has been mixed or the source is stopped.</summary>
    public bool IsPlaying => InMixer;

    /// <summary>Plays <see cref="clip"/> from its beginning at the next sample mixed, restarting it if it is already playing.</summary>
    public void Play()
    {
        var system = ReadySystem;
        if (system is not null) Begin(system, system.SamplesMixed);
    }

    /// <summary>
    /// Plays <see cref="clip"/> from its beginning at <paramref name="dspTime"/> on the audio clock
    /// (<see cref="AudioSystem.DspTime"/>), to the sample. A time already passed starts it at once.
    /// </summary>
    public void PlayScheduled(double dspTime)
    {
        var system = ReadySystem;
        if (system is null) return;
        if (!double.IsFinite(dspTime)) throw new ArgumentOutOfRangeException(nameof(dspTime), $"'{Name}' cannot start at audio time {dspTime}");
        long sample = (long)Math.Round(dspTime * AudioSystem.SampleRate);
        Begin(system, Math.Max(sample, system.SamplesMixed));
    }

    public void Stop() => audio?.Mixer.Remove(this);

    protected override void Awake() => audio = AudioSystem.Of(Engine);

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    private AudioSystem? ReadySystem
    {
        get
        {
            if (IsActiveAndEnabled) return audio ??= AudioSystem.Of(Engine);
            Log.Warning($"cannot play the sound source on '{Name}' while it is switched off");
            return null;
        }
    }

    private void Begin(AudioSystem system, long startSample)
    {
        system.Mixer.Remove(this);
        if (clip is null) return;
        PlayingClip = clip;
        StartSample = startSample;
        Position = 0;
        system.Mixer.Add(this);
    }
}
