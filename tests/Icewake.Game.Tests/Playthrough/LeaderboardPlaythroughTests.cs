/*
 * Finishes level 1 twice with a real local score service, first at full throttle and then slower,
 * and reads the level's board as the player would see it. The scripted finger goes through the
 * menu, the joystick, Retry and the pause menu, so each step waits for the screen it needs before
 * the next tap is queued. Rows and ParseTime turn the board's objects back into values that can be
 * compared.
 */
using Icewake.Game.Level;
using Icewake.Game.UI;
using Icewake.Platform.Services;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

public class LeaderboardPlaythroughTests : GameTestBase
{
    /// <summary>Taps a button where the screen shows it, once it has had a moment to settle (panels pop in).</summary>
    private void TapWhenShown(LevelRunner run, string button)
    {
        run.RunUntil(() => false, 30);
        var rect = Engine.FindObject(button)!.GetComponent<RectTransform>()!;
        // Aimed after the wait, since the rectangle can still be changing while the panel pops in.
        // The finger goes down two frames ahead and up four ahead, which the five frames below
        // cover.
        run.Tap(Engine.Time.FrameCount + 2, rect.ScreenRect.Center);
        run.RunUntil(() => false, 5);
    }

    [Fact]
    public async Task TwoFinishesOfLevelOneAreRankedOnItsBoard()
    {
        using var services = new LocalGameServices(Engine, Path.Combine(Engine.PersistentDataPath, LocalGameServices.DatabaseFile), "Skipper");
        // Set before any level is played, so both finishes reach this service.
        Engine.GameServices = services;
        Assert.True(await services.InitializeAsync());

        var run = new LevelRunner(Engine);
        // The start-up scene hands on to the menu, which opens on level 1: press play.
        run.Tap(10, LevelRunner.PlayButtonOnScreen);
        // First run at full throttle.
        run.Drag(72, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius), 8));
        run.Start();

        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneBuildIndex == 3, 20), "the menu's play button did not start level 1");
        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 30), "the first run never finished");
        // The same finger still holds the joystick, so it has to lift before it can tap a button.
        run.Release(Engine.Time.FrameCount + 1, new Vector2(0, LevelRunner.JoystickRadius));
        TapWhenShown(run, "Retry");
        Assert.True(run.RunUntil(() => GameManager.State == GameState.Active, 300), "retry did not restart the level");

        // Second run with the knob held lower: a slower time.
        int frame = Engine.Time.FrameCount + 10;
        // The knob stops at 63 pixels instead of 105. Later events are added at the end of the
        // script without sorting, so their frames must keep rising.
        run.Drag(frame, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius * 0.6f), 8));
        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 45), "the second run never finished");
        run.Release(Engine.Time.FrameCount + 1, new Vector2(0, LevelRunner.JoystickRadius * 0.6f));
        // Game time stands still on the result screen; the waits that follow count frames, so they
        // still end.
        Assert.Equal(0, Engine.Time.TimeScale);

        // Over the second result screen: open the pause menu, then the level's board.
        TapWhenShown(run, "Menu Button");
        Assert.True(run.RunUntil(() => Engine.FindObjectOfType<PauseMenu>()!.menu!.ActiveSelf, 60), "the pause button did not open the menu");
        TapWhenShown(run, "Leaderboard");
        Assert.True(run.RunUntil(() => Engine.FindObjectOfType<LeaderboardScreen>() is not null, 60), "the times button showed no board");
        var screen = Engine.FindObjectOfType<LeaderboardScreen>()!;
        Assert.Equal("Level 1", screen.Board);
        var rows = Rows(screen);
        Assert.Equal(2, rows.Count);
        Assert.Equal(new[] { "1.", "2." }, rows.Select(r => r.Rank));
        Assert.Equal("Skipper  " + LeaderboardScreen.BestMark, rows[0].Name);
        Assert.Equal("Skipper", rows[1].Name);
        long first = ParseTime(rows[0].Time), second = ParseTime(rows[1].Time);
        Assert.True(first < second, $"{rows[0].Time} should rank above {rows[1].Time}");
        // Milliseconds: between 5 and 26 seconds.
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
            // Children of the list without a Rank cell are not score rows.
            if (row.Find("Rank") is null) continue;
            string Cell(string name) => row.Find(name + "/" + name + " Text")!.GameObject.GetComponent<Text>()!.Value!;
            // The latest run is recognised by its row colour alone.
            rows.Add((Cell("Rank"), Cell("Name"), Cell("Time"), row.GameObject.GetComponent<Image>()!.Color == LeaderboardScreen.LatestRowColor));
        }
        return rows;
    }

    /// <summary>"m:ss.mmm" back to milliseconds.</summary>
    private static long ParseTime(string text)
    {
        // "0:21.350" splits into 0, 21 and 350 and gives 21350. The last part is added as it
        // stands, so it must have three digits.
        var parts = text.Split(':', '.');
        return long.Parse(parts[0]) * 60_000 + long.Parse(parts[1]) * 1000 + long.Parse(parts[2]);
    }
}
