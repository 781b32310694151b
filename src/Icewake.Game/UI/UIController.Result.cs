/*
 * Fills in the result screen when a level ends. A loss shows its reason and hides the diamond
 * categories, while a win lights the diamonds earned in this run. The rescue totals that Awake
 * counted decide which categories apply.
 */
using Icewake.Game.Progress;
using Icewake.Platform.Content;
using Icewake.Platform.Core;

namespace Icewake.Game.UI;

public sealed partial class UIController
{
    [Authored] private GameObject? gameOverScreen;
    [Authored] private Icewake.Platform.UI.Text? gameOverText;
    /// <summary>
    /// Both arrays share one order: 0 for SOS ships, 1 for MOB, 2 for animals; diamonds also has 3
    /// for the time.
    /// </summary>
    [Authored] private GameObject?[] diamondsCategories = Array.Empty<GameObject?>();
    [Authored] private GameObject?[] diamonds = Array.Empty<GameObject?>();
    [Authored] private GameObject? nextLevelButton;
    [Authored] private GameObject? perfectDiamondsAnimation;

    /// <summary>Shows the result of the level: completed with this run's diamonds, or lost with its reason.</summary>
    public void GameOver(bool levelCompleted, bool perfect, string text, LevelCompletionData data, bool showNextLevel)
    {
        gameOverScreen?.SetActive(true);
        if (showNextLevel) nextLevelButton?.SetActive(true);
        if (!levelCompleted)
        {
            SetText(gameOverText, "Game Over!\n" + text);
            foreach (var category in diamondsCategories) category?.SetActive(false);
            return;
        }
        SetText(gameOverText, "Level Completed!");
        ShowCategory(0, rescueTotal, data.rescuedSOS);
        ShowCategory(1, mobRescueTotal, data.rescuedMOB);
        ShowCategory(2, animalRescueTotal, data.rescuedAnimals);
        if (data.timeCompleted) At(diamonds, 3)?.SetActive(true);
        if (perfect) perfectDiamondsAnimation?.SetActive(true);
    }

    private void ShowCategory(int index, int total, bool earned)
    {
        // A kind the level lacks loses its whole category; one that exists but was not earned
        // keeps its diamond as it was.
        if (total <= 0) At(diamondsCategories, index)?.SetActive(false);
        else if (earned) At(diamonds, index)?.SetActive(true);
    }

    /// <summary>
    /// An array authored too short gives null, so the caller skips that entry instead of failing.
    /// </summary>
    private static GameObject? At(GameObject?[] items, int index) => index < items.Length ? items[index] : null;
}
