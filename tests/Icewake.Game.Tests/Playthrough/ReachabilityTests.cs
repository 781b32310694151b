using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Platform.UI;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>Every level can be finished with every target rescued, within its par time.</summary>
public class ReachabilityTests : GameTestBase
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void APlayerCanRescueEveryTargetAndBeatThePar(int level)
    {
        GameManager.CurrentLevel = level;
        GameManager.maxGameLevel = 10;
        SavedData.SetMaxLevel(level);
        var run = new LevelRunner(Engine, new PilotFinger(Engine, pressFrame: 30));
        run.Start(level + 2);
        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 60), "the level did not end");

        string headline = Engine.FindObject("Headline")!.GetComponent<Text>()!.Value!;
        Assert.True(headline == "Level Completed!", $"level {level}: {headline}");
        Assert.True(Engine.FindObject("Perfect") is not null, $"level {level}: not every diamond was earned ({SavedData.GetData(level)}) in {GameManager.Instance.GetLevelElapsedTime()}, par {GameManager.Instance.ParTime}");
    }
}
