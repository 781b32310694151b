using Icewake.Game.Level;
using Icewake.Game.Progress;

namespace Icewake.Game.UI;

/// <summary>The level's HUD and result screen.</summary>
public sealed partial class UIController : SingletonBehaviour<UIController>
{
    public void SetScore(int amount) => LastScores = (amount, LastScores.Mob, LastScores.Animal);

    public void SetMobScore(int amount) => LastScores = (LastScores.Sos, amount, LastScores.Animal);

    public void SetAnimalScore(int amount) => LastScores = (LastScores.Sos, LastScores.Mob, amount);

    public void GameOver(bool levelCompleted, bool perfect, string text, LevelCompletionData data, bool showNextLevel) =>
        LastResult = (levelCompleted, perfect, text, data, showNextLevel);

    internal (int Sos, int Mob, int Animal) LastScores { get; private set; }

    internal (bool LevelCompleted, bool Perfect, string Text, LevelCompletionData Data, bool ShowNextLevel)? LastResult { get; private set; }

    protected override void Awake() => SetInstance();
}
