using Icewake.Platform.Core;

namespace Icewake.Game.Menu;

/// <summary>The start-up and intro scenes, until they are built, hand straight on to the main menu.</summary>
public sealed class MenuPassThrough : Behaviour
{
    protected override void Start()
    {
        Time.TimeScale = 1;
        Engine.Scenes.LoadScene(MainMenuController.MenuBuildIndex);
    }
}
