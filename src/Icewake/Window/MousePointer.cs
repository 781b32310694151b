/*
 * Compares each reading of the mouse with the one before and adds at most one event per poll,
 * placed in picture coordinates by the current letterbox.
 */
using Icewake.Platform.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Icewake.Window;

/// <summary>The desktop mouse as pointer 0: its primary button is the first touch.</summary>
internal sealed class MousePointer(Func<Letterbox> letterbox) : IPointerSource
{
    private bool down;
    /// <summary>
    /// NaN equals nothing, so a first poll without a press reports a Move.
    /// </summary>
    private Vector2 last = new(float.NaN, float.NaN);

    public void Poll(int frame, List<PointerEvent> into)
    {
        var state = Mouse.GetState();
        var p = letterbox().ToPicture(new Point(state.X, state.Y));
        bool pressed = state.LeftButton == ButtonState.Pressed;
        // A press or release wins over movement, and its event carries the new position.
        if (pressed && !down) into.Add(new PointerEvent(frame, PointerAction.Down, p.X, p.Y));
        else if (!pressed && down) into.Add(new PointerEvent(frame, PointerAction.Up, p.X, p.Y));
        else if (p != last) into.Add(new PointerEvent(frame, PointerAction.Move, p.X, p.Y));
        down = pressed;
        last = p;
    }
}
