/*
 * Plays two levels to their end and checks what each outcome stores: a crash on level 2 must leave
 * progress untouched, and a full rescue on level 3 must record it and open level 4. StartLevel
 * sets the static game state before loading the scene, then RunUntil ticks until GameOver.
 */
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

public class HazardPlaythroughTests : GameTestBase
{
    private LevelRunner StartLevel(int level, params Vector2[] knob)
    {
        GameManager.CurrentLevel = level;
        GameManager.maxGameLevel = 10;
        // The highest level is set to the one being played, so a later change, or none, is the
        // run's own doing.
        SavedData.SetMaxLevel(level);
        var run = new LevelRunner(Engine);
        if (knob.Length > 0) run.Drag(40, knob);
        // Scene index is level plus two: level 2 loads scene 4.
        run.Start(level + 2);
        return run;
    }

    private string Headline() => Engine.FindObject("Headline")!.GetComponent<Text>()!.Value!;

    [Fact]
    public void SailingStraightIntoTheRockOfLevelTwoLosesTheLevel()
    {
        // Six moves of 17.5 pixels, on frames 41 to 46, bring the knob to its 105 limit; with no
        // release it stays there.
        var run = StartLevel(2, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius), 6));
        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 20), "the ship never met the rock");

        Assert.Equal("Game Over!\nYou hit a rock!", Headline());
        Assert.Null(Engine.FindObject("Next"));
        Assert.Equal(2, SavedData.GetMaxLevel());
        Assert.Equal(default, SavedData.GetData(2));
        var crash = PlayerController.Instance.Transform.Find("Crash")!.GameObject;
        Assert.True(crash.ActiveSelf);
    }

    [Fact]
    public void LevelThreeFinishedWithEveryoneRescuedStoresEveryRescueDiamond()
    {
        // The targets sit off the centre line: a pilot that steers for each in turn.
        GameManager.CurrentLevel = 3;
        GameManager.maxGameLevel = 10;
        SavedData.SetMaxLevel(3);
        var run = new LevelRunner(Engine, new PilotFinger(Engine, pressFrame: 30));
        run.Start(3 + 2);
        var track = new List<Vector2>();
        Assert.True(run.RunUntil(() =>
        {
            // The condition is evaluated before each tick and once after the last, so the track
            // gains one point per frame while the ship exists.
            if (PlayerController.Instance is { IsDestroyed: false } ship) track.Add(ship.Body.Position);
            return GameManager.State == GameState.GameOver;
        }, 60 * 40), "the level did not end");

        Assert.Equal("Level Completed!", Headline());
        var stored = SavedData.GetData(3);
        Assert.True(stored.rescuedSOS && stored.rescuedMOB && stored.rescuedAnimals, $"stored {stored}");
        Assert.Equal(4, SavedData.GetMaxLevel());
        Assert.Equal(3, PlayerController.Instance.Followers.Count);
        // The convoy sails the ship's own track behind it.
        var head = PlayerController.Instance.Body.Position;
        foreach (var follower in PlayerController.Instance.Followers)
        {
            Assert.True(follower.Position.Y < head.Y - 2, $"follower at {follower.Position}, ship at {head}");
            // Measures to the nearest sampled point, not to the line between samples, so the 0.3
            // tolerance has to cover that gap as well.
            float offTrack = track.Min(p => Vector2.Distance(p, follower.Position));
            Assert.True(offTrack < 0.3f, $"follower at {follower.Position} is {offTrack} off the ship's track");
        }
    }
}
