namespace Icewake.Platform.Input;

public enum PointerAction
{
    Down,
    Move,
    Up,
}

/// <summary>
/// One pointer event taking effect in frame <paramref name="Frame"/>: a press, a movement or a release at (x, y) screen
/// pixels, y growing upward. Pointer 0 is the mouse and the first touch.
/// </summary>
public readonly record struct PointerEvent(int Frame, PointerAction Action, float X, float Y, int Pointer = 0);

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
