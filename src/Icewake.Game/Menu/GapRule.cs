namespace Icewake.Game.Menu;

/// <summary>
/// One gap of the developer rhythm, between two taps: the entry is dropped when no tap comes within
/// <see cref="timeOut"/> seconds, and, with <see cref="minimum"/>, when the tap comes after no more than half a second.
/// </summary>
public struct GapRule
{
    public float timeOut;
    public bool minimum;
}
