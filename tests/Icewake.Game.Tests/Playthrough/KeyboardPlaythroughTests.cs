/*
 * Drives the menu, the pause menu and level 1 with scripted key events only. One test finishes the
 * level under three earlier best times and checks the result screen's line; the other stops
 * between key presses to see which menu holds the focus. Both queue keys by frame number, so the
 * lengths of the RunUntil calls have to fit the frames of the presses.
 */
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
    [Theory]
    // the best time stored before the run (0: none) → the line the result screen shows
    [InlineData(0L, "Best 0:1")]
    [InlineData(600000L, "New best! 0:1")]
    [InlineData(1000L, "Best 0:01.00")]
    public void Enter_in_the_menu_then_holding_up_finishes_level_one(long bestBefore, string bestLine)
    {
        // Zero submits nothing, which leaves the level without a best at all.
        if (bestBefore > 0) PersonalBests.Submit(1, bestBefore);
        var run = new LevelRunner(Engine);
        run.Press(10, Key.Enter);
        // With no end frame given, Up stays held until the run is over.
        run.Hold(72, Key.Up);
        run.Start();

        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == 3, 20), "Enter in the menu did not start level 1");
        bool finished = run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 40);
        Assert.True(finished, $"the ship never reached the finish; it is at {PlayerController.Instance.Transform.Position}");
        Assert.Equal("Level Completed!", Engine.FindObject("Headline")!.GetComponent<Text>()!.Value);
        Assert.True(SavedData.GetData(1).timeCompleted, "full throttle by the key should beat the par time");
        var best = Engine.FindObject("Best")!;
        Assert.True(best.ActiveInHierarchy);
        Assert.StartsWith(bestLine, best.GetComponent<Text>()!.Value);
        // Times are in milliseconds. A stored best of 1000 is faster than the run and must survive
        // unchanged; otherwise the run's own time, at most 20 seconds, replaces it.
        Assert.InRange(PersonalBests.Get(1)!.Value, 1000, bestBefore == 1000 ? 1000 : 20000);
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

        // Stops after Escape at 40 and before Right at 45, while Resume should still have the
        // focus.
        run.RunUntil(() => false, 44);
        var scope = FocusScope.Current(Engine);
        Assert.NotNull(scope);
        Assert.Equal("Resume", scope.FocusedName);
        // 49 frames in all: Right has been handled, Left at 50 has not.
        run.RunUntil(() => false, 5);
        Assert.NotEqual("Resume", scope.FocusedName);
        // Goes past both Left at 50 and Enter at 55.
        run.RunUntil(() => false, 20);

        Assert.Equal(MainMenuController.MenuBuildIndex, Engine.Scenes.ActiveSceneBuildIndex);
        Assert.Equal(0, MainMenuController.SelectedLevel);
        Assert.False(Engine.FindObjectOfType<Icewake.Game.UI.PauseMenu>()!.menu!.ActiveSelf, "Enter on Resume should have closed the pause menu");
        Assert.Null(FocusScope.Current(Engine));

        // With the pause menu closed, Enter plays again.
        run.Press(Engine.Time.FrameCount + 1, Key.Enter);
        // Scene 3 is level 1.
        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == 3, 10), "Enter with the pause menu closed should start the level");
    }
}
