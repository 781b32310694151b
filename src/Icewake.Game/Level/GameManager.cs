using Icewake.Game.Audio;
using Icewake.Game.Objects;
using Icewake.Game.Progress;
using Icewake.Game.UI;
using Icewake.Platform.Content;
using Icewake.Platform.Core;

namespace Icewake.Game.Level;

/// <summary>
/// The level controller: the state of one play-through, the rescue counts and the level clock, the two
/// ends of a level (finish line or obstacle) with the award and storing of diamonds, and the scene changes
/// the result screen offers.
/// </summary>
public sealed class GameManager : SingletonBehaviour<GameManager>
{
    /// <summary>The level's definition; without one the finish awards no diamond.</summary>
    public LevelData? levelData;

    private static GameState state = GameState.Setup;
    private static int sosScore;
    private static int mobScore;
    private static int animalScore;

    /// <summary>The par time of the level in whole seconds; below 1 the time diamond cannot be earned.</summary>
    [Authored] private int targetCompletionTime;

    /// <summary>The number of the game's last level (levels over all worlds); set by the main menu.</summary>
    public static int maxGameLevel;

    private int sosRescueTotal;
    private int mobRescueTotal;
    private int animalRescueTotal;
    private float startTimestamp;
    private bool tutorialActive;
    private string startTime = "0:00";
    private int clockTextSeconds = int.MinValue;
    private string clockText = "";

    public static GameState State => state;

    /// <summary>The 1-based number of the level being played; 0 when no level was started from the menu.</summary>
    public static int CurrentLevel { get; set; }

    public int ParTime => targetCompletionTime;

    internal static (int Sos, int Mob, int Animal) Scores => (sosScore, mobScore, animalScore);

    /// <summary>Rescued and placed targets of each kind, for tools that judge a run from outside.</summary>
    public (int Sos, int Mob, int Animal, int SosTotal, int MobTotal, int AnimalTotal) Rescues =>
        (sosScore, mobScore, animalScore, sosRescueTotal, mobRescueTotal, animalRescueTotal);

    /// <summary>Seconds on the level clock when the finish line was crossed; 0 until then.</summary>
    public float FinishedAfter { get; private set; }

    public void ShipRescued()
    {
        sosScore++;
        UIController.Instance.SetScore(sosScore);
        AudioController.Instance.PlaySFX(AudioController.Effect.SOSPickup);
    }

    public void MOBRescued()
    {
        mobScore++;
        UIController.Instance.SetMobScore(mobScore);
        AudioController.Instance.PlaySFX(AudioController.Effect.MOBPickup);
    }

    public void AnimalRescued()
    {
        animalScore++;
        UIController.Instance.SetAnimalScore(animalScore);
        AudioController.Instance.PlaySFX(AudioController.Effect.AnimalPickup);
    }

    /// <summary>Ends the level as lost with <paramref name="reason"/>; only the first end of a level counts.</summary>
    public void GameOver(bool levelCompleted, string reason)
    {
        if (state != GameState.Active) return;
        state = GameState.GameOver;
        Time.TimeScale = 0;
        UIController.Instance.GameOver(levelCompleted, false, reason, default, false);
    }

    /// <summary>Ends the level as finished: judges the diamonds, opens the next level and stores the result.</summary>
    public void FinishLineReached()
    {
        if (state != GameState.Active) return;
        state = GameState.GameOver;

        float elapsed = Time.Time - startTimestamp;
        FinishedAfter = elapsed;
        var run = default(LevelCompletionData);
        if (levelData is not null)
        {
            run.rescuedMOB = AllRescued(mobScore, mobRescueTotal);
            run.rescuedSOS = AllRescued(sosScore, sosRescueTotal);
            run.rescuedAnimals = AllRescued(animalScore, animalRescueTotal);
            run.timeCompleted = targetCompletionTime >= 1 && (int)MathF.Floor(elapsed) <= targetCompletionTime;
        }

        Time.TimeScale = 0;

        bool showNextLevel = false;
        if (CurrentLevel >= 1)
        {
            if (CurrentLevel >= SavedData.GetMaxLevel() && CurrentLevel % 10 != 0 && CurrentLevel != maxGameLevel)
            {
                SavedData.SetMaxLevel(CurrentLevel + 1);
            }
            showNextLevel = CurrentLevel < SavedData.GetMaxLevel() && CurrentLevel != maxGameLevel;

            var old = SavedData.GetData(CurrentLevel);
            SavedData.SetData(CurrentLevel, new LevelCompletionData(
                rescuedMOB: AllRescued(mobScore, mobRescueTotal) || old.rescuedMOB,
                rescuedSOS: AllRescued(sosScore, sosRescueTotal) || old.rescuedSOS,
                rescuedAnimals: AllRescued(animalScore, animalRescueTotal) || old.rescuedAnimals,
                timeCompleted: run.timeCompleted || old.timeCompleted));
        }

        int maxDiamonds = 1 + (mobRescueTotal > 0 ? 1 : 0) + (sosRescueTotal > 0 ? 1 : 0) + (animalRescueTotal > 0 ? 1 : 0);
        Log.Info("Max diamonds " + maxDiamonds);

        int earned = (run.rescuedMOB ? 1 : 0) + (run.rescuedSOS ? 1 : 0) + (run.rescuedAnimals ? 1 : 0) + (run.timeCompleted ? 1 : 0);
        AudioController.Instance.PlaySFX(earned == 0 ? AudioController.Effect.GoalNoD
            : earned == maxDiamonds ? AudioController.Effect.GoalAllD
            : AudioController.Effect.GoalSomeD);

        var services = Engine.GameServices;
        if (services.IsInitialized && CurrentLevel >= 1)
        {
            _ = services.ReportScoreAsync(LeaderboardMilliseconds(elapsed), "Level " + CurrentLevel);
        }

        UIController.Instance.GameOver(true, earned == maxDiamonds, "", run, showNextLevel);

        if (CurrentLevel >= 1)
        {
            long ms = LeaderboardMilliseconds(elapsed);
            bool hadBest = PersonalBests.Get(CurrentLevel) is not null;
            bool stored = PersonalBests.Submit(CurrentLevel, ms);
            if (stored) Engine.FindObjectOfType<Ship.GhostShip>()?.SaveRun(CurrentLevel);
            UIController.Instance.ShowBestTime(PersonalBests.Get(CurrentLevel) ?? ms, stored && hadBest);
        }
    }

    public void ReloadLevel()
    {
        Time.TimeScale = 1;
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneBuildIndex);
    }

    public void LoadNextLevel()
    {
        // A refused load (the next level is not built) leaves this level as it stands, frozen behind its result.
        if (!Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneBuildIndex + 1)) return;
        Time.TimeScale = 1;
        CurrentLevel++;
    }

    public void LoadMainMenu()
    {
        Time.TimeScale = 1;
        Engine.Scenes.LoadScene(2);
        AudioController.Instance.StopSnowEngine();
    }

    /// <summary>Holds the level clock while a tutorial runs; the second call restarts it from now.</summary>
    public void ToggleTutorial()
    {
        bool wasActive = tutorialActive;
        tutorialActive = !tutorialActive;
        if (wasActive) startTimestamp = Time.Time;
    }

    /// <summary>The level clock as "m:ss".</summary>
    public string GetLevelElapsedTime()
    {
        if (tutorialActive) return startTime;
        int seconds = (int)MathF.Floor(Time.Time - startTimestamp);
        // The HUD asks every frame; a new text is made only when the second changes.
        if (seconds != clockTextSeconds)
        {
            clockTextSeconds = seconds;
            clockText = ClockText(seconds);
        }
        return clockText;
    }

    // The first ten minutes' clock texts, made together the first time any is asked for (a level's start), so the
    // HUD's clock makes no new text while it runs.
    private const int KeptClockTexts = 600;
    private static string[]? clockTexts;

    /// <summary>Whole seconds as minutes, ":", and two-digit seconds (65 → "1:05").</summary>
    public static string ClockText(int seconds)
    {
        if (seconds is >= 0 and < KeptClockTexts)
        {
            clockTexts ??= Enumerable.Range(0, KeptClockTexts).Select(FormatClock).ToArray();
            return clockTexts[seconds];
        }
        return FormatClock(seconds);
    }

    private static string FormatClock(int seconds)
    {
        int minutes = seconds / 60;
        int rest = seconds % 60;
        return minutes + ":" + (rest <= 9 ? "0" : "") + rest;
    }

    /// <summary>Elapsed seconds as leaderboard milliseconds: single precision, halves to the even neighbour.</summary>
    public static long LeaderboardMilliseconds(float elapsedSeconds) => (long)MathF.Round(elapsedSeconds * 1000f, MidpointRounding.ToEven);

    /// <summary>Puts the class-wide state back to how a fresh program starts (tests).</summary>
    internal static void ResetClassWideState()
    {
        state = GameState.Setup;
        sosScore = mobScore = animalScore = 0;
        maxGameLevel = 0;
        CurrentLevel = 0;
        ForgetInstance();
    }

    protected override void Awake()
    {
        sosRescueTotal = Engine.CountObjectsOfType<SosShipPickup>();
        mobRescueTotal = Engine.CountObjectsOfType<MobPickup>();
        animalRescueTotal = Engine.CountObjectsOfType<AnimalPickup>();
        SetInstance();
        sosScore = mobScore = animalScore = 0;
        startTimestamp = Time.Time;
        _ = AudioController.Instance;
    }

    protected override void Start() => state = GameState.Active;

    /// <summary>Quick retry: the retry key (R) or the pad's Y starts the level again at once, in play or on the result screen, not from the pause menu.</summary>
    protected override void Update()
    {
        bool retry = KeyBindings.Pressed(Engine.Preferences, GameAction.Retry) || Platform.Input.Input.GetKeyDown(Platform.Input.Key.GamepadY);
        if (!retry) return;
        bool playing = state == GameState.Active && Time.TimeScale > 0;
        if (playing || state == GameState.GameOver) ReloadLevel();
    }

    private static bool AllRescued(int score, int total) => score >= 1 && score == total;
}
