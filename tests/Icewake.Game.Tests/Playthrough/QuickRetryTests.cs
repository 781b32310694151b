/*
 * Checks that the retry key reloads the level to the state it began in, and that it is ignored
 * while paused. Snapshot turns the scene and the level's counters into text, so two moments can be
 * compared as strings; both must be taken the same number of frames after a load, or the elapsed
 * time and moving objects would differ.
 */
using System.Globalization;
using Icewake.Game.Level;
using Icewake.Platform.Core;
using Icewake.Platform.Input;

namespace Icewake.Game.Tests.Playthrough;

public class QuickRetryTests : GameTestBase
{
    /// <summary>Every active object of the loaded scenes with its place and turn, and the level's counters.</summary>
    private string Snapshot()
    {
        var lines = new List<string>();
        foreach (var go in Engine.FindObjectsOfType<Transform>())
        {
            if (!go.GameObject.ActiveInHierarchy) continue;
            var p = go.Position;
            // The round-trip format keeps each float exact, so even a tiny drift shows up as a
            // difference.
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{go.GameObject.Name} {p.X:R} {p.Y:R} {go.Rotation:R}"));
        }
        // Sorted so that the order in which the engine lists the objects has no effect on the
        // comparison.
        lines.Sort(StringComparer.Ordinal);
        var (sos, mob, animal) = GameManager.Scores;
        lines.Add($"{GameManager.State} {sos} {mob} {animal} {GameManager.Instance.GetLevelElapsedTime()} {Engine.Time.TimeScale}");
        return string.Join("\n", lines);
    }

    [Theory]
    [InlineData(Key.R, false)]          // in play
    [InlineData(Key.GamepadY, false)]
    [InlineData(Key.R, true)]           // on the result screen, after hitting something
    public void Retry_puts_the_level_back_exactly_as_it_started(Key key, bool afterCrash)
    {
        GameManager.CurrentLevel = 1;
        var run = new LevelRunner(Engine);
        run.Hold(5, Key.Up, until: 200).Hold(5, Key.Left, until: 200);
        run.Start(3);
        run.RunUntil(() => false, 2);
        string start = Snapshot();

        // Runs past frame 200, where both keys are let go, so no steering is held into the retried
        // level.
        run.RunUntil(() => false, 201);
        Assert.NotEqual(start, Snapshot());
        if (afterCrash)
        {
            GameManager.Instance.GameOver(false, "You hit a rock!");
            run.RunUntil(() => false, 30);
            // With no next level to offer, the keys start on Retry.
            Assert.Equal("Retry", Icewake.Platform.UI.FocusScope.Current(Engine)?.FocusedName);
        }

        int loads = 0;
        // Subscribed after the first load, so the count covers the retry alone.
        Engine.Scenes.SceneLoaded += (_, _) => loads++;
        run.Press(Engine.Time.FrameCount + 1, key);
        Assert.True(run.RunUntil(() => loads == 1, 3), "the retry key did not restart the level");
        // Two frames after the load, just as for the first snapshot.
        run.RunUntil(() => false, 2);
        Assert.Equal(start, Snapshot());
    }

    [Fact]
    public void Retry_does_nothing_while_the_pause_menu_is_open()
    {
        GameManager.CurrentLevel = 1;
        var run = new LevelRunner(Engine);
        run.Press(30, Key.Escape).Press(40, Key.R);
        run.Start(3);
        int loads = 0;
        Engine.Scenes.SceneLoaded += (_, _) => loads++;
        // Sixty frames take in both the Escape of frame 30 and the R of frame 40.
        run.RunUntil(() => false, 60);
        Assert.Equal(0, loads);
        Assert.Equal(0, Engine.Time.TimeScale);
    }
}
