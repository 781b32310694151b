using Icewake.Game.Level;

namespace Icewake.Game.Tutorial;

/// <summary>
/// The menu's second tutorial, for a player who has reached the fifth level: two screens shown when the menu
/// starts after level 5 or a later one was started in this run, until seen through once.
/// </summary>
public sealed class MenuTutorial2 : MenuTutorialScreens
{
    public const string ShownKey = "MenuTutorial2";

    protected override string PreferenceKey => ShownKey;

    protected override bool IsDue => GameManager.CurrentLevel > 4;
}
