using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

public class FrameAllocationTests : GameTestBase
{
    [Fact]
    public void LevelThreesFramePathAllocatesNothingOnceWarm()
    {
        // Full throttle up level 3 with its draw lists built each frame, as the window builds them.
        var run = new LevelRunner(Engine);
        run.Drag(60, LevelRunner.Glide(Vector2.Zero, new Vector2(0, LevelRunner.JoystickRadius), 8));
        run.Start(5);
        for (int i = 0; i < 240; i++) Engine.Tick();

        // From 4 s to 20 s: the clock ticks over every second, the counters change, people, animals and two ships
        // are picked up and the convoy grows. The one exception is the moment of a pickup and the removal of what
        // was picked up, and the two frames after: shapes leave the physics world, a follower's body joins it and
        // first moves, and the physics library allocates for those.
        var allocating = new List<string>(960);
        int pickups = 0;
        int waiting = Waiting(), left = Engine.CountObjectsOfType<RescueTarget>(), lastEvent = -10;
        for (int i = 0; i < 960; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Tick();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int frame = Engine.Time.FrameCount;
            int nowWaiting = Waiting(), nowLeft = Engine.CountObjectsOfType<RescueTarget>();
            if (nowWaiting != waiting || nowLeft != left) lastEvent = frame;
            if (nowWaiting < waiting) pickups++;
            (waiting, left) = (nowWaiting, nowLeft);
            if (bytes > 0 && frame - lastEvent > 2) allocating.Add($"frame {frame}: {bytes} B");
        }

        Assert.Equal(GameState.Active, GameManager.State);
        Assert.True(pickups >= 6 && PlayerController.Instance.Followers.Count >= 2, $"the run should pick up people, animals and two ships: {pickups} pickups");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating.Take(20)));
    }

    /// <summary>Targets still to be picked up: their trigger is still on.</summary>
    private int Waiting() => Engine.FindObjectsOfType<RescueTarget>().Count(t => t.GetComponent<Collider2D>() is { Enabled: true });
}
