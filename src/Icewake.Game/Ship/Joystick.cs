using Icewake.Platform.Content;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Ship;

/// <summary>
/// The on-screen joystick: the knob's sideways offset steers, its height sets the throttle; letting go
/// springs it back to straight ahead at half throttle. It sits faint in its corner so the convoy shows
/// through, brightens while a finger is on it and fades back after release. Keys and a gamepad move the same
/// knob, so they steer exactly as a finger would and the knob shows what they do: steering keys ease the knob
/// sideways and let it spring back, throttle keys raise or lower it and leave it there, the pad's stick and
/// triggers place it directly. A finger on the knob wins over both.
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

    /// <summary>How fast held keys move the knob, in radii per second of game time (frozen while paused).</summary>
    [Authored] private float keySteerRate = 4f;
    [Authored] private float keyThrottleRate = 1.5f;

    private bool touched;
    private bool dragging;
    private float keySteer;
    private float keyThrottle;
    private Vector2 lastKeyOffset;

    /// <summary>The base sat this many pixels above the screen's bottom in the layout the radius was authored for.</summary>
    private const float ReferenceBaseHeight = 240.3f;

    public void OnPointerDown(PointerEventData eventData) => touched = true;

    public void OnPointerUp(PointerEventData eventData) => touched = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        dragging = true;
        Steer(eventData.Position - joystickRestPosition);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        // The keys start again from the rest position the finger left the knob at.
        keySteer = keyThrottle = 0;
        lastKeyOffset = Vector2.Zero;
        MoveKnob(joystickRestPosition);
        var ship = PlayerController.Instance;
        ship.turnInputThisTick = 0;
        ship.Accelerate(0.5f);
    }

    /// <summary>Puts the knob at offset <paramref name="d"/> from rest (kept within the radius) and steers by it.</summary>
    private void Steer(Vector2 d)
    {
        if (d.Length() > maxDragDistance) d = Vector2.Normalize(d) * maxDragDistance;
        MoveKnob(joystickRestPosition + d);
        var ship = PlayerController.Instance;
        ship.turnInputThisTick = -d.X / maxDragDistance;
        ship.Accelerate(d.Y / maxDragDistance * 0.5f + 0.5f);
    }

    /// <summary>The knob offset, in radii, that the held keys and the pad ask for this frame.</summary>
    private Vector2 KeyAndPadOffset(float dt)
    {
        var prefs = Engine.Preferences;
        int steer = (KeyBindings.Held(prefs, GameAction.SteerRight) ? 1 : 0) - (KeyBindings.Held(prefs, GameAction.SteerLeft) ? 1 : 0);
        int throttle = (KeyBindings.Held(prefs, GameAction.ThrottleUp) ? 1 : 0) - (KeyBindings.Held(prefs, GameAction.ThrottleDown) ? 1 : 0);
        keySteer = Approach(keySteer, steer, keySteerRate * dt);
        if (throttle != 0) keyThrottle = Approach(keyThrottle, throttle, keyThrottleRate * dt);
        float x = keySteer + Input.GetAxis(PadAxis.LeftX);
        float y = keyThrottle + Input.GetAxis(PadAxis.RightTrigger) - Input.GetAxis(PadAxis.LeftTrigger);
        return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
    }

    private static float Approach(float value, float target, float step) =>
        value < target ? Math.Min(value + step, target) : Math.Max(value - step, target);

    protected override void Start()
    {
        float baseHeight = joystickBase?.Transform.Position.Y ?? ReferenceBaseHeight;
        maxDragDistance *= baseHeight / ReferenceBaseHeight;
        if (knob is not null) joystickRestPosition = new Vector2(knob.Transform.Position.X, knob.Transform.Position.Y);
    }

    protected override void Update()
    {
        if (!dragging && Time.TimeScale > 0)
        {
            var offset = KeyAndPadOffset(Time.DeltaTime);
            // Only a change is sent, so the keys never undo what a finger set a moment ago.
            if (offset != lastKeyOffset)
            {
                lastKeyOffset = offset;
                touched = offset != Vector2.Zero;
                Steer(offset * maxDragDistance);
            }
        }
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
