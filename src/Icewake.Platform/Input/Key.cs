namespace Icewake.Platform.Input;

/// <summary>The keyboard keys the game reads (a desktop has a keyboard; phones do not).</summary>
public enum Key
{
    None,
    Enter,
    Escape,
    Space,
    Left,
    Right,
    Up,
    Down,
    PageUp,
    PageDown,
}
