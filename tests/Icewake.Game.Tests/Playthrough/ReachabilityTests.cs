using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Platform.Content;
using Icewake.Platform.Input;
using Icewake.Platform.UI;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>Every level can be finished with every target rescued, within its par time: its committed proof, replayed, does it.</summary>
public class ReachabilityTests : GameTestBase
{
    /// <summary>Every level scene of the build list (build index 3 on), so a new level is checked as soon as it is listed.</summary>
    public static TheoryData<int> BuiltLevels()
    {
        string content = GameSetup.FindContentDir();
        var library = new ContentLibrary(content, GameContentTypes.Create(null));
        var levels = new TheoryData<int>();
        for (int index = FirstLevelBuildIndex; index < library.LoadBuildList().Count; index++) levels.Add(index - 2);
        return levels;
    }

    private const int FirstLevelBuildIndex = 3;

    [Theory]
    [MemberData(nameof(BuiltLevels))]
    public void APlayerCanRescueEveryTargetAndBeatThePar(int level)
    {
        GameManager.CurrentLevel = level;
        GameManager.maxGameLevel = 10;
        SavedData.SetMaxLevel(level);
        string proof = Path.Combine(GameSetup.FindContentDir(), "proofs", $"level-{level:00}.input");
        Assert.True(File.Exists(proof), $"level {level} has no proof (record-proof {level} writes one)");
        var run = new LevelRunner(Engine, new ScriptedPointerSource(PointerScript.Load(proof)));
        run.Start(level + 2);
        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 60), "the level did not end");

        string headline = Engine.FindObject("Headline")!.GetComponent<Text>()!.Value!;
        Assert.True(headline == "Level Completed!", $"level {level}: {headline}");
        Assert.True(Engine.FindObject("Perfect") is not null, $"level {level}: not every diamond was earned ({SavedData.GetData(level)}) in {GameManager.Instance.GetLevelElapsedTime()}, par {GameManager.Instance.ParTime}");
    }
}
