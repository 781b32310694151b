using System.Globalization;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>The ferries of level 7 on the real scene: dodged by a pilot that keeps to the level's route, met by one that does not.</summary>
public class FerryPlaythroughTests : GameTestBase
{
    private const int Level = 7;

    private LevelRunner StartLevel(Func<Vector3, Vector3?> aim)
    {
        GameManager.CurrentLevel = Level;
        GameManager.maxGameLevel = 10;
        SavedData.SetMaxLevel(Level);
        var run = new LevelRunner(Engine, new PilotFinger(Engine, pressFrame: 30, aim));
        run.Start(Level + 2);
        return run;
    }

    private string Headline() => Engine.FindObject("Headline")!.GetComponent<Text>()!.Value!;

    private FerryController Ferry(string name) => Engine.FindObject(name)!.GetComponent<FerryController>()!;

    /// <summary>The level's route points ("x y" lines), which bend the line round the ferries.</summary>
    private static List<Vector3> Route() =>
        File.ReadAllLines(Path.Combine(GameSetup.FindContentDir(), "proofs", $"level-{Level:00}.route"))
            .Select(l => l.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(p => p.Length == 2)
            .Select(p => new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), 0))
            .ToList();

    [Fact]
    public void APilotKeepingToTheRoutePerfectsTheFerryLevelWhileTheFerriesSailAndOneStopsAtItsBuoy()
    {
        var route = Route();
        // The lowest point still ahead: a route point, or a target not yet rescued.
        Vector3? Aim(Vector3 ship) => route
            .Concat(Engine.FindObjectsOfType<RescueTarget>().Where(t => t.GetComponent<Platform.Physics.Collider2D>() is not { Enabled: false }).Select(t => t.Transform.Position))
            .Where(p => p.Y >= ship.Y - 0.5f)
            .OrderBy(p => p.Y)
            .Cast<Vector3?>()
            .FirstOrDefault();
        var run = StartLevel(Aim);
        var ferry1 = Ferry("Ferry 1");
        var start1 = ferry1.Transform.Position;
        var buoyFerry = Ferry("Ferry 3");
        bool sawFirstUnderWay = false;

        Assert.True(run.RunUntil(() =>
        {
            sawFirstUnderWay |= !ferry1.IsIdle && ferry1.Transform.Position.X < start1.X - 1f;
            return GameManager.State == GameState.GameOver;
        }, 60 * 60), "the level did not end");

        Assert.Equal("Level Completed!", Headline());
        Assert.NotNull(Engine.FindObject("Perfect"));
        Assert.True(sawFirstUnderWay, "the first ferry never sailed");
        // The third ferry sails left into the buoy west of the centre line and stays against it.
        var buoy = Engine.FindObject("Buoy 1")!.Transform.Position;
        Assert.True(buoyFerry.IsStopped);
        Assert.InRange(buoyFerry.Transform.Position.X - 1.65f, buoy.X, buoy.X + 0.4f);
    }

    [Fact]
    public void AShipThatHoldsStraightOnMeetsAFerryAndLosesTheLevel()
    {
        var run = StartLevel(ship => new Vector3(0, ship.Y + 10, 0));

        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 30), "the level did not end");

        Assert.Equal("Game Over!\nYou hit a ferry!", Headline());
        Assert.Equal(default, SavedData.GetData(Level));
        // The ferry that was met stopped where the ship met it.
        var ship = PlayerController.Instance.Transform.Position;
        var met = Engine.FindObjectsOfType<FerryController>().OrderBy(f => Vector3.Distance(f.Transform.Position, ship)).First();
        Assert.True(met.IsStopped, $"{met.Name} sails on");
        Assert.True(Vector3.Distance(met.Transform.Position, ship) < 2.5f);
    }
}
