/*
 * Covers the sides and the end of a course: how wide the border is, what it logs without a camera,
 * and that the finish line does nothing once a level is over. CourseFixture supplies the ship,
 * camera and border, and RunUntil ticks the engine until the ship has got somewhere.
 */
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.Tests.Ship;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Level;

public class CourseBoundsTests : GameTestBase
{
    [Theory]
    [InlineData(1f, 8f, 4.5f)]     // one 9:16 screen: half its width
    [InlineData(1.5f, 8f, 6.75f)]
    [InlineData(2f, 5f, 5.625f)]
    public void TheHalfWidthIsScreensTimesHalfA916View(float screens, float cameraSize, float halfWidth)
    {
        // Half width is screens × camera size × 9/16, for example 1.5 × 8 × 0.5625 = 6.75.
        var course = new CourseFixture(Engine, screens, cameraSize);
        Assert.Equal(halfWidth, course.Border.LevelWidth, 5);

        // The width has to follow the camera's current size, not the one it had when the course
        // was built.
        course.Camera.orthographicSize = cameraSize * 2;
        Assert.Equal(halfWidth * 2, course.Border.LevelWidth, 5);
    }

    [Fact]
    public void ABorderWithNoCameraWarnsNamingItsObject()
    {
        Engine.Spawn<LevelBorder>("Level 7");
        new CourseFixture(Engine);

        // Assert.Single also shows that the complete course adds no warning of its own.
        var warning = Assert.Single(Captured.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("'Level 7'", warning.Message);
        Assert.Contains("no camera", warning.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EntriesAfterTheLevelHasEndedChangeNothing(bool lostFirst)
    {
        GameManager.CurrentLevel = 3;
        GameManager.maxGameLevel = 30;
        var hud = new HudFixture(Engine);
        var manager = Engine.Spawn<GameManager>("GameManager");
        var course = new CourseFixture(Engine, ship: s => s.With("targetSpeedFactor", 1f));
        var line = Engine.CreateObject("Finish line", course.Root.Transform);
        line.Transform.LocalPosition = new Vector3(0, 3, 0);
        line.AddComponent(new BoxCollider2D { Size = new Vector2(20, 1), IsTrigger = true });
        line.AddComponent<FinishLine>();
        Engine.Tick();
        if (lostFirst) manager.GameOver(false, "You hit a rock!");
        else Assert.True(RunUntil(() => GameManager.State == GameState.GameOver), "the ship never reached the finish line");

        string expectedHeadline = lostFirst ? "Game Over!\nYou hit a rock!" : "Level Completed!";
        Assert.Equal(expectedHeadline, hud.Headline.Value);
        // Winning level 3 opens level 4, while a loss leaves the stored maximum at 1.
        int maxLevel = lostFirst ? 1 : 4;
        Assert.Equal(maxLevel, SavedData.GetMaxLevel());
        int effects = AudioController.Instance.PlayedEffects.Count;

        // Let the world run again and sail the ship into the line once more.
        Engine.Time.TimeScale = 1;
        // Back below the line at y 3, so passing y 5 means the ship has crossed the trigger again.
        course.Body.Position = new Vector2(CourseFixture.CentreX, 0);
        Assert.True(RunUntil(() => course.ShipOffset.Y > 5), "the ship did not sail past the line");

        // A second ending would have stopped time again, so a scale still at 1 shows the entry was
        // ignored.
        Assert.Equal(1, Engine.Time.TimeScale);
        Assert.Equal(expectedHeadline, hud.Headline.Value);
        Assert.Equal(effects, AudioController.Instance.PlayedEffects.Count);
        Assert.Equal(maxLevel, SavedData.GetMaxLevel());
    }

    /// <summary>
    /// Ticks at most 300 frames, 5 s of game time, and none if the condition already holds. The
    /// last call reports whether it was met or the frames ran out.
    /// </summary>
    private bool RunUntil(Func<bool> done)
    {
        for (int i = 0; i < 300 && !done(); i++) Engine.Tick();
        return done();
    }
}
