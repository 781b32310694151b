using Icewake.Platform.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Icewake.Window;

/// <summary>
/// The desktop mouse as pointer 0 (its primary button is the first touch), plus its wheel and the keys the game
/// reads. Enter with Alt held belongs to the window (fullscreen), not the game.
/// </summary>
internal sealed class MousePointer(Func<Letterbox> letterbox) : IPointerSource
{
    private static readonly (Keys Key, Key As)[] GameKeys =
    [
        (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Space, Key.Space), (Keys.Left, Key.Left),
        (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown),
    ];

    private bool down;
    private Vector2 last = new(float.NaN, float.NaN);
    private int? lastWheel;
    private KeyboardState lastKeys;

    public void Poll(int frame, List<PointerEvent> into)
    {
        var state = Mouse.GetState();
        var p = letterbox().ToPicture(new Point(state.X, state.Y));
        bool pressed = state.LeftButton == ButtonState.Pressed;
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
            if (keys.IsKeyDown(key) && !lastKeys.IsKeyDown(key) && !(alt && key == Keys.Enter))
                into.Add(new PointerEvent(frame, PointerAction.KeyDown, 0, 0, 0, name));
        }
        lastKeys = keys;
    }
}
