using System.Collections;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Platform.Core;

namespace Icewake.Game.Menu;

/// <summary>
/// The hidden developer mode: a rhythm of nine taps anywhere on the menu, entered three times in one visit,
/// makes the ship unharmable and shows two buttons that rewrite the saved progress. The rhythm's eight gaps
/// are authored with the scene.
/// </summary>
public sealed partial class MainMenuController
{
    private const int TapsPerEntry = 9;
    private const int EntriesToSwitchOn = 3;
    private const float GapMinimum = 0.5f;

    /// <summary>Rule of gap g (between tap g+1 and tap g+2); one per gap of the nine taps.</summary>
    public GapRule[] accessRhythm = Array.Empty<GapRule>();
    public GameObject? cheatMode;
    public GameObject? resetButton;
    public GameObject? completeAllButton;

    private int timesCodeEntered;
    private bool cheatCodeInputInProgress;

    public int TimesCodeEntered => timesCodeEntered;

    private void StartDeveloperMode()
    {
        timesCodeEntered = 0;
        cheatCodeInputInProgress = false;
    }

    /// <summary>One entry of the rhythm, from its first tap (this frame) until it completes or breaks.</summary>
    private IEnumerator CheatCodeInput()
    {
        int stage = 1;
        float timer = 0f;
        cheatCodeInputInProgress = true;
        yield return null;
        while (true)
        {
            timer += Time.DeltaTime;
            var gap = stage - 1 < accessRhythm.Length ? accessRhythm[stage - 1] : default;
            if (TapBegan())
            {
                if (gap.minimum && timer <= GapMinimum) break;
                stage++;
                timer = 0f;
                if (stage == TapsPerEntry)
                {
                    timesCodeEntered++;
                    if (timesCodeEntered == EntriesToSwitchOn) SwitchDeveloperModeOn();
                    break;
                }
            }
            else if (timer > gap.timeOut)
            {
                break;
            }
            yield return null;
        }
        cheatCodeInputInProgress = false;
    }

    private void SwitchDeveloperModeOn()
    {
        PlayerController.CheatMode = true;
        cheatMode?.SetActive(true);
        resetButton?.SetActive(true);
        completeAllButton?.SetActive(true);
    }

    /// <summary>Developer button: back to a first run's progress.</summary>
    public void ResetCompletedLevels()
    {
        SavedData.SetMaxLevel(1);
        SetLevelCompletionData(false);
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneBuildIndex);
    }

    /// <summary>Developer button: every level finished with every diamond, every level open.</summary>
    public void CompleteAllLeveles()
    {
        SavedData.SetMaxLevel(99);
        SetLevelCompletionData(true);
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneBuildIndex);
    }

    private void SetLevelCompletionData(bool completed)
    {
        var flags = new LevelCompletionData(completed, completed, completed, completed);
        for (int w = 0; w < worlds.Length; w++)
        {
            for (int level = 10 * w + 1; level <= 10 * w + 10; level++) SavedData.SetData(level, flags);
        }
    }
}
