using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>A point of a planned route: steer for (x, y) with the given throttle (0 … 1, the joystick's knob height).</summary>
internal readonly record struct RoutePoint(float X, float Y, float Throttle = 1f);

/// <summary>
/// A finger that sails a planned route: it steers each frame for the first route point still ahead of the ship,
/// at that point's throttle (less in a hard turn), and holds straight on at full throttle past the last one.
/// The knob moves in whole pixels and only when it changes, so what it did (<see cref="Recorded"/>) replays
/// exactly from an input file.
/// </summary>
internal sealed class RouteFinger(Engine engine, int pressFrame, IReadOnlyList<RoutePoint> route) : IPointerSource
{
    private Point lastKnob = new(int.MinValue, 0);

    public List<PointerEvent> Recorded { get; } = new();

    public void Poll(int frame, List<PointerEvent> into)
    {
        var centre = LevelRunner.JoystickCentre;
        if (frame == pressFrame)
        {
            Add(new PointerEvent(frame, PointerAction.Down, centre.X, centre.Y), into);
            return;
        }
        if (frame < pressFrame || engine.Scenes.ActiveSceneBuildIndex < 3) return;
        var ship = PlayerController.Instance;
        if (ship is null || ship.IsDestroyed) return;
        var here = ship.Transform.Position;
        float turn = 0, throttle = 1;
        foreach (var point in route)
        {
            if (point.Y < here.Y + 0.3f) continue;
            float heading = MathHelper.ToDegrees(MathF.Atan2(-(point.X - here.X), Math.Max(point.Y - here.Y, 1f)));
            turn = Math.Clamp(heading / 40f, -1f, 1f);
            throttle = point.Throttle;
            break;
        }
        // The knob stays on the joystick's disc: a hard turn gives up some throttle, as a thumb pushed sideways does.
        var knob = new Vector2(-turn, Math.Min(2 * throttle - 1, MathF.Sqrt(1 - turn * turn))) * LevelRunner.JoystickRadius;
        var pixel = new Point((int)MathF.Round(knob.X), (int)MathF.Round(knob.Y));
        if (pixel == lastKnob) return;
        lastKnob = pixel;
        Add(new PointerEvent(frame, PointerAction.Move, centre.X + pixel.X, centre.Y + pixel.Y), into);
    }

    private void Add(PointerEvent e, List<PointerEvent> into)
    {
        into.Add(e);
        Recorded.Add(e);
    }
}
