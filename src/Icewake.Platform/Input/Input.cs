using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Input;

/// <summary>
/// Class-wide access to the running engine's <see cref="InputSystem"/>, for behaviours written in the
/// <c>Input.TouchCount</c> style. With no input module everything reads as untouched.
/// </summary>
public static class Input
{
    private static InputSystem? System => Engine.CurrentOrNull is { } e ? InputSystem.Of(e) : null;

    public static int TouchCount => System?.TouchCount ?? 0;

    public static Touch GetTouch(int index) => (System ?? throw new ArgumentOutOfRangeException(nameof(index), "there are no touches")).GetTouch(index);

    public static bool GetMouseButtonDown(int button) => System?.GetMouseButtonDown(button) ?? false;

    public static bool GetMouseButton(int button) => System?.GetMouseButton(button) ?? false;

    public static bool GetMouseButtonUp(int button) => System?.GetMouseButtonUp(button) ?? false;

    public static bool GetKeyDown(Key key) => System?.GetKeyDown(key) ?? false;

    /// <summary>Enter, Space or the pad's A went down this frame: what a tap is to a player without a mouse.</summary>
    public static bool GetConfirmDown() => GetKeyDown(Key.Enter) || GetKeyDown(Key.Space) || GetKeyDown(Key.GamepadA);

    public static bool GetKey(Key key) => System?.GetKey(key) ?? false;

    public static float GetAxis(PadAxis axis) => System?.GetAxis(axis) ?? 0f;

    public static float MouseScrollDelta => System?.MouseScrollDelta ?? 0f;

    public static Vector3 MousePosition => System?.MousePosition ?? Vector3.Zero;
}
