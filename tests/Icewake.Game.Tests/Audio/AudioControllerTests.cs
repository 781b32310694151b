/*
 * Drives AudioController through scene loads, switches, volume settings and effects, and checks
 * both the state it reports and the samples it produces. The constructor builds an AudioRig, which
 * installs an offline output and a list of seven bare scenes. A test then describes any special
 * level with WithLevel, creates the controller with Start, and moves on with Load and rig.Run.
 * That order matters: preferences are read when the controller is created, and a scene's course is
 * read when the scene is built. Music is recognised by its constant level in the mix, the other
 * sounds by the state of their sources.
 */
using Icewake.Game.Audio;
using Icewake.Platform.Content;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;
using static Icewake.Game.Tests.Audio.AudioRig;
using Effect = Icewake.Game.Audio.AudioController.Effect;
using Music = Icewake.Game.Audio.AudioController.CurrentMusic;

namespace Icewake.Game.Tests.Audio;

public sealed class AudioControllerTests : GameTestBase
{
    private readonly AudioRig rig;

    public AudioControllerTests() => rig = new AudioRig(Engine);

    /// <summary>
    /// Preferences are written before the controller exists, because it takes its switches and
    /// volumes from them at creation.
    /// </summary>
    private AudioController Start(params (string Key, int Value)[] preferences)
    {
        foreach (var (key, value) in preferences) Engine.Preferences.SetInt(key, value);
        return Controller(Engine);
    }

    /// <summary>
    /// One frame is ticked and mixed after the load, so rig.Heard already reflects the new scene.
    /// That frame counts towards any fade the load began.
    /// </summary>
    private void Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Engine.Scenes.LoadNow(buildIndex, mode);
        rig.Run(1 / 60.0);
    }

    /// <summary>
    /// Follows one controller through a whole session, so each step relies on the music the step
    /// before left playing. Fades take about a second, and the waits are chosen to land half-way
    /// through one or just past its end.
    /// </summary>
    [Fact]
    public void MusicFollowsTheScenesFromStartUpThroughMenuAndLevels()
    {
        var audio = Start();
        var menu = Source(audio, "menuMusic");
        var opening = Source(audio, "gameMusicStart");

        Load(0);
        Load(1, LoadSceneMode.Additive);
        Assert.Equal((Music.None, 0f), (audio.Music, rig.Heard));

        Load(2); // nothing to fade out at start-up: the menu music begins at once
        Assert.Equal((Music.Menu, MenuLevel), (audio.Music, rig.Heard));
        rig.Run(0.5);
        Load(2); // the menu again: the same music runs on
        Assert.Equal(MenuLevel, rig.Heard);
        // Heard alone would not tell a running source from a restarted one; the full source volume
        // shows that no fade was begun.
        Assert.Equal(1f, menu.volume);

        Load(3);
        Assert.Equal(Music.Game, audio.Music); // at once, before the fade
        rig.Run(0.5);
        // 31 frames have passed since the load, about 0.52 s. The upper bound of 0.007 also rules
        // out an opening that starts early, since that would add 0.02 to the mix.
        Assert.InRange(rig.Heard, MenuLevel * 0.3f, MenuLevel * 0.7f); // half-way down, nothing else yet
        // 33 more frames make 64, about 1.07 s, which is past the fade but well inside the
        // one-second opening.
        rig.Run(0.55);
        Assert.False(menu.IsPlaying);
        Assert.Equal(Opening, rig.Heard, 5);
        rig.Run(1.0); // the loop follows the one-second opening
        Assert.Equal(Loop, rig.Heard, 5);

        Load(4); // the next level: no restart of the opening
        rig.Run(0.5);
        Assert.Equal((Music.Game, Loop), (audio.Music, rig.Heard));
        Assert.False(opening.IsPlaying);

        Load(0); // start-up and intro change nothing
        Load(1, LoadSceneMode.Additive);
        Assert.Equal((Music.Game, Loop), (audio.Music, rig.Heard));

        Load(2); // back to the menu: both in-level sources fade before the menu music starts
        Assert.Equal(Music.Menu, audio.Music);
        rig.Run(0.5);
        Assert.InRange(rig.Heard, Loop * 0.3f, Loop * 0.7f);
        rig.Run(0.6);
        Assert.Equal(MenuLevel, rig.Heard, 5);
        // The old source must be stopped, not merely turned down to zero.
        Assert.False(Source(audio, "gameMusicLoop").IsPlaying);

        AudioController.ToggleMusic();
        // Six frames are far shorter than a fade, so exact silence here shows that the switch cuts
        // the music at once.
        rig.Run(0.1);
        Assert.Equal((Music.None, 0f), (audio.Music, rig.Heard));
        // The default of 1 differs from the expected 0, so a key that was never written would fail
        // here.
        Assert.Equal(0, Engine.Preferences.GetInt(AudioController.MusicKey, 1));
        // Switched on again, the controller picks the music for where the player is, which is the
        // menu loaded last.
        AudioController.ToggleMusic();
        rig.Run(0.1);
        Assert.Equal((Music.Menu, MenuLevel), (audio.Music, rig.Heard));
    }

    [Fact]
    public void ALevelStraightFromStartUpPlaysTheOpeningAtOnceAndTheLoopOnItsLastSample()
    {
        var audio = Start();
        Load(3);
        Assert.Equal(Opening, rig.Heard);
        rig.Run(2);
        Assert.Equal(Loop, rig.Heard);
        // The loop took over on the sample after the opening's last, wherever the frames fell.
        var left = rig.Output.Recording.ToArray().Where((_, i) => i % 2 == 0).ToArray();
        // The recording interleaves left and right, and the left channel holds the even positions,
        // so an index here is a position in sample frames.
        int firstLoop = Array.FindIndex(left, x => Math.Abs(x - Loop) < 1e-6f);
        int lastOpening = Array.FindLastIndex(left, x => Math.Abs(x - Opening) < 1e-6f);
        Assert.Equal(lastOpening + 1, firstLoop);
        // The first non-zero sample is where the opening began, so the distance to the loop must
        // be its full length: 1.0 s × 48000 = 48000 samples.
        Assert.Equal((int)(OpeningSeconds * 48000), firstLoop - Array.FindIndex(left, x => x != 0));
        Assert.Equal(Music.Game, audio.Music);
    }

    /// <summary>
    /// The rig goes on mixing while game time stands still, so the menu music keeps sounding and
    /// only the fade waits.
    /// </summary>
    [Fact]
    public void FadesMakeNoProgressWhileTheGameIsFrozen()
    {
        Start();
        Load(2);
        Engine.Time.TimeScale = 0;
        rig.Run(1 / 60.0);
        Load(3);
        // Three seconds would finish the fade several times over if it ran on audio time or frame
        // count.
        rig.Run(3);
        Assert.Equal(MenuLevel, rig.Heard);

        Engine.Time.TimeScale = 1;
        // Once time runs again, the fade still needs its whole second before the opening can
        // start.
        rig.Run(1.1);
        Assert.Equal(Opening, rig.Heard, 5);
    }

    [Fact]
    public void SwitchingMusicOnInALevelRestartsTheOpeningAndTheEngineAtPitchOne()
    {
        var audio = Start();
        var engine = Source(audio, "snowEngine");
        Load(3);
        rig.Run(1.5);
        Assert.Equal(Loop, rig.Heard);
        audio.UpdateSnowEngine(1);

        // No frame runs between the two calls, so the restart cannot depend on a tick seeing the
        // music off. Without a restart the loop would still be heard.
        AudioController.ToggleMusic();
        AudioController.ToggleMusic();
        rig.Run(0.1);

        Assert.Equal(Opening, rig.Heard);
        Assert.Equal(1f, engine.pitch);
        // Only the music was switched, yet the engine sound is checked too, because it restarts
        // together with the opening.
        Assert.True(engine.IsPlaying);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void SwitchingSoundBackOnRestartsTheEngineOnlyInALevel(int buildIndex, bool running)
    {
        // Sound is off from creation, so the load itself cannot start the engine and the result
        // comes from the switch alone.
        var audio = Start((AudioController.SoundKey, 0));
        Load(buildIndex);
        AudioController.ToggleSound();
        Assert.True(audio.SoundOn);
        Assert.Equal(running, Source(audio, "snowEngine").IsPlaying);
    }

    [Theory]
    // build index → engine started at load (levels only, and not where a tutorial will start it)
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void TheEngineSoundStartsAtEachLevelWithoutATutorial(int buildIndex, bool running)
    {
        var audio = Start();
        Load(buildIndex);
        Assert.Equal(running, Source(audio, "snowEngine").IsPlaying);
    }

    /// <summary>
    /// Volume is 0.4 × (1 − distance / reach)², with a reach of 15 for mobBeacon and sosBeacon and
    /// 25 for ufoBeacon. At 7.5 of 15 that is 0.4 × 0.5² = 0.1. Targets at 10 and 5 count by the
    /// nearer one: 0.4 × (2/3)² = 0.17778. From the reach outwards the volume is 0.
    /// </summary>
    [Theory]
    // which list, target distances from the ship, beacon volume
    [InlineData("mobBeacon", new[] { 0f }, 0.4f)]
    [InlineData("mobBeacon", new[] { 7.5f }, 0.1f)]
    [InlineData("mobBeacon", new[] { 15f }, 0f)]
    [InlineData("mobBeacon", new[] { 14.99f }, 7.1e-7f)]
    [InlineData("sosBeacon", new[] { 10f, 5f }, 0.17778f)]
    [InlineData("sosBeacon", new[] { 15f, 30f }, 0f)]
    [InlineData("ufoBeacon", new[] { 25f }, 0f)]
    [InlineData("ufoBeacon", new[] { 12.5f }, 0.1f)]
    [InlineData("ufoBeacon", new[] { 0f }, 0.4f)]
    public void BeaconVolumeIsTheNearestTargetsSquaredFalloff(string beacon, float[] distances, float volume)
    {
        // Targets sit in all three axes from the ship, so the distance is the straight line.
        var at = distances.Select(d => new Vector3(d * 0.6f, -d * 0.8f, 0) + new Vector3(2, 40, 0)).ToArray();
        // The course must be set before Load, which builds the scene from it. It holds one kind of
        // target, so the other two beacons must stay at zero.
        rig.WithLevel(3, beacon switch
        {
            "mobBeacon" => new Course(People: at),
            "sosBeacon" => new Course(Ships: at),
            _ => new Course(Ufos: at),
        });
        var audio = Start();
        Load(3);
        // The rig knows the ship only once the level is built. The frame inside Load measured from
        // the old position, so another tick is needed after the move.
        rig.Ship!.Position = new Vector3(2, 40, 0);
        Engine.Tick();

        Assert.Equal(volume, Source(audio, beacon).volume, 5);
        foreach (var other in new[] { "mobBeacon", "sosBeacon", "ufoBeacon" }.Where(b => b != beacon))
            Assert.Equal(0f, Source(audio, other).volume);
    }

    [Fact]
    public void RescuedTargetsStopFeedingTheirBeaconAndTheMenuSilencesAll()
    {
        rig.WithLevel(3, new Course(People: new[] { new Vector3(0, 3, 0), new Vector3(0, 7.5f, 0) }, Ships: new[] { new Vector3(0, 0, 0) }));
        var audio = Start();
        Load(3);
        var people = Engine.FindObjectsOfType<Icewake.Game.Objects.MobPickup>();
        // The first person found must be the one 3 away, so that the one 7.5 away is left and
        // gives 0.1. If the farther one were removed, the volume would be 0.4 × 0.8² = 0.256.
        audio.MobPicked(people[0]);
        audio.MobPicked(people[0]); // twice is harmless
        // This target lies on the ship's own position and would sound at the full 0.4 if it still
        // counted.
        audio.SosPicked(Engine.FindObjectOfType<Icewake.Game.Objects.SosShipPickup>()!);
        Engine.Tick();
        Assert.Equal(0.1f, Source(audio, "mobBeacon").volume, 5);
        Assert.Equal(0f, Source(audio, "sosBeacon").volume);

        Load(2);
        Assert.Equal(0f, Source(audio, "mobBeacon").volume);
        // The menu silences beacons by volume only; their sources run on, so a later level just
        // has to raise the volume.
        Assert.All(new[] { "mobBeacon", "sosBeacon", "ufoBeacon" }, b => Assert.True(Source(audio, b).IsPlaying));
    }

    [Fact]
    public void SoundOffDropsEffectsEngineAndBeaconsButTheEngineStillFollowsTheThrottle()
    {
        rig.WithLevel(3, new Course(People: new[] { new Vector3(0, 7.5f, 0) }));
        var audio = Start();
        var engine = Source(audio, "snowEngine");
        Load(3);
        Assert.Equal(0.1f, Source(audio, "mobBeacon").volume, 5);
        Assert.True(engine.IsPlaying);

        AudioController.ToggleSound();
        Assert.Equal(0, Engine.Preferences.GetInt(AudioController.SoundKey, 1));
        Assert.False(engine.IsPlaying);
        // The ship now sits on the target, which would mean 0.4. The volume stays at 0.1 because
        // beacons are not updated while sound is off.
        rig.Ship!.Position = new Vector3(0, 7.5f, 0);
        Engine.Tick();
        Assert.Equal(0.1f, Source(audio, "mobBeacon").volume, 5);
        audio.PlaySFX(Effect.RockHit);
        audio.StartSnowEngine();
        audio.UpdateSnowEngine(0.5f);
        Assert.False(Source(audio, "rockHit").IsPlaying);
        Assert.False(engine.IsPlaying);
        // The pitch for half throttle is still applied to the stopped source.
        Assert.Equal(0.975f, engine.pitch, 5);

        AudioController.ToggleSound(); // back on in a level: the engine restarts at pitch 1
        Assert.True(engine.IsPlaying);
        Assert.Equal(1f, engine.pitch);
        // The beacon catches up with the ship's position on the next tick, not at the switch
        // itself.
        Engine.Tick();
        Assert.Equal(0.4f, Source(audio, "mobBeacon").volume, 5);
    }

    /// <summary>
    /// The rig's effect clips last 0.5 s. Played at 0 and again at 0.25 s, then checked at 0.55 s,
    /// a source has ended if the second call was ignored and still sounds if that call restarted
    /// it.
    /// </summary>
    [Fact]
    public void EffectsRestartExceptAFoghornStillSoundingAndTheBowPlaysTwoSounds()
    {
        var audio = Start();
        audio.PlaySFX(Effect.Foghorn);
        rig.Run(0.25);
        audio.PlaySFX(Effect.Foghorn); // ignored: the first is still sounding
        rig.Run(0.3);
        Assert.False(Source(audio, "foghorn").IsPlaying);

        audio.PlaySFX(Effect.RockHit);
        rig.Run(0.25);
        audio.PlaySFX(Effect.RockHit); // restarts
        rig.Run(0.3);
        Assert.True(Source(audio, "rockHit").IsPlaying);

        audio.PlaySFX(Effect.DiamondBowPowerup);
        Assert.True(Source(audio, "diamondBowPowerup").IsPlaying);
        Assert.True(Source(audio, "diamondBowPickup").IsPlaying);

        // Values outside the known effects are dropped without an exception and without being
        // recorded.
        audio.PlaySFX((Effect)18);
        audio.PlaySFX((Effect)(-1));
        // The ignored foghorn leaves no entry, the restarted rock hit leaves two, and the bow
        // leaves one although it starts two sources.
        Assert.Equal(new[] { Effect.Foghorn, Effect.RockHit, Effect.RockHit, Effect.DiamondBowPowerup }, audio.PlayedEffects);
    }

    /// <summary>
    /// An absent key means on and a stored 1 means on; the last row shows that other values, such
    /// as 2 and -1, mean off.
    /// </summary>
    [Theory]
    // stored "Sound", stored "Music" (null: absent) → switches
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, -1, false, false)]
    public void SwitchesAreReadFromThePreferencesWhenTheControllerIsCreated(int? sound, int? music, bool soundOn, bool musicOn)
    {
        if (sound is { } s) Engine.Preferences.SetInt(AudioController.SoundKey, s);
        if (music is { } m) Engine.Preferences.SetInt(AudioController.MusicKey, m);
        var audio = Controller(Engine);
        Assert.Equal((soundOn, musicOn), (audio.SoundOn, audio.MusicOn));
        Assert.Equal((1f, 1f), (audio.MusicVolume, audio.EffectsVolume));
        // Falling back to the default volume must not write it to the preferences.
        Assert.False(Engine.Preferences.HasKey(AudioController.MusicVolumeKey));
    }

    /// <summary>
    /// Volumes are stored as whole percentages: 50 is read as 0.5, and 0.25 is written as 25. A
    /// setting of 2 is limited to full volume and kept as 100.
    /// </summary>
    [Fact]
    public void VolumeSettingsScaleMusicAndEffectsAndAreKept()
    {
        var audio = Start((AudioController.MusicVolumeKey, 50));
        Assert.Equal(0.5f, audio.MusicVolume);
        Load(2);
        Assert.Equal(MenuLevel * 0.5f, rig.Heard, 6);
        Assert.Equal(1f, Source(audio, "menuMusic").volume); // the fades still see their own scale

        audio.SetMusicVolume(0.25f);
        audio.SetEffectsVolume(2f);
        rig.Run(0.1);
        Assert.Equal(MenuLevel * 0.25f, rig.Heard, 6);
        Assert.Equal(25, Engine.Preferences.GetInt(AudioController.MusicVolumeKey));
        Assert.Equal(100, Engine.Preferences.GetInt(AudioController.EffectsVolumeKey));
        // Effects and beacons share one group and the music has another, which lets each setting
        // scale its own sounds without touching the sources' volumes.
        Assert.Same(Source(audio, "rockHit").group, Source(audio, "ufoBeacon").group);
        Assert.NotSame(Source(audio, "rockHit").group, Source(audio, "gameMusicLoop").group);
    }

    [Fact]
    public void ASecondControllerLogsTheErrorAndRemovesItselfWhileTheFirstCarriesOn()
    {
        ExpectError(AudioController.DuplicateError);
        var first = Start();
        var second = Controller(Engine, "Audio Controller (2)");
        Load(2);

        Assert.Single(Captured.Lines, l => l is { Level: LogLevel.Error, Message: AudioController.DuplicateError });
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AudioController.Instance);
        // Two working controllers would add up to 0.02 here, so the single menu level shows that
        // just one is playing.
        Assert.Equal(MenuLevel, rig.Heard);
        first.PlaySFX(Effect.ShipHit);
        Assert.True(Source(first, "shipHit").IsPlaying);
    }

    /// <summary>
    /// The controller chooses music in answer to a scene load, not by looking at the scene already
    /// active.
    /// </summary>
    [Fact]
    public void AControllerMadeAfterItsScenesLoadStartsNoMusicUntilTheNextLoad()
    {
        Load(2);
        var audio = Controller(Engine);
        rig.Run(0.1);
        Assert.Equal((Music.None, 0f), (audio.Music, rig.Heard));
        Load(2);
        Assert.Equal(MenuLevel, rig.Heard);
    }

    [Fact]
    public void ABrokenTemplateInTheWindowGivesOneErrorAndASilentControllerThatKeepsTheRules()
    {
        ExpectError("the game runs without sound: broken.template.yaml(3,1): unknown behaviour class 'AudioSauce'");
        Engine.Faults.Mode = Platform.Core.FaultMode.Log;
        // The template throws only when it is built, so the failure comes at the first use of
        // Instance below.
        Engine.Resources.Resolver = _ => new Platform.Core.CodeTemplate(AudioController.ResourceName,
            (_, _) => throw new ContentException("broken.template.yaml", 3, 1, "unknown behaviour class 'AudioSauce'"));

        var audio = AudioController.Instance;
        audio.PlaySFX(Effect.RockHit);
        // The silent replacement is kept, so later uses do not build the template again and log a
        // second error.
        Assert.Same(audio, AudioController.Instance);
        Assert.Single(Captured.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(new[] { Effect.RockHit }, audio.PlayedEffects);
    }
}
