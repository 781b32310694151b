using Icewake.Game.Level;
using Icewake.Platform.Services;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

public class LeaderboardPlaythroughTests : GameTestBase
{
    /// <summary>Screen positions on a 1080×1920 screen, y up: the result screen's retry, the pause button, the menu's times button.</summary>
    private static readonly Vector2 RetryButton = new(540, 910);
    private static readonly Vector2 PauseButton = new(995, 1525);
    private static readonly Vector2 TimesButton = new(270, 1030);

    [Fact]
    public async Task TwoFinishesOfLevelOneAreRankedOnItsBoard()
    {
        using var services = new LocalGameServices(Engine, Path.Combine(Engine.PersistentDataPath, LocalGameServices.DatabaseFile), "Skipper");
        Engine.GameServices = services;
        Assert.True(await services.InitializeAsync());

        var run = new LevelRunner(Engine);
        // The start-up scene hands on to the menu, which opens on level 1: press play.
        run.Tap(10, LevelRunner.PlayButtonOnScreen);
        // First run at full throttle, then retry from the result screen.
        run.Drag(72, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius), 8));
        run.Release(1412, new Vector2(0, LevelRunner.JoystickRadius));
        run.Tap(1422, RetryButton);
        // Second run with the knob held lower: a slower time.
        run.Drag(1472, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius * 0.6f), 8));
        run.Release(4012, new Vector2(0, LevelRunner.JoystickRadius * 0.6f));
        // Over the second result screen: open the pause menu, then the level's board.
        run.Tap(4022, PauseButton);
        run.Tap(4032, TimesButton);
        run.Start();

        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == 3, 20), "the menu's play button did not start level 1");
        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 1412), "the first run never finished");
        Assert.True(run.RunUntil(() => Engine.Time.FrameCount > 1422 && GameManager.State == GameState.Active, 600), "retry did not restart the level");
        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 4012 - Engine.Time.FrameCount), "the second run never finished");
        Assert.Equal(0, Engine.Time.TimeScale);

        Assert.True(run.RunUntil(() => Engine.FindObjectOfType<LeaderboardScreen>() is not null, 4112 - Engine.Time.FrameCount), "the times button showed no board");
        var screen = Engine.FindObjectOfType<LeaderboardScreen>()!;
        Assert.Equal("Level 1", screen.Board);
        var rows = Rows(screen);
        Assert.Equal(2, rows.Count);
        Assert.Equal(new[] { "1.", "2." }, rows.Select(r => r.Rank));
        Assert.Equal("Skipper  " + LeaderboardScreen.BestMark, rows[0].Name);
        Assert.Equal("Skipper", rows[1].Name);
        long first = ParseTime(rows[0].Time), second = ParseTime(rows[1].Time);
        Assert.True(first < second, $"{rows[0].Time} should rank above {rows[1].Time}");
        Assert.InRange(first, 5_000, 26_000); // within level 1's par at full throttle
        Assert.Equal(new[] { false, true }, rows.Select(r => r.Highlighted)); // the last run was the slower one
    }

    private static List<(string Rank, string Name, string Time, bool Highlighted)> Rows(LeaderboardScreen screen)
    {
        var list = screen.Transform.Find("Panel/List")!;
        var rows = new List<(string, string, string, bool)>();
        for (int i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i);
            if (row.Find("Rank") is null) continue;
            string Cell(string name) => row.Find(name + "/" + name + " Text")!.GameObject.GetComponent<Text>()!.Value!;
            rows.Add((Cell("Rank"), Cell("Name"), Cell("Time"), row.GameObject.GetComponent<Image>()!.Color == LeaderboardScreen.LatestRowColor));
        }
        return rows;
    }

    /// <summary>"m:ss.mmm" back to milliseconds.</summary>
    private static long ParseTime(string text)
    {
        var parts = text.Split(':', '.');
        return long.Parse(parts[0]) * 60_000 + long.Parse(parts[1]) * 1000 + long.Parse(parts[2]);
    }
}
