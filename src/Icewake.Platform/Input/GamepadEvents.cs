namespace Icewake.Platform.Input;

/// <summary>
/// One look at the gamepad: whether it is there, its buttons (bit i is <see cref="Key.GamepadA"/> + i, up to
/// <see cref="Key.GamepadRight"/>), its stick and its triggers.
/// </summary>
public readonly record struct PadReading(bool Connected, uint Buttons, float LeftX, float LeftY, float LeftTrigger, float RightTrigger);

/// <summary>
/// Turns successive pad readings into input events: a hold or release for each button that changed, and an
/// axis event for each axis whose (dead-zoned, rounded) reading changed. A pad that is not connected reads as
/// all released and centred, so pulling it out lets go of everything it held.
/// </summary>
public sealed class GamepadEvents
{
    /// <summary>Stick readings closer to the middle than this are the noise of a pad at rest.</summary>
    public const float StickDeadZone = 0.12f;

    private const int ButtonCount = Key.GamepadRight - Key.GamepadA + 1;

    private uint lastButtons;
    private readonly float[] lastAxes = new float[4];

    public void Poll(int frame, in PadReading pad, List<PointerEvent> into)
    {
        uint buttons = pad.Connected ? pad.Buttons : 0;
        for (int i = 0; i < ButtonCount; i++)
        {
            bool now = (buttons & (1u << i)) != 0, before = (lastButtons & (1u << i)) != 0;
            if (now == before) continue;
            into.Add(new PointerEvent(frame, now ? PointerAction.KeyHold : PointerAction.KeyRelease, 0, 0, 0, Key.GamepadA + i));
        }
        lastButtons = buttons;
        Axis(frame, into, PadAxis.LeftX, pad.Connected ? DeadZone(pad.LeftX) : 0f);
        Axis(frame, into, PadAxis.LeftY, pad.Connected ? DeadZone(pad.LeftY) : 0f);
        Axis(frame, into, PadAxis.LeftTrigger, pad.Connected ? pad.LeftTrigger : 0f);
        Axis(frame, into, PadAxis.RightTrigger, pad.Connected ? pad.RightTrigger : 0f);
    }

    private void Axis(int frame, List<PointerEvent> into, PadAxis axis, float value)
    {
        // Rounded, so a recording carries short numbers and a still stick sends nothing.
        value = Math.Clamp(MathF.Round(value * 100f) / 100f, -1f, 1f);
        if (value == lastAxes[(int)axis]) return;
        lastAxes[(int)axis] = value;
        into.Add(new PointerEvent(frame, PointerAction.Axis, 0, value, (int)axis));
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
