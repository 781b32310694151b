namespace Icewake.Game.Tutorial;

/// <summary>The menu's first tutorial: two screens on every menu visit until they have been seen through once.</summary>
public sealed class MenuTutorial : MenuTutorialScreens
{
    public const string ShownKey = "MenuTutorial";

    protected override string PreferenceKey => ShownKey;
}
