/*
 * Plays short levels on a real engine and checks what GameManager leaves behind: the result
 * screen, saved progress, sounds, time scale, active scene and leaderboard reports. A test first
 * sets the static level numbers and any saved data it needs, then calls BuildLevel, reports
 * rescues through Rescue and ends the run with FinishLineReached or GameOver. Elapsed time comes
 * from the number of frames run, at 60 to the second.
 */
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Progress;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;
using Icewake.Platform.Services;

namespace Icewake.Game.Tests.Level;

public class GameManagerTests : GameTestBase
{
    /// <summary>
    /// Set by BuildLevel, so it may only be read after that call.
    /// </summary>
    private HudFixture hud = null!;

    /// <summary>
    /// Spawns the pickups and the HUD before the manager, then runs one frame, which tests that
    /// count frames must subtract. The switched-off animal is in every level and must not count as
    /// a target: rows with no animals still expect a perfect run without an animal diamond.
    /// </summary>
    private GameManager BuildLevel(int sos, int mob, int animals, int parTime = 60, bool withLevelData = true)
    {
        for (int i = 0; i < sos; i++) Engine.Spawn<SosShipPickup>("Sos" + i);
        for (int i = 0; i < mob; i++) Engine.Spawn<MobPickup>("Mob" + i);
        for (int i = 0; i < animals; i++) Engine.Spawn<AnimalPickup>("Animal" + i);
        var inactive = Engine.Spawn<AnimalPickup>("Switched off");
        inactive.GameObject.SetActive(false);
        hud = new HudFixture(Engine);
        var manager = Engine.Spawn<GameManager>("GameManager", m => m
            .With("levelData", withLevelData ? new LevelData { Title = "Test" } : null)
            .With("targetCompletionTime", parTime));
        Engine.Tick(); // start step: the level becomes active
        return manager;
    }

    /// <summary>
    /// Reports rescues straight to the manager without touching the pickups, so a test can rescue
    /// fewer than the level holds. It has to run before the level ends.
    /// </summary>
    private static void Rescue(GameManager m, int sos, int mob, int animals)
    {
        for (int i = 0; i < sos; i++) m.ShipRescued();
        for (int i = 0; i < mob; i++) m.MOBRescued();
        for (int i = 0; i < animals; i++) m.AnimalRescued();
    }

    /// <summary>
    /// In the second row one of two MOBs is rescued, which earns no MOB diamond. SOS and time make
    /// two of three possible, so the run is not perfect and the jingle is GoalSomeD. The third row
    /// has only MOB targets, and rescuing both is enough for perfect.
    /// </summary>
    [Theory]
    // targets (sos, mob, animals), rescued (sos, mob, animals) → run flags (MOB, SOS, animals, time), perfect, jingle
    [InlineData(1, 2, 1, 1, 2, 1, true, true, true, true, true, AudioController.Effect.GoalAllD)]
    [InlineData(1, 2, 0, 1, 1, 0, false, true, false, true, false, AudioController.Effect.GoalSomeD)]
    [InlineData(0, 2, 0, 0, 2, 0, true, false, false, true, true, AudioController.Effect.GoalAllD)]
    [InlineData(1, 1, 1, 0, 0, 0, false, false, false, true, false, AudioController.Effect.GoalSomeD)]
    public void FinishJudgesTheRunsDiamonds(int sos, int mob, int animals, int rSos, int rMob, int rAnimals,
        bool mobFlag, bool sosFlag, bool animalFlag, bool timeFlag, bool perfect, AudioController.Effect jingle)
    {
        var manager = BuildLevel(sos, mob, animals);
        Rescue(manager, rSos, rMob, rAnimals);
        manager.FinishLineReached();

        Assert.True(hud.Shown);
        Assert.Equal("Level Completed!", hud.Headline.Value);
        Assert.Equal(new LevelCompletionData(mobFlag, sosFlag, animalFlag, timeFlag), hud.ShownDiamonds);
        Assert.Equal(perfect, hud.Perfect.ActiveSelf);
        Assert.Equal(jingle, AudioController.Instance.PlayedEffects[^1]);
        Assert.Equal(0, Engine.Time.TimeScale);
        Assert.Equal(GameState.GameOver, GameManager.State);
        // One diamond for time plus one for each category that has targets, so the third row gives
        // 1 + 1 = 2.
        int maxDiamonds = 1 + (sos > 0 ? 1 : 0) + (mob > 0 ? 1 : 0) + (animals > 0 ? 1 : 0);
        Assert.Contains("Max diamonds " + maxDiamonds, Captured.Messages);
    }

    [Fact]
    public void StoredDiamondsAreMergedAndNeverTakenAway()
    {
        GameManager.CurrentLevel = 4;
        GameManager.maxGameLevel = 30;
        // The stored record holds SOS and time, and the run below earns only MOB, so the merged
        // record must hold all three.
        SavedData.SetData(4, new LevelCompletionData(rescuedMOB: false, rescuedSOS: true, rescuedAnimals: false, timeCompleted: true));
        var manager = BuildLevel(sos: 1, mob: 1, animals: 0, parTime: 0);
        Rescue(manager, 0, 1, 0);
        manager.FinishLineReached();

        Assert.Equal(new LevelCompletionData(rescuedMOB: true, rescuedSOS: true, rescuedAnimals: false, timeCompleted: true), SavedData.GetData(4));
        // The result screen shows this run only: no par time, so no time diamond, and no ship rescued.
        Assert.Equal(new LevelCompletionData(true, false, false, false), hud.ShownDiamonds);
    }

    [Fact]
    public void WithoutLevelDataNoDiamondIsJudgedButRescuesAreStillStored()
    {
        GameManager.CurrentLevel = 2;
        GameManager.maxGameLevel = 30;
        // The par time stays at 60 s, so the missing time diamond comes from the absent level data
        // alone.
        var manager = BuildLevel(sos: 0, mob: 1, animals: 0, withLevelData: false);
        Rescue(manager, 0, 1, 0);
        manager.FinishLineReached();
        Assert.Equal(default, hud.ShownDiamonds);
        Assert.Equal(AudioController.Effect.GoalNoD, AudioController.Instance.PlayedEffects[^1]);
        Assert.True(SavedData.GetData(2).rescuedMOB);
    }

    /// <summary>
    /// Finishing 9 raises the stored maximum to 10, but finishing 10 opens nothing because the next
    /// level lies in another world. Finishing 5 with 8 stored must not lower the maximum, though
    /// the button still shows.
    /// </summary>
    [Theory]
    // current level, stored max level, last level of the game → stored max afterwards, next-level button
    [InlineData(9, 9, 30, 10, true)]
    [InlineData(10, 10, 30, 10, false)]
    [InlineData(5, 8, 30, 8, true)]
    [InlineData(30, 30, 30, 30, false)]
    [InlineData(30, 31, 30, 31, false)]
    [InlineData(0, 1, 30, 1, false)]
    public void FinishOpensTheNextLevelWithinAWorldOnly(int current, int storedMax, int lastLevel, int expectedMax, bool nextButton)
    {
        GameManager.CurrentLevel = current;
        GameManager.maxGameLevel = lastLevel;
        SavedData.SetMaxLevel(storedMax);
        var manager = BuildLevel(0, 0, 0);
        manager.FinishLineReached();
        Assert.Equal(expectedMax, SavedData.GetMaxLevel());
        Assert.Equal(nextButton, hud.NextButton.ActiveSelf);
        // Level 0 stands for a run without a level number, so no diamonds may be stored under it.
        if (current == 0) Assert.Equal(default, SavedData.GetData(0));
    }

    [Theory]
    [InlineData(3654, 60, true)]   // 60.9 s rounds down to 60
    [InlineData(3660, 60, false)]  // 61.0 s
    [InlineData(60, 0, false)]     // no par time: never
    public void TimeDiamondGoesByWholeSeconds(int frames, int parTime, bool earned)
    {
        // With no pickups time is the only diamond, so the perfect flag must match the time
        // diamond.
        var manager = BuildLevel(0, 0, 0, parTime);
        Engine.RunFrames(frames - 1); // BuildLevel ran one frame
        manager.FinishLineReached();
        Assert.Equal(earned, hud.Diamonds[3].ActiveSelf);
        Assert.Equal(earned, hud.Perfect.ActiveSelf);
    }

    [Theory]
    // the level's scene loads this many frames into the run; finished this many frames after → time diamond (par 1 s)
    [InlineData(2237, 119, true)]  // 1.98 s: whole seconds 1
    [InlineData(2237, 120, false)] // 2.0 s
    [InlineData(0, 119, true)]
    public void ThePar1SecondIsJudgedFromTheLevelsOwnStart(int framesBefore, int framesInLevel, bool earned)
    {
        // If time were counted from the engine's start, the first row would end at (2237 + 119) /
        // 60, about 39 s, and miss the 1 s par.
        Engine.RunFrames(framesBefore); // an earlier scene played first: the game clock is not at 0
        var manager = BuildLevel(0, 0, 0, parTime: 1);
        Engine.RunFrames(framesInLevel - 1);
        manager.FinishLineReached();
        Assert.Equal(earned, hud.Diamonds[3].ActiveSelf);
    }

    /// <summary>
    /// Clears one flag per row, so an equality member that skipped a flag would fail on exactly
    /// that row. Equal records must also share a hash code.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CompletionRecordsThatDifferInOneFlagAreNotEqual(int flag)
    {
        var all = new LevelCompletionData(true, true, true, true);
        bool[] f = [true, true, true, true];
        f[flag] = false;
        var one = new LevelCompletionData(f[0], f[1], f[2], f[3]);

        Assert.NotEqual(all, one);
        Assert.False(all == one);
        Assert.True(all != one);
        Assert.False(all.Equals((object)one));
        Assert.Equal(all, new LevelCompletionData(true, true, true, true));
        Assert.Equal(all.GetHashCode(), new LevelCompletionData(true, true, true, true).GetHashCode());
    }

    [Fact]
    public void NextAfterTheLastBuiltLevelIsRefusedWithOneLineAndTheFinishedLevelStays()
    {
        // Only build index 0 exists, and the next level is asked for as the active index plus one,
        // not from CurrentLevel, hence "scene 1" in the expected line.
        Engine.Scenes.BuildList = new BuildList().Add("level-03", (_, _) => { });
        Engine.Scenes.LoadNow(0);
        GameManager.CurrentLevel = 3;
        GameManager.maxGameLevel = 30;
        var manager = BuildLevel(0, 1, 0);
        Rescue(manager, 0, 1, 0);
        manager.FinishLineReached();

        // Keeps Dispose from failing the test on this error; the exact text and the single
        // occurrence are asserted below.
        ExpectError("is not in the build list");
        manager.LoadNextLevel();
        Engine.RunFrames(3);

        Assert.Equal(["scene 1 is not in the build list (0–0); 'level-03' goes on"],
            Captured.Lines.Where(l => l.Level == Platform.Diagnostics.LogLevel.Error).Select(l => l.Message));
        Assert.False(manager.IsDestroyed);
        // The level number and the stopped time must stay as the finish left them, because the
        // level was never left.
        Assert.Equal(3, GameManager.CurrentLevel);
        Assert.Equal(0, Engine.Time.TimeScale);
        Assert.Equal(0, Engine.Scenes.ActiveSceneBuildIndex);
    }

    [Fact]
    public void OnlyTheFirstEndOfALevelCounts()
    {
        GameManager.CurrentLevel = 3;
        GameManager.maxGameLevel = 30;
        var manager = BuildLevel(0, 1, 0);
        // The loss comes first, so the later finish may not open a level or show the button, and
        // the second loss may not replace the headline.
        manager.GameOver(false, "You hit a rock!");
        manager.FinishLineReached();
        manager.GameOver(false, "You hit a buoy!");

        Assert.Equal("Game Over!\nYou hit a rock!", hud.Headline.Value);
        Assert.All(hud.Categories, c => Assert.False(c.ActiveSelf));
        Assert.False(hud.NextButton.ActiveSelf);
        Assert.Equal(1, SavedData.GetMaxLevel());
        Assert.Equal(0, Engine.Time.TimeScale);
    }

    [Fact]
    public void EveryFinishIsReportedToTheLevelsLeaderboardWhenSignedIn()
    {
        var services = new RecordingServices();
        Engine.GameServices = services;
        GameManager.CurrentLevel = 12;
        GameManager.maxGameLevel = 30;
        var manager = BuildLevel(0, 0, 0);
        // With BuildLevel's frame this makes 90 frames, 1.5 s, reported as 1500 ms.
        Engine.RunFrames(89); // 1.5 s in all
        manager.FinishLineReached();
        Assert.Equal((1500L, "Level 12"), Assert.Single(services.Reports));
    }

    [Fact]
    public void ALevelStartedWithoutTheMenuReportsNoTime()
    {
        // Started straight from its scene (a developer's --scene), the level has no number: no "Level 0" board.
        var services = new RecordingServices();
        Engine.GameServices = services;
        // CurrentLevel is not set here, so it keeps the value the base class reset it to.
        var manager = BuildLevel(0, 0, 0);
        Engine.RunFrames(30);
        manager.FinishLineReached();
        Assert.Empty(services.Reports);
    }

    [Theory]
    [InlineData(0.0025f, 2)] // × 1000 is exactly 2.5 in single precision
    [InlineData(0.0035f, 4)] // exactly 3.5
    [InlineData(0.0026f, 3)]
    [InlineData(61.2345f, 61234)] // single precision turns 61234.5009 into the tie 61234.5
    public void LeaderboardMillisecondsRoundHalvesToEven(float elapsed, long expected)
    {
        // Rounding halves away from zero would turn the first row's 2.5 into 3 instead of 2.
        Assert.Equal(expected, GameManager.LeaderboardMilliseconds(elapsed));
    }

    [Theory]
    [InlineData(9, "0:09")]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    [InlineData(754, "12:34")]
    public void ClockTextReadsMinutesAndTwoDigitSeconds(int seconds, string text) => Assert.Equal(text, GameManager.ClockText(seconds));

    [Fact]
    public void TutorialHoldsTheClockAndRestartsItWhenItEnds()
    {
        var manager = BuildLevel(0, 0, 0);
        manager.ToggleTutorial();
        // Ten seconds pass with the tutorial open and must not count. After it closes, 130 frames
        // are 2.17 s, shown as 0:02.
        Engine.RunFrames(600);
        Assert.Equal("0:00", manager.GetLevelElapsedTime());
        manager.ToggleTutorial();
        Engine.RunFrames(130);
        Assert.Equal("0:02", manager.GetLevelElapsedTime());
    }

    /// <summary>
    /// LoadNextLevel raises both the level number and the scene index, ReloadLevel keeps both, and
    /// LoadMainMenu goes to scene 2 without changing the level number.
    /// </summary>
    [Theory]
    [InlineData("ReloadLevel", 4, 4)]
    [InlineData("LoadNextLevel", 5, 5)]
    [InlineData("LoadMainMenu", 4, 2)]
    public void SceneChangesRestoreTimeAndLoadTheRightScene(string operation, int levelAfter, int sceneAfter)
    {
        var list = new BuildList();
        for (int i = 0; i < 6; i++) list.Add("Scene" + i, (_, _) => { });
        Engine.Scenes.BuildList = list;
        Engine.Scenes.LoadNow(4);
        GameManager.CurrentLevel = 4;
        var manager = BuildLevel(0, 0, 0);
        manager.GameOver(false, "You hit a rock!");
        // The method is looked up by name, so renaming one of the three breaks this test when it
        // runs, not when it compiles.
        typeof(GameManager).GetMethod(operation)!.Invoke(manager, null);
        Assert.Equal(1, Engine.Time.TimeScale);
        // Time is restored within the call, but the new scene is only checked after a tick, when
        // the requested load has taken place.
        Engine.Tick();
        Assert.Equal(sceneAfter, Engine.Scenes.ActiveSceneBuildIndex);
        Assert.Equal(levelAfter, GameManager.CurrentLevel);
    }

    /// <summary>
    /// Always says it is initialized and completes its tasks at once, so a report is in the list
    /// before the test asserts. Entries are (score, leaderboard), with the score in milliseconds.
    /// </summary>
    private sealed class RecordingServices : IGameServices
    {
        public List<(long, string)> Reports { get; } = new();

        public bool IsInitialized => true;

        public Task<bool> InitializeAsync() => Task.FromResult(true);

        public Task ReportScoreAsync(long score, string leaderboard)
        {
            Reports.Add((score, leaderboard));
            return Task.CompletedTask;
        }

        public void ShowLeaderboards()
        {
        }

        public void ShowLeaderboard(string leaderboard)
        {
        }
    }
}
