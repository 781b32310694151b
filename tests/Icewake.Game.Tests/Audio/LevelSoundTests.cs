/*
 * Plays the game's real sound content through an offline mixer and checks the template's wiring,
 * the change from menu to level music, the joins in the level music and the loudness of effects. A
 * test that listens builds a LevelRunner, installs the output with Offline, starts a scene, and
 * then advances with Run, which ticks the game and mixes the same stretch of sound. The loudness
 * test plays one level twice, with and without one-shot effects, and subtracts the mixes to hear
 * the effects alone. Levels are measured by Rms and Db.
 */
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Tests.Playthrough;
using Icewake.Platform.Audio;
using Xunit.Abstractions;

namespace Icewake.Game.Tests.Audio;

/// <summary>The game's own sounds, from its content, mixed offline as a player would hear them.</summary>
public sealed class LevelSoundTests(ITestOutputHelper output) : GameTestBase
{
    /// <summary>
    /// Found by exclusion from the controller's source fields, so a newly added source counts as a
    /// one-shot unless its name is excluded here or ends in "Beacon".
    /// </summary>
    private static readonly string[] OneShots = AudioRig.SourceFields.Select(f => f.Name)
        .Where(n => n is not ("menuMusic" or "gameMusicStart" or "gameMusicLoop" or "snowEngine") && !n.EndsWith("Beacon", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Callers do this before starting a scene, so the recording begins with the first sound of the
    /// run.
    /// </summary>
    private OfflineAudioOutput Offline(LevelRunner run)
    {
        var offline = new OfflineAudioOutput(bufferFrames: 800);
        AudioSystem.CreateWithOutput(run.Engine, () => offline);
        return offline;
    }

    /// <summary>
    /// Each tick is followed by 800 sample frames, 1/60 s at 48 kHz, which keeps audio time level
    /// with game time. Mixing after the tick puts a sound in the same frame that started it.
    /// </summary>
    private static void Run(LevelRunner run, OfflineAudioOutput offline, double seconds, Action? everyFrame = null)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            run.Engine.Tick();
            everyFrame?.Invoke();
            offline.RenderFrames(800);
        }
    }

    [Fact]
    public void TheTemplateGivesEachRoleItsOwnSourceAndTheBeaconsRunSilently()
    {
        var run = new LevelRunner(Engine);
        var audio = AudioController.Instance;
        var sources = AudioRig.SourceFields.Select(f => (f.Name, Source: AudioRig.Source(audio, f.Name))).ToList();

        // Compares the source objects themselves, so two fields sharing one source would lower the
        // count.
        Assert.Equal(26, sources.Select(s => s.Source).Distinct().Count());
        // Each field holds the source of its own sound: rockHit plays effects/rock-hit.sfx.
        foreach (var (name, source) in sources)
        {
            // Effect clips are named after their field, with each capital turned into a hyphen and
            // a small letter: diamondBowPowerup expects diamond-bow-powerup. The three music clips
            // have names of their own.
            string expected = name switch
            {
                "menuMusic" => "menu",
                "gameMusicStart" => "level-opening",
                "gameMusicLoop" => "level-loop",
                _ => string.Concat(name.Select(c => char.IsUpper(c) ? "-" + char.ToLowerInvariant(c) : c.ToString())),
            };
            Assert.Equal(expected, source.clip?.Name);
        }
        var looping = sources.Where(s => s.Source.loop).Select(s => s.Name).Order().ToArray();
        Assert.Equal(new[] { "gameMusicLoop", "menuMusic", "mobBeacon", "snowEngine", "sosBeacon", "ufoBeacon" }, looping);
        // Before a scene is started only the beacons run, and the next check holds them at zero
        // volume.
        Assert.Equal(new[] { "mobBeacon", "sosBeacon", "ufoBeacon" }, sources.Where(s => s.Source.IsPlaying).Select(s => s.Name).Order());
        Assert.All(sources.Where(s => s.Name.EndsWith("Beacon", StringComparison.Ordinal)), s => Assert.Equal(0f, s.Source.volume));
        Assert.Equal(2, audio.gameMusicStart!.clip!.Channels);
        Assert.Contains(AudioController.ResourceName, Captured.Messages);
        _ = run;
    }

    [Fact]
    public void FromStartUpTheMenuPlaysItsMusicAndALevelChosenThereItsOwn()
    {
        var run = new LevelRunner(Engine);
        var offline = Offline(run);
        run.Start(0);
        Run(run, offline, 0.5);
        // Nothing here asks for the menu; start-up has to reach it by itself within the half
        // second.
        Assert.Equal(2, Engine.Scenes.ActiveSceneBuildIndex);
        var audio = AudioController.Instance;
        Assert.Equal(AudioController.CurrentMusic.Menu, audio.Music);
        Assert.True(audio.menuMusic!.IsPlaying);
        // The last 9600 interleaved samples are 0.1 s of stereo. They are taken from the end so
        // that silence during start-up does not matter.
        Assert.True(offline.Recording[^9600..].ToArray().Max(Math.Abs) > 0.01f, "the menu is silent");

        Engine.Scenes.LoadScene(3);
        // Long enough for the menu music to fade out and the level's opening to begin.
        Run(run, offline, 1.5);
        Assert.Equal(AudioController.CurrentMusic.Game, audio.Music);
        Assert.True(audio.gameMusicStart!.IsPlaying && audio.snowEngine!.IsPlaying);
        Assert.False(audio.menuMusic.IsPlaying);
        Assert.Single(Engine.FindObjectsOfType<AudioController>());
    }

    [Fact]
    public void TheLevelMusicOpeningRunsIntoItsLoopOnTheNextSampleWithoutAClick()
    {
        var run = new LevelRunner(Engine);
        var offline = Offline(run);
        // Engine, beacons and effects would add to the mix and spoil the exact comparison below.
        Engine.Preferences.SetInt(AudioController.SoundKey, 0); // music alone
        run.Start(3);
        var audio = AudioController.Instance;
        var opening = audio.gameMusicStart!.clip!.Samples.ToArray();
        var loop = audio.gameMusicLoop!.clip!.Samples.ToArray();
        // Stereo at 48 kHz makes 96000 samples a second. The run covers the opening, one whole
        // loop and two seconds more, of which the comparison uses one.
        Run(run, offline, opening.Length / 96000.0 + loop.Length / 96000.0 + 2);

        // Nothing came before the level loaded, and there is nothing to fade out: the opening starts at once.
        var heard = offline.Recording;
        const int start = 0;
        var expected = opening.Concat(loop).Concat(loop.Take(96000)).ToArray();
        // Sample for sample: no gap and no overlap at either join, wherever the frames and buffers fell.
        int differs = heard.Slice(start, expected.Length).CommonPrefixLength(expected);
        // The message is built even when the test passes, so the length check keeps the index into
        // expected in range, and the extra second recorded does the same for heard. Halving turns
        // sample positions into sample frames.
        Assert.True(differs == expected.Length, $"the mix leaves the opening-then-loop at sample {differs / 2} of {expected.Length / 2} (opening {opening.Length / 2}): {heard[start + differs]} for {(differs < expected.Length ? expected[differs] : 0)}");

        // Two joins are examined: the opening into the loop, and the loop's end into its own
        // start.
        foreach (int seam in new[] { start + opening.Length, start + opening.Length + loop.Length })
        {
            for (int c = 0; c < 2; c++)
            {
                // Channels are interleaved, so the previous sample of the same channel lies two
                // positions back.
                float step = Math.Abs(heard[seam + c] - heard[seam - 2 + c]);
                float near = 0;
                for (int i = seam - 960; i < seam + 960; i += 2)
                {
                    // The step at the seam is the one being judged, so it is left out of the
                    // yardstick, which covers 10 ms on either side.
                    if (i != seam) near = Math.Max(near, Math.Abs(heard[i + c] - heard[i - 2 + c]));
                }
                Assert.True(step <= near, $"a click at sample {seam / 2}: a step of {step} where the music around it steps at most {near}");
            }
        }
    }

    [Fact]
    public void AMinuteOfLevelThreeStaysBelowFullScaleWithEffectsAboveTheMusic()
    {
        var (full, played) = PlayLevelThree(effects: true);
        var (bed, _) = PlayLevelThree(effects: false);
        Assert.Equal(full.Length, bed.Length);

        var effect = new float[full.Length];
        // Both runs hold the same music, engine and beacons at the same positions, so the
        // difference is what the one-shots added.
        for (int i = 0; i < full.Length; i++) effect[i] = full[i] - bed[i];
        double peak = full.Max(Math.Abs);
        // 100 ms windows in which a one-shot effect sounds, each compared with the music and engine under it.
        const int window = 9600;
        var margins = new List<double>();
        for (int w = 0; w + window <= full.Length; w += window)
        {
            double e = Rms(effect, w, window), b = Rms(bed, w, window);
            // Windows where the effects stay at or below 0.01, which is -40 dB, count as having no
            // effect and are left out.
            if (e > 0.01) margins.Add(Db(e) - Db(b));
        }
        margins.Sort();
        output.WriteLine("effects played: " + string.Join(", ", played));
        output.WriteLine($"peak {Db(peak):0.0} dBFS; whole mix rms {Db(Rms(full, 0, full.Length)):0.0} dBFS; music+engine+beacons rms {Db(Rms(bed, 0, bed.Length)):0.0} dBFS");
        output.WriteLine($"{margins.Count} windows of 100 ms with an effect: effect above the rest by {margins[0]:0.0} dB at least, {margins[margins.Count / 10]:0.0} dB at the tenth percentile, {margins[margins.Count / 2]:0.0} dB median, {margins[^1]:0.0} dB most; {margins.Count(m => m > 0) * 100 / margins.Count}% above");

        Assert.True(peak < 0.99, $"the mix reaches {Db(peak):0.0} dBFS");
        Assert.True(margins.Count >= 5, "too few effects were heard to judge");
        // The median is used so that a few faint effects do not decide the result; 3 dB is about
        // 1.4 times the level of the rest.
        Assert.True(margins[margins.Count / 2] > 3, "effects do not stand out from the music");
    }

    /// <summary>The same minute twice: the game is deterministic, so the runs line up to the sample.</summary>
    private (float[] Mix, AudioController.Effect[] Played) PlayLevelThree(bool effects)
    {
        // Each run has its own engine, so nothing carries over from the first run or from the
        // test's own engine.
        using var engine = new Platform.Core.Engine(log: Log);
        GameStateReset.ToProgramStart();
        Icewake.Game.Progress.SavedData.Forget();
        // Set after the reset, which would otherwise undo it. Level 3 is build index 5, as three
        // scenes come before the first level.
        GameManager.CurrentLevel = 3;
        GameManager.maxGameLevel = 10;
        var run = new LevelRunner(engine, new PilotFinger(engine, pressFrame: 30));
        engine.MakeCurrent();
        var offline = Offline(run);
        run.Start(5);
        var audio = AudioController.Instance;
        if (!effects)
        {
            // Turning the sources down, rather than switching sound off, keeps the engine and
            // beacons in the mix and lets the effects be played and recorded as before.
            foreach (string name in OneShots) AudioRig.Source(audio, name).volume = 0;
        }
        Run(run, offline, 60);
        return (offline.Recording.ToArray(), audio.PlayedEffects.ToArray());
    }

    /// <summary>
    /// Root mean square over count samples from the given position. The count must be above zero
    /// and the range must lie inside the array.
    /// </summary>
    private static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>
    /// Amplitude to decibels, with 1 as 0 dB and 0.1 as -20 dB. The floor turns silence into -200
    /// dB instead of minus infinity, which would upset the differences taken from it.
    /// </summary>
    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-10));
}
