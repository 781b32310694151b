using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Game.Startup;
using Icewake.Game.Tutorial;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>A new player from the first scene: the intro, the menu's tutorial, level 1's tutorial, then the level itself.</summary>
public class FirstVisitPlaythroughTests : GameTestBase
{
    private static readonly Vector2 SkipButton = new(890, 125);
    private static readonly Vector2 MiddleOfTheScreen = new(540, 1000);

    [Fact]
    public void ANewPlayerSkipsTheIntroReadsBothTutorialsAndStillBeatsLevelOnesPar()
    {
        var run = new LevelRunner(Engine, firstVisit: true);
        run.Tap(30, SkipButton);
        run.Hold(60, 240, MiddleOfTheScreen);   // the menu tutorial's two screens, a second or so each
        run.Tap(260, LevelRunner.PlayButtonOnScreen);
        run.Hold(300, 1000, MiddleOfTheScreen); // level 1's five screens and the camera's tour between them
        run.Drag(1010, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius), 8));
        run.Release(3000, new Vector2(0, LevelRunner.JoystickRadius));
        run.Start();

        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == BootstrapManager.IntroBuildIndex, 5));
        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == BootstrapManager.MenuBuildIndex, 60), "skip did not lead to the menu");
        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == 3, 300), "the menu's play button did not start level 1");
        int levelLoaded = Engine.Time.FrameCount;
        Assert.Equal(1, Engine.Preferences.GetInt(MenuTutorial.ShownKey));

        Assert.True(run.RunUntil(() => PlayerController.Instance.Enabled && Engine.Time.FrameCount > 310, 800), "the tutorial never handed the ship back");
        Assert.Equal(1, Engine.Preferences.GetInt(Tutorial.Tutorial.ShownKey(3)));

        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 40),
            $"the ship never reached the finish; it is at {PlayerController.Instance.Transform.Position}");
        Assert.Equal("Level Completed!", Engine.FindObject("Headline")!.GetComponent<Text>()!.Value);
        // The whole visit, tutorial included, takes longer than the par of 26 s; the time counted from the
        // hand-back beats it.
        Assert.True((Engine.Time.FrameCount - levelLoaded) / 60f > 26, "the visit is too short to show the tutorial's time is left out");
        Assert.True(SavedData.GetData(1).timeCompleted, "the run from the hand-back should beat the par time");
        Assert.Equal(1, Engine.Preferences.GetInt(BootstrapManager.VideoKey));
    }
}
