/*
 * Checks a video player that runs an animation clip as its film, moving a child object while a
 * separate audio source supplies the sound. One theory covers starting by itself, starting with
 * game time frozen, and not starting at all, sampling the state midway and again after the end.
 */
using Icewake.Platform.Animation;
using Icewake.Platform.Audio;
using Icewake.Platform.Core;
using Icewake.Platform.Tests.Audio;
using Icewake.Platform.Video;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Video;

public class VideoPlayerTests
{
    /// <summary>A two-second film: a boat crossing from x 0 to x 4.</summary>
    private static AnimatorController Film() => AnimatorController.ForClip(new AnimationClip("film",
        [new AnimationTrack("Boat", AnimatedProperty.Position, [new Keyframe(0, Vector4.Zero), new Keyframe(2, new Vector4(4, 0, 0, 0))])]));

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 0f)]   // a frozen game does not stop the film
    [InlineData(false, 1f)]  // left to be started by code
    public void TheFilmPlaysByItselfOnRealTimeWithItsSoundtrackAndReportsItsLength(bool playOnAwake, float timeScale)
    {
        using var engine = new Engine();
        AudioSystem.CreateNull(engine);
        var screen = engine.CreateObject("Screen");
        var boat = engine.CreateObject("Boat");
        boat.Transform.SetParent(screen.Transform);
        var music = screen.AddComponent<AudioSource>();
        // Keeps the source from starting by itself, so music heard later was started by the
        // player.
        music.playOnAwake = false;
        // Longer than the film, so the expected length of 2 can't come from the sound.
        music.clip = AudioTestKit.Constant(AudioSystem.SampleRate * 3, 0.5f);
        var player = screen.AddComponent<VideoPlayer>();
        player.clip = Film();
        player.soundtrack = music;
        player.playOnAwake = playOnAwake;
        engine.Time.TimeScale = timeScale;

        Assert.Equal(2, player.Length, 3);
        // Sixty ticks make about one second, half the film: the boat is near x 2 of 4.
        for (int i = 0; i < 60; i++) engine.Tick();
        Assert.Equal(playOnAwake, player.IsPlaying);
        Assert.Equal(playOnAwake, music.IsPlaying);
        Assert.Equal(playOnAwake ? 2f : 0f, boat.Transform.LocalPosition.X, 1);

        // 130 ticks in total pass the two-second end; the boat and the playback time must stay at
        // their final values, not rewind.
        for (int i = 0; i < 70; i++) engine.Tick();
        Assert.False(player.IsPlaying);
        Assert.Equal(playOnAwake ? 4f : 0f, boat.Transform.LocalPosition.X, 3);
        Assert.Equal(playOnAwake ? 2 : 0, player.PlaybackTime, 3);
    }
}
