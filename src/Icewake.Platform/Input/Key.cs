namespace Icewake.Platform.Input;

/// <summary>
/// The keyboard keys the game reads (a desktop has a keyboard; phones do not). New keys go at the end, so the
/// numbers stored for key bindings keep their meaning.
/// </summary>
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
    Tab,
    Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,

    // The gamepad's buttons read as keys of their own, so menus and bindings see one kind of input.
    GamepadA,
    GamepadB,
    GamepadX,
    GamepadY,
    GamepadStart,
    GamepadBack,
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,
}

/// <summary>The gamepad's analogue inputs: the left stick (−1 … 1, x right, y up) and the two triggers (0 … 1).</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    LeftTrigger,
    RightTrigger,
}
