namespace Icewake.Platform.Input;

public enum PointerAction
{
    Down,
    Move,
    Up,
    /// <summary>A key went down (<see cref="PointerEvent.Key"/>); no pointer moves.</summary>
    KeyDown,
    /// <summary>The mouse wheel turned by <see cref="PointerEvent.Y"/> notches (positive: away from the user).</summary>
    Scroll,
    /// <summary>A key went down and stays held until its <see cref="KeyRelease"/>; it also counts as a press.</summary>
    KeyHold,
    /// <summary>A held key came up.</summary>
    KeyRelease,
    /// <summary>Gamepad axis <see cref="PointerEvent.Pointer"/> (a <see cref="PadAxis"/>) now reads <see cref="PointerEvent.Y"/>.</summary>
    Axis,
}

/// <summary>
/// One pointer event taking effect in frame <paramref name="Frame"/>: a press, a movement or a release at (x, y) screen
/// pixels, y growing upward. Pointer 0 is the mouse and the first touch. Key presses, held keys, gamepad axes and
/// wheel turns travel the same road, so scripts, recordings and replays carry them too.
/// </summary>
public readonly record struct PointerEvent(int Frame, PointerAction Action, float X, float Y, int Pointer = 0, Key Key = Key.None);

/// <summary>Where a frame's pointer events come from: the window's mouse, or a script.</summary>
public interface IPointerSource
{
    /// <summary>Adds the events for <paramref name="frame"/> to <paramref name="into"/>.</summary>
    void Poll(int frame, List<PointerEvent> into);
}

/// <summary>Plays back a recorded or written list of events at their frames.</summary>
public sealed class ScriptedPointerSource(IReadOnlyList<PointerEvent> events) : IPointerSource
{
    private int next;

    public bool Finished => next >= events.Count;

    public void Poll(int frame, List<PointerEvent> into)
    {
        while (next < events.Count && events[next].Frame <= frame) into.Add(events[next++]);
    }
}
