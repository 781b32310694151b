/*
 * Turns polled device state into events: each Poll reads the mouse, keyboard and first gamepad,
 * and appends what changed to the caller's list. Mouse and keys are compared with the state kept
 * from the previous Poll, while PollPad packs the gamepad into a reading and leaves the comparison
 * to GamepadEvents. A press and release that both fall between two polls go unseen.
 */
using Icewake.Platform.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Icewake.Window;

/// <summary>
/// The desktop mouse as pointer 0 (its primary button is the first touch), plus its wheel, the keys the game
/// reads (held and released) and the first gamepad. Enter with Alt held belongs to the window (fullscreen), not
/// the game. A pad pulled out reads as released and centred, so nothing stays held.
/// </summary>
internal sealed class MousePointer(Func<Letterbox> letterbox) : IPointerSource
{
    private static readonly (Keys Key, Key As)[] GameKeys = BuildKeyMap();

    private static readonly (Buttons Button, Key As)[] PadButtons =
    [
        (Buttons.A, Key.GamepadA), (Buttons.B, Key.GamepadB), (Buttons.X, Key.GamepadX), (Buttons.Y, Key.GamepadY),
        (Buttons.Start, Key.GamepadStart), (Buttons.Back, Key.GamepadBack), (Buttons.DPadUp, Key.GamepadUp),
        (Buttons.DPadDown, Key.GamepadDown), (Buttons.DPadLeft, Key.GamepadLeft), (Buttons.DPadRight, Key.GamepadRight),
    ];

    private bool down;
    /// <summary>
    /// NaN equals nothing, so the first poll reports the mouse's position even at (0, 0).
    /// </summary>
    private Vector2 last = new(float.NaN, float.NaN);
    /// <summary>
    /// The wheel value is a running total. Null until the first poll, so turns made before it are
    /// not reported as a scroll.
    /// </summary>
    private int? lastWheel;
    private KeyboardState lastKeys;
    private readonly GamepadEvents padEvents = new();

    private static (Keys, Key)[] BuildKeyMap()
    {
        var map = new List<(Keys, Key)>
        {
            (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Space, Key.Space), (Keys.Left, Key.Left),
            (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.PageUp, Key.PageUp),
            (Keys.PageDown, Key.PageDown), (Keys.Tab, Key.Tab), (Keys.Back, Key.Backspace),
            (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
            (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl),
        };
        // Relies on both enums listing letters, and below digits, consecutively: i = 2 pairs
        // Keys.C with Key.A + 2.
        for (int i = 0; i < 26; i++) map.Add((Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((Keys.D0 + i, Key.D0 + i));
        return map.ToArray();
    }

    public void Poll(int frame, List<PointerEvent> into)
    {
        var state = Mouse.GetState();
        var p = letterbox().ToPicture(new Point(state.X, state.Y));
        bool pressed = state.LeftButton == ButtonState.Pressed;
        // At most one of Down, Up and Move per poll. A press that also moved the mouse from (10,
        // 10) to (14, 10) gives one Down at (14, 10), and no Move follows because last is updated
        // anyway.
        if (pressed && !down) into.Add(new PointerEvent(frame, PointerAction.Down, p.X, p.Y));
        else if (!pressed && down) into.Add(new PointerEvent(frame, PointerAction.Up, p.X, p.Y));
        else if (p != last) into.Add(new PointerEvent(frame, PointerAction.Move, p.X, p.Y));
        down = pressed;
        last = p;

        // One wheel notch is 120 units in MonoGame.
        if (lastWheel is { } wheel && state.ScrollWheelValue != wheel)
            into.Add(new PointerEvent(frame, PointerAction.Scroll, 0, (state.ScrollWheelValue - wheel) / 120f));
        lastWheel = state.ScrollWheelValue;

        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        foreach (var (key, name) in GameKeys)
        {
            bool now = keys.IsKeyDown(key), before = lastKeys.IsKeyDown(key);
            if (now && !before && !(alt && key == Keys.Enter)) into.Add(new PointerEvent(frame, PointerAction.KeyHold, 0, 0, 0, name));
            else if (!now && before) into.Add(new PointerEvent(frame, PointerAction.KeyRelease, 0, 0, 0, name));
        }
        // Keeps the raw state, suppressed Enter included, so letting go of Alt while Enter stays
        // down does not send a late hold.
        lastKeys = keys;
        PollPad(frame, into);
    }

    private void PollPad(int frame, List<PointerEvent> into)
    {
        var pad = GamePad.GetState(PlayerIndex.One);
        uint buttons = 0;
        for (int i = 0; i < PadButtons.Length; i++)
        {
            // The bit is the key's distance from GamepadA, not the table index, so pairs can be
            // reordered, but each key must lie within 31 above GamepadA or its bit would wrap onto
            // another's.
            if (pad.IsButtonDown(PadButtons[i].Button)) buttons |= 1u << (PadButtons[i].As - Key.GamepadA);
        }
        // Sent even with no pad connected, so GamepadEvents can see the disconnection.
        var reading = new PadReading(pad.IsConnected, buttons, pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y, pad.Triggers.Left, pad.Triggers.Right);
        padEvents.Poll(frame, reading, into);
    }
}
