using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Game.Startup;

/// <summary>
/// The start-up scene's controller: brings up the intro scene beside itself at every start. <see cref="LoadMenu"/>
/// is the route the scene can bind (a control, a start call): the intro once per installation, then the menu.
/// </summary>
public sealed class BootstrapManager : Behaviour
{
    public const int IntroBuildIndex = 1;
    public const int MenuBuildIndex = 2;

    /// <summary>Non-zero once the intro has been shown by <see cref="LoadMenu"/>.</summary>
    public const string VideoKey = "Video";

    protected override void Start() => Engine.Scenes.LoadScene(IntroBuildIndex, LoadSceneMode.Additive);

    public void LoadMenu()
    {
        if (Engine.Preferences.GetInt(VideoKey, 0) != 0)
        {
            Engine.Scenes.LoadScene(MenuBuildIndex);
            return;
        }
        Engine.Preferences.SetInt(VideoKey, 1);
        Engine.Scenes.LoadScene(IntroBuildIndex);
    }
}
