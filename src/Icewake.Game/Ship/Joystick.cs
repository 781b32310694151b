using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Ship;

/// <summary>
/// The on-screen joystick: the knob's sideways offset steers, its height sets the throttle; letting go
/// springs it back to straight ahead at half throttle.
/// </summary>
public sealed class Joystick : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 joystickRestPosition;
    [Authored] private Image? joystickBase;
    [Authored] private RectTransform? knob;
    [Authored] private float maxDragDistance = 110f;

    /// <summary>The base sat this many pixels above the screen's bottom in the layout the radius was authored for.</summary>
    private const float ReferenceBaseHeight = 240.3f;

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        var d = eventData.Position - joystickRestPosition;
        if (d.Length() > maxDragDistance) d = Vector2.Normalize(d) * maxDragDistance;
        MoveKnob(joystickRestPosition + d);
        var ship = PlayerController.Instance;
        ship.turnInputThisTick = -d.X / maxDragDistance;
        ship.Accelerate(d.Y / maxDragDistance * 0.5f + 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        MoveKnob(joystickRestPosition);
        var ship = PlayerController.Instance;
        ship.turnInputThisTick = 0;
        ship.Accelerate(0.5f);
    }

    protected override void Start()
    {
        float baseHeight = joystickBase?.Transform.Position.Y ?? ReferenceBaseHeight;
        maxDragDistance *= baseHeight / ReferenceBaseHeight;
        if (knob is not null) joystickRestPosition = new Vector2(knob.Transform.Position.X, knob.Transform.Position.Y);
    }

    private void MoveKnob(Vector2 screen)
    {
        if (knob is not null) knob.Transform.Position = new Vector3(screen, 0);
    }
}
