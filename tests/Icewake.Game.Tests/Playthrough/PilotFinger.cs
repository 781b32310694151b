using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>
/// A finger on the joystick that plays like a careful player: full throttle, steering each frame toward the
/// nearest rescue target or power-up still ahead, straight on when none is left. <paramref name="aim"/>, when
/// given, picks the point to steer for instead (null: straight on).
/// </summary>
internal sealed class PilotFinger(Engine engine, int pressFrame, Func<Vector3, Vector3?>? aim = null) : IPointerSource
{
    public void Poll(int frame, List<PointerEvent> into)
    {
        var centre = LevelRunner.JoystickCentre;
        if (frame == pressFrame)
        {
            into.Add(new PointerEvent(frame, PointerAction.Down, centre.X, centre.Y));
            return;
        }
        if (frame < pressFrame || engine.Scenes.ActiveSceneBuildIndex < 3) return;
        var ship = PlayerController.Instance;
        if (ship is null || ship.IsDestroyed) return;
        var knob = new Vector2(0, LevelRunner.JoystickRadius);
        if ((aim ?? NextTarget)(ship.Transform.Position) is { } target)
        {
            var here = ship.Transform.Position;
            float heading = MathHelper.ToDegrees(MathF.Atan2(-(target.X - here.X), Math.Max(target.Y - here.Y, 1f)));
            float turn = Math.Clamp(heading / 40f, -1f, 1f);
            knob = new Vector2(-turn * LevelRunner.JoystickRadius, LevelRunner.JoystickRadius);
        }
        var p = centre + knob;
        into.Add(new PointerEvent(frame, PointerAction.Move, p.X, p.Y));
    }

    private Vector3? NextTarget(Vector3 ship)
    {
        Vector3? best = null;
        foreach (var target in engine.FindObjectsOfType<RescueTarget>()) Consider(target);
        foreach (var power in engine.FindObjectsOfType<PickupController>()) Consider(power);
        return best;

        void Consider(Behaviour waypoint)
        {
            if (waypoint.GetComponent<Platform.Physics.Collider2D>() is { Enabled: false }) return;
            var at = waypoint.Transform.Position;
            if (at.Y < ship.Y - 0.5f) return;
            if (best is null || at.Y < best.Value.Y) best = at;
        }
    }
}
