/*
 * Drives GamepadEvents through an InputSystem with a fixed list of pad readings, one for each
 * tick, and checks the keys and axes that result. GamepadEvents remembers between polls what it
 * has sent, so one pad object must serve the whole test.
 */
using Icewake.Platform.Core;
using Icewake.Platform.Input;

namespace Icewake.Platform.Tests.Input;

public class GamepadEventsTests
{
    /// <summary>
    /// A button's bit is its distance from GamepadA in the Key enum, so A is bit 0.
    /// </summary>
    private const uint A = 1u << (Key.GamepadA - Key.GamepadA), Y = 1u << (Key.GamepadY - Key.GamepadA);

    [Fact]
    public void Pulling_the_pad_out_lets_go_of_its_buttons_and_centres_its_stick_and_triggers()
    {
        var pad = new GamepadEvents();
        var readings = new[]
        {
            new PadReading(true, A | Y, 0.05f, -0.6f, 0f, 0.5f),  // a stick this close to the middle is at rest
            new PadReading(true, A, 0.05f, -0.6f, 0f, 0.5f),
            new PadReading(false, A, 0.9f, -0.6f, 1f, 0.5f),      // pulled out: whatever it last said is let go
            new PadReading(true, 0, 0f, 0f, 0f, 0f),              // plugged back in at rest: nothing to send
        };
        using var engine = new Engine();
        var input = new InputSystem(new Readings(pad, readings));
        engine.AddModule(input);

        engine.Tick();
        Assert.True(input.GetKey(Key.GamepadA) && input.GetKey(Key.GamepadY));
        // The stick's small x of 0.05 reads as 0, while y passes through unscaled as -0.6.
        Assert.Equal((0f, -0.6f, 0.5f), (input.GetAxis(PadAxis.LeftX), input.GetAxis(PadAxis.LeftY), input.GetAxis(PadAxis.RightTrigger)));
        engine.Tick();
        Assert.False(input.GetKey(Key.GamepadY));
        Assert.True(input.GetKey(Key.GamepadA));
        engine.Tick();
        Assert.False(input.GetKey(Key.GamepadA));
        Assert.Equal((0f, 0f, 0f), (input.GetAxis(PadAxis.LeftX), input.GetAxis(PadAxis.LeftY), input.GetAxis(PadAxis.RightTrigger)));

        var after = new List<PointerEvent>();
        // Polled directly to see the events themselves. The three ticks have used readings 0 to 2,
        // so this one is still unread.
        pad.Poll(5, readings[3], after);
        Assert.Empty(after);
    }

    private sealed class Readings(GamepadEvents pad, PadReading[] readings) : IPointerSource
    {
        private int next;

        public void Poll(int frame, List<PointerEvent> into)
        {
            // Once the list runs out, a poll adds no events.
            if (next < readings.Length) pad.Poll(frame, readings[next++], into);
        }
    }
}
