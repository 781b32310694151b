using Icewake.Platform.Animation;
using Icewake.Platform.Audio;
using Icewake.Platform.Core;

namespace Icewake.Platform.Video;

/// <summary>
/// Plays a film: a scripted animation of this object's children (the default state of an animation file)
/// with an optional soundtrack, on real time, so it runs whatever the time scale. With
/// <see cref="playOnAwake"/> it starts by itself when its scene starts; <see cref="Length"/> is known from the
/// moment the scene is built.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>The film; in a scene file, the path of an animation file without ".anim.yaml".</summary>
    public AnimatorController? clip;

    /// <summary>Started with the picture; set it not to play on awake.</summary>
    public AudioSource? soundtrack;

    public bool playOnAwake = true;

    private Animator? animator;

    /// <summary>Seconds the film runs: the length of its default state's clip, 0 without one.</summary>
    public double Length => clip?.DefaultState.Clip?.Length ?? 0;

    /// <summary>Seconds of the film played so far.</summary>
    public double PlaybackTime => animator is { Controller: not null } a ? Math.Min(a.StateTime, Length) : 0;

    /// <summary>True from <see cref="Play"/> until the film has run its length or is stopped.</summary>
    public bool IsPlaying => animator is { Controller: not null, Enabled: true } a && a.StateTime < Length;

    protected override void Awake()
    {
        animator = GameObject.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
    }

    protected override void Start()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Plays the film from its start.</summary>
    public void Play()
    {
        if (animator is null || clip is null) return;
        animator.Controller = clip;
        animator.Enabled = true;
        animator.Play(clip.DefaultState.Name);
        if (soundtrack is not null)
        {
            soundtrack.Stop();
            soundtrack.Play();
        }
    }

    /// <summary>Stops picture and sound where they are.</summary>
    public void Stop()
    {
        if (animator is not null) animator.Enabled = false;
        soundtrack?.Stop();
    }
}
