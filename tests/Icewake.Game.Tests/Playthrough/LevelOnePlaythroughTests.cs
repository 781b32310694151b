using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

public class LevelOnePlaythroughTests : GameTestBase
{
    [Fact]
    public void FullThrottleUpTheCourseFinishesTheLevelAndOpensLevelTwo()
    {
        var run = new LevelRunner(Engine);
        // The start-up scene hands on to the menu, which opens on level 1: press play.
        run.Tap(10, LevelRunner.PlayButtonOnScreen);
        // Push the knob to the top of its circle and keep it there.
        run.Drag(72, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius), 8));
        // Long after the finish: lift the thumb; the next-level button is tapped where the result screen shows it.
        run.Release(1412, new Vector2(0, LevelRunner.JoystickRadius));
        run.Start();

        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == 3, 20), "the menu's play button did not start level 1");
        Assert.Equal(1, GameManager.CurrentLevel);

        bool finished = run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 40);
        Assert.True(finished, $"the ship never reached the finish; it is at {PlayerController.Instance.Transform.Position}");

        var headline = Engine.FindObject("Headline")!.GetComponent<Text>()!;
        Assert.Equal("Level Completed!", headline.Value);
        Assert.Equal(2, SavedData.GetMaxLevel());
        Assert.True(SavedData.GetData(1).timeCompleted, "a full-throttle run should beat the par time");
        var next = Engine.FindObject("Next")!.GetComponent<RectTransform>()!;
        Assert.Equal(0, Engine.Time.TimeScale);
        run.RunUntil(() => Engine.Time.FrameCount >= 1415, 600); // the panel has popped in and the thumb is off
        run.Tap(Engine.Time.FrameCount + 5, next.ScreenRect.Center);

        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == 4, 500), "the next-level button did not lead to level 2");
        Assert.Equal(2, GameManager.CurrentLevel);
        Assert.Equal(1, Engine.Time.TimeScale);
    }
}
