using Icewake.Game.Level;
using Icewake.Game.Menu;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Platform.Input;
using Icewake.Platform.UI;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>The shipped scenes played with the keyboard alone.</summary>
public class KeyboardPlaythroughTests : GameTestBase
{
    [Fact]
    public void Enter_in_the_menu_then_holding_up_finishes_level_one()
    {
        var run = new LevelRunner(Engine);
        run.Press(10, Key.Enter);
        run.Hold(72, Key.Up);
        run.Start();

        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == 3, 20), "Enter in the menu did not start level 1");
        bool finished = run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 40);
        Assert.True(finished, $"the ship never reached the finish; it is at {PlayerController.Instance.Transform.Position}");
        Assert.Equal("Level Completed!", Engine.FindObject("Headline")!.GetComponent<Text>()!.Value);
        Assert.True(SavedData.GetData(1).timeCompleted, "full throttle by the key should beat the par time");
    }

    [Fact]
    public void Keys_go_to_the_pause_menu_over_the_main_menu_not_to_the_menu_underneath()
    {
        var run = new LevelRunner(Engine);
        run.Press(40, Key.Escape);   // opens the pause menu, focus on Resume
        run.Press(45, Key.Right);    // walks the pause menu, not the level buttons
        run.Press(50, Key.Left);     // back to Resume
        run.Press(55, Key.Enter);    // presses Resume: the menu closes, no level starts
        run.Start(MainMenuController.MenuBuildIndex);

        run.RunUntil(() => false, 44);
        var scope = FocusScope.Current(Engine);
        Assert.NotNull(scope);
        Assert.Equal("Resume", scope.Focused?.Name);
        run.RunUntil(() => false, 5);
        Assert.NotEqual("Resume", scope.Focused?.Name);
        run.RunUntil(() => false, 20);

        Assert.Equal(MainMenuController.MenuBuildIndex, Engine.Scenes.ActiveSceneBuildIndex);
        Assert.Equal(0, MainMenuController.SelectedLevel);
        Assert.False(Engine.FindObjectOfType<Icewake.Game.UI.PauseMenu>()!.menu!.ActiveSelf, "Enter on Resume should have closed the pause menu");
        Assert.Null(FocusScope.Current(Engine));

        // With the pause menu closed, Enter plays again.
        run.Press(Engine.Time.FrameCount + 1, Key.Enter);
        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == 3, 10), "Enter with the pause menu closed should start the level");
    }
}
