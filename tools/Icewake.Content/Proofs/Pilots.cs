using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Content.Proofs;

/// <summary>
/// A thumb on the joystick that records what it does: pressed at <see cref="PressFrame"/>, then full throttle,
/// steering each frame for the lowest point still ahead among the level's rescue targets and power-ups and
/// the route's points (a route bends the line round obstacles and times it past ferries). The knob moves in
/// whole pixels and only when it changes, so the recording stays short.
/// </summary>
internal sealed class SteeringPilot(IReadOnlyList<Vector2> route, bool collectPowerUps = true) : IPointerSource
{
    public const int PressFrame = 30;

    /// <summary>The widest heading off the course's axis the pilot asks for, in degrees.</summary>
    private const float WidestHeading = 65f;

    private Point lastKnob = new(int.MinValue, 0);

    public List<PointerEvent> Recorded { get; } = new();

    public void Poll(int frame, List<PointerEvent> into)
    {
        var centre = LevelRun.JoystickCentre;
        if (frame == PressFrame)
        {
            Add(new PointerEvent(frame, PointerAction.Down, centre.X, centre.Y), into);
            return;
        }
        if (frame < PressFrame || Engine.CurrentOrNull is not { } engine) return;
        if (PlayerController.Instance is not { IsDestroyed: false } ship) return;
        var here = ship.Transform.Position;
        float heading = 0f; // degrees, counter-clockwise from straight up the course
        if (NextPoint(engine, new Vector2(here.X, here.Y)) is { } target)
        {
            heading = MathHelper.ToDegrees(MathF.Atan2(-(target.X - here.X), Math.Max(target.Y - here.Y, 0.5f)));
            heading = Math.Clamp(heading, -WidestHeading, WidestHeading);
        }
        // The knob points where the ship should head, pushed to the rim: full throttle.
        float radians = MathHelper.ToRadians(heading);
        var knob = new Point((int)MathF.Round(-MathF.Sin(radians) * LevelRun.JoystickRadius), (int)MathF.Round(MathF.Cos(radians) * LevelRun.JoystickRadius));
        if (knob == lastKnob) return;
        lastKnob = knob;
        Add(new PointerEvent(frame, PointerAction.Move, centre.X + knob.X, centre.Y + knob.Y), into);
    }

    private void Add(PointerEvent e, List<PointerEvent> into)
    {
        into.Add(e);
        Recorded.Add(e);
    }

    private Vector2? NextPoint(Engine engine, Vector2 ship)
    {
        Vector2? best = null;
        foreach (var point in route) Consider(point);
        foreach (var target in engine.FindObjectsOfType<RescueTarget>()) ConsiderObject(target);
        if (collectPowerUps)
        {
            foreach (var power in engine.FindObjectsOfType<PickupController>()) ConsiderObject(power);
        }
        return best;

        void ConsiderObject(Behaviour waypoint)
        {
            if (waypoint.GetComponent<Collider2D>() is { Enabled: false }) return;
            var at = waypoint.Transform.Position;
            Consider(new Vector2(at.X, at.Y));
        }

        void Consider(Vector2 at)
        {
            if (at.Y < ship.Y - 0.5f) return;
            if (best is null || at.Y < best.Value.Y) best = at;
        }
    }
}

/// <summary>The pilots that must not perfect a level past the first: hands off, and full throttle straight up the course.</summary>
internal static class BlindPilots
{
    public static IPointerSource DoNothing() => new ScriptedPointerSource([]);

    public static IPointerSource StraightAhead()
    {
        var c = LevelRun.JoystickCentre;
        return new ScriptedPointerSource([
            new PointerEvent(SteeringPilot.PressFrame, PointerAction.Down, c.X, c.Y),
            new PointerEvent(SteeringPilot.PressFrame + 1, PointerAction.Move, c.X, c.Y + LevelRun.JoystickRadius),
        ]);
    }
}
