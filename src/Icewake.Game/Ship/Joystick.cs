using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Ship;

/// <summary>
/// The on-screen joystick: the knob's sideways offset steers, its height sets the throttle; letting go
/// springs it back to straight ahead at half throttle. It sits faint in its corner so the convoy shows
/// through, brightens while a finger is on it and fades back after release.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 joystickRestPosition;
    [Authored] private Image? joystickBase;
    [Authored] private RectTransform? knob;
    [Authored] private float maxDragDistance = 110f;
    [Authored] private CanvasGroup? fade;
    [Authored] private float idleAlpha = 0.35f;
    [Authored] private float fadeSeconds = 0.6f;

    private bool touched;

    /// <summary>The base sat this many pixels above the screen's bottom in the layout the radius was authored for.</summary>
    private const float ReferenceBaseHeight = 240.3f;

    public void OnPointerDown(PointerEventData eventData) => touched = true;

    public void OnPointerUp(PointerEventData eventData) => touched = false;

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

    protected override void Update()
    {
        if (fade is null) return;
        // Full strength at once under the finger; back to faint over fadeSeconds of real time, since the
        // joystick answers the finger while the game is paused too.
        if (touched) fade.Alpha = 1f;
        else if (fade.Alpha > idleAlpha)
        {
            float step = fadeSeconds <= 0 ? 1f : Time.UnscaledDeltaTime * (1f - idleAlpha) / fadeSeconds;
            fade.Alpha = Math.Max(idleAlpha, fade.Alpha - step);
        }
    }

    private void MoveKnob(Vector2 screen)
    {
        if (knob is not null) knob.Transform.Position = new Vector3(screen, 0);
    }
}
