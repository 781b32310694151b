using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Input;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

public class FrameAllocationTests : GameTestBase
{
    [Fact]
    public void LevelThreesFramePathAllocatesNothingOnceWarm()
    {
        // Full throttle up level 3, steering for each target, with its draw lists built each frame as the window builds them.
        var finger = new SteeringFinger();
        var run = new LevelRunner(Engine, finger);
        run.Start(5);
        Engine.Tick();
        finger.Targets = Engine.FindObjectsOfType<RescueTarget>().Select(t => t.Transform.Position).OrderBy(p => p.Y).ToArray();
        for (int i = 0; i < 240; i++) Engine.Tick();

        // From 4 s to 20 s: the clock ticks over every second, the counters change, people, animals and two ships
        // are picked up and the convoy grows. The one exception is the moment of a pickup and the removal of what
        // was picked up, and the three frames after: shapes leave the physics world, a follower's body joins it and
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
            if (bytes > 0 && frame - lastEvent > 3) allocating.Add($"frame {frame}: {bytes} B");
        }

        Assert.Equal(GameState.Active, GameManager.State);
        Assert.True(pickups >= 6 && PlayerController.Instance.Followers.Count >= 2, $"the run should pick up people, animals and two ships: {pickups} pickups, ship at {PlayerController.Instance.Transform.Position}, {Engine.CountObjectsOfType<RescueTarget>()} targets");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating.Take(20)));
    }

    /// <summary>
    /// A thumb on the joystick at full throttle, steering for the next target ahead as the pilot of the
    /// playthroughs does, from places listed before the run, so the finger itself allocates nothing.
    /// </summary>
    private sealed class SteeringFinger : IPointerSource
    {
        private const int PressFrame = 60;

        public Vector3[] Targets { get; set; } = [];

        public void Poll(int frame, List<PointerEvent> into)
        {
            var centre = LevelRunner.JoystickCentre;
            if (frame == PressFrame) into.Add(new PointerEvent(frame, PointerAction.Down, centre.X, centre.Y));
            if (frame <= PressFrame || PlayerController.Instance is not { IsDestroyed: false } ship) return;
            var here = ship.Transform.Position;
            var knob = new Vector2(0, LevelRunner.JoystickRadius);
            foreach (var target in Targets)
            {
                if (target.Y < here.Y - 0.5f) continue;
                float heading = MathHelper.ToDegrees(MathF.Atan2(-(target.X - here.X), Math.Max(target.Y - here.Y, 1f)));
                float turn = Math.Clamp(heading / 40f, -1f, 1f);
                knob = new Vector2(-turn * LevelRunner.JoystickRadius, LevelRunner.JoystickRadius);
                break;
            }
            var p = centre + knob;
            into.Add(new PointerEvent(frame, PointerAction.Move, p.X, p.Y));
        }
    }

    /// <summary>Targets still to be picked up: their trigger is still on.</summary>
    private int Waiting() => Engine.FindObjectsOfType<RescueTarget>().Count(t => t.GetComponent<Collider2D>() is { Enabled: true });
}
