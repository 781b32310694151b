using Icewake.Game.Progress;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.UI;

namespace Icewake.Game.Tests;

/// <summary>A HUD with a result screen made of plain objects, read back as the player would see it.</summary>
internal sealed class HudFixture
{
    public HudFixture(Engine engine, Action<UIController>? configure = null)
    {
        engine.BeginConstruction();
        var root = engine.CreateObject("HUD");
        Screen = engine.CreateObject("Result screen", root.Transform);
        Screen.SetActive(false);
        Headline = engine.CreateObject("Headline", Screen.Transform).AddComponent<Text>();
        Categories = Enumerable.Range(0, 4).Select(i => engine.CreateObject("Category " + i, Screen.Transform)).ToArray();
        Diamonds = Categories.Select(c => Hidden(engine.CreateObject("Diamond", c.Transform))).ToArray();
        NextButton = Hidden(engine.CreateObject("Next", Screen.Transform));
        Perfect = Hidden(engine.CreateObject("Perfect", Screen.Transform));
        Controller = root.AddComponent<UIController>()
            .With("gameOverScreen", Screen)
            .With("gameOverText", Headline)
            .With("diamondsCategories", Categories.Cast<GameObject?>().ToArray())
            .With("diamonds", Diamonds.Cast<GameObject?>().ToArray())
            .With("nextLevelButton", NextButton)
            .With("perfectDiamondsAnimation", Perfect);
        configure?.Invoke(Controller);
        engine.EndConstruction();
        // The HUD switches on its direct children when it wakes; the result screen starts hidden in play.
        Screen.SetActive(false);
    }

    public UIController Controller { get; }

    public GameObject Screen { get; }

    public Text Headline { get; }

    public GameObject[] Categories { get; }

    public GameObject[] Diamonds { get; }

    public GameObject NextButton { get; }

    public GameObject Perfect { get; }

    public bool Shown => Screen.ActiveSelf;

    /// <summary>The diamonds on show, as the flags they stand for.</summary>
    public LevelCompletionData ShownDiamonds => new(
        rescuedMOB: Diamonds[1].ActiveSelf,
        rescuedSOS: Diamonds[0].ActiveSelf,
        rescuedAnimals: Diamonds[2].ActiveSelf,
        timeCompleted: Diamonds[3].ActiveSelf);

    private static GameObject Hidden(GameObject gameObject)
    {
        gameObject.SetActive(false);
        return gameObject;
    }
}
