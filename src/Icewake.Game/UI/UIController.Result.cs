using Icewake.Game.Progress;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Game.UI;

public sealed partial class UIController
{
    [Authored] private GameObject? gameOverScreen;
    [Authored] private Icewake.Platform.UI.Text? gameOverText;
    [Authored] private GameObject?[] diamondsCategories = Array.Empty<GameObject?>();
    [Authored] private GameObject?[] diamonds = Array.Empty<GameObject?>();
    [Authored] private GameObject? nextLevelButton;
    [Authored] private GameObject? perfectDiamondsAnimation;
    [Authored] private Icewake.Platform.UI.Text? bestTimeText;

    /// <summary>The line under the diamonds with the level's best time, and "New best!" when this run beat it.</summary>
    public void ShowBestTime(long bestMilliseconds, bool newBest)
    {
        if (bestTimeText is null) return;
        bestTimeText.Value = (newBest ? "New best! " : "Best ") + PersonalBests.Format(bestMilliseconds);
        bestTimeText.GameObject.SetActive(true);
    }

    /// <summary>Shows the result of the level: completed with this run's diamonds, or lost with its reason.</summary>
    public void GameOver(bool levelCompleted, bool perfect, string text, LevelCompletionData data, bool showNextLevel)
    {
        gameOverScreen?.SetActive(true);
        if (showNextLevel) nextLevelButton?.SetActive(true);
        if (!levelCompleted)
        {
            SetHeadline("Game Over!\n" + text);
            foreach (var category in diamondsCategories) category?.SetActive(false);
            // The row the categories sit in closes up too, so the panel shrinks to the headline and buttons.
            var row = At(diamondsCategories, 0)?.Transform.Parent;
            if (row is not null && row.GameObject != gameOverScreen) row.GameObject.SetActive(false);
            return;
        }
        SetHeadline("Level Completed!");
        ShowCategory(0, rescueTotal, data.rescuedSOS);
        ShowCategory(1, mobRescueTotal, data.rescuedMOB);
        ShowCategory(2, animalRescueTotal, data.rescuedAnimals);
        if (data.timeCompleted) At(diamonds, 3)?.SetActive(true);
        if (perfect) perfectDiamondsAnimation?.SetActive(true);
    }

    /// <summary>Sets the headline and makes its rectangle as tall as its lines, for the panel's column to fit.</summary>
    private void SetHeadline(string value)
    {
        if (gameOverText is null) return;
        gameOverText.Value = value;
        var rect = gameOverText.RectTransform;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, gameOverText.PreferredSize.Y);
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
