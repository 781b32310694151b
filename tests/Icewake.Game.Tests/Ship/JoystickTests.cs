/*
 * Drives the on-screen joystick by finger, keys and pad, and checks the steering and throttle it
 * writes to the ship, the engine pitch and the knob's place. Build lays out a canvas with the
 * joystick and must run first, because it records the knob's rest position that drags and checks
 * are measured from. Finger and ListSource stand in for the touch and key input: a test sets them,
 * and the next Engine.Tick carries the change through to the ship.
 */
using Icewake.Game.Audio;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Ship;

public class JoystickTests : GameTestBase
{
    /// <summary>
    /// The radius in pixels when the base sits 240.3 pixels up. It scales with that height, so
    /// 480.6 gives 200 and 120.15 gives 50.
    /// </summary>
    private const float AuthoredRadius = 100f;

    private readonly Finger finger = new();
    private PlayerController ship = null!;
    private RectTransform knob = null!;
    private Vector2 rest;

    /// <summary>A joystick whose base sits <paramref name="baseHeight"/> pixels above the bottom of a 1080×1920 screen.</summary>
    private void Build(float baseHeight)
    {
        UiModule.Of(Engine).Pointers = finger;
        ship = Engine.Spawn<PlayerController>("Ship", s => s.Enabled = false);
        // Neither value is what a centred knob gives (0 and 0.5), so a test can tell whether the
        // joystick wrote to the ship at all.
        ship.turnInputThisTick = 0.3f;
        ship.targetSpeedFactor = 0.2f;

        Engine.BeginConstruction();
        var canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
        var joystickBase = Engine.CreateObject("Joystick", canvas.Transform).AddComponent<RectTransform>();
        // Anchored to the middle of the bottom edge, which puts the knob at x = 540 on a
        // 1080-pixel-wide screen and at y = baseHeight.
        joystickBase.AnchorMin = joystickBase.AnchorMax = new Vector2(0.5f, 0);
        joystickBase.SizeDelta = new Vector2(300);
        joystickBase.AnchoredPosition = new Vector2(0, baseHeight);
        var baseImage = joystickBase.GameObject.AddComponent<Image>();
        knob = Engine.CreateObject("Knob", joystickBase.Transform).AddComponent<RectTransform>();
        knob.SizeDelta = new Vector2(80);
        joystickBase.GameObject.AddComponent<Joystick>()
            .With("joystickBase", baseImage).With("knob", knob).With("maxDragDistance", AuthoredRadius);
        Engine.EndConstruction();
        // The layout has to run once before the knob's position can be taken as its rest position.
        Engine.Tick();
        rest = Knob;
        AssertNear(new Vector2(540, baseHeight), rest);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    private Vector2 Knob => new(knob.Position.X, knob.Position.Y);

    private void Drag(Vector2 offset)
    {
        // The press and the move need a frame each: the finger first goes down on the knob, then
        // the drag is measured from there.
        finger.At(rest, down: true);
        Engine.Tick();
        finger.At(rest + offset, down: true);
        Engine.Tick();
    }

    [Theory]
    // base height, drag offset → steering, throttle, knob offset
    [InlineData(240.3f, 0f, 50f, 0f, 0.75f, 0f, 50f)]            // half the radius straight up
    [InlineData(240.3f, 1000f, 1000f, -0.7071f, 0.8536f, 70.71f, 70.71f)] // far out diagonally: onto the circle
    [InlineData(240.3f, -100f, 0f, 1f, 0.5f, -100f, 0f)]          // full left
    [InlineData(240.3f, 30f, -400f, -0.0748f, 0.0014f, 7.48f, -99.72f)]
    [InlineData(480.6f, 0f, 100f, 0f, 0.75f, 0f, 100f)]           // a base twice as high doubles the radius
    [InlineData(480.6f, 0f, 1000f, 0f, 1f, 0f, 200f)]
    [InlineData(120.15f, 50f, 0f, -1f, 0.5f, 50f, 0f)]            // half as high halves it
    public void KnobOffsetSetsSteeringAndThrottle(float baseHeight, float dx, float dy, float steering, float throttle, float knobDx, float knobDy)
    {
        Build(baseHeight);
        Drag(new Vector2(dx, dy));

        // Steering is minus the knob's x over the radius, and throttle is (y / radius + 1) / 2. A
        // drag of (30, -400) is 401.1 long and is cut to (7.48, -99.72), which gives -0.0748 and
        // 0.0014.
        Assert.Equal(steering, ship.turnInputThisTick, 3);
        Assert.Equal(throttle, ship.targetSpeedFactor, 3);
        // Maps throttle 0 to 1 onto a pitch of 0.85 to 1.1.
        Assert.Equal(throttle * 0.25f + 0.85f, AudioController.Instance.EnginePitch, 3);
        Assert.Equal(knobDx, Knob.X - rest.X, 1);
        Assert.Equal(knobDy, Knob.Y - rest.Y, 1);
    }

    [Fact]
    public void LiftingTheFingerRecentresTheKnobAtHalfThrottle()
    {
        Build(240.3f);
        // This offset is exactly 100 long, so it lies on the circle and is not shortened.
        Drag(new Vector2(80, -60));
        Assert.Equal(-0.8f, ship.turnInputThisTick, 3);

        finger.Lift();
        Engine.Tick();

        Assert.Equal(0f, ship.turnInputThisTick);
        Assert.Equal(0.5f, ship.targetSpeedFactor);
        Assert.Equal(0.975f, AudioController.Instance.EnginePitch, 4);
        AssertNear(rest, Knob);
    }

    [Fact]
    public void ATouchThatDoesNotPassTheDragThresholdChangesNothing()
    {
        Build(240.3f);
        // About 8.5 pixels long, which stays under the drag threshold.
        Drag(new Vector2(6, 6));
        finger.Lift();
        Engine.Tick();

        // The values from Build still stand, so lifting the finger does not recentre anything when
        // no drag had begun.
        Assert.Equal(0.3f, ship.turnInputThisTick);
        Assert.Equal(0.2f, ship.targetSpeedFactor);
        AssertNear(rest, Knob);
    }

    [Theory]
    // keys held, pad stick x, left and right trigger → the drag offset that must give the same steering and throttle
    [InlineData("Left Up", 0f, 0f, 0f, -1000f, 1000f)]
    [InlineData("A W", 0f, 0f, 0f, -1000f, 1000f)]      // the second set of keys
    [InlineData("D", 0f, 0f, 0f, 100f, 0f)]
    [InlineData("Down", 0f, 0f, 0f, 0f, -100f)]
    [InlineData("", 0.5f, 0f, 0.5f, 50f, 50f)]          // the pad places the knob directly
    [InlineData("", -1f, 1f, 0f, -1000f, -1000f)]
    [InlineData("Right", 0f, 0f, 0.4f, 1000f, 400f)]      // keys and pad add up, within the circle
    public void KeysAndPadSteerLikeTheSameDrag(string keys, float stickX, float leftTrigger, float rightTrigger, float dx, float dy)
    {
        var source = new ListSource();
        Engine.AddModule(new InputSystem(source));
        Build(240.3f);
        // Dropping empty entries lets the pad-only cases pass an empty string, on which Enum.Parse
        // would throw.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) source.Hold(Enum.Parse<Key>(key));
        source.Axis(PadAxis.LeftX, stickX);
        source.Axis(PadAxis.LeftTrigger, leftTrigger);
        source.Axis(PadAxis.RightTrigger, rightTrigger);
        // The keys ease the knob toward its target, so a second's worth of frames lets it settle
        // before it is compared.
        for (int i = 0; i < 60; i++) Engine.Tick();
        // Copied now, because the drag below writes to the same ship and knob. That drag counts
        // although the keys are still held, since a finger takes precedence.
        var byKeys = (ship.turnInputThisTick, ship.targetSpeedFactor, Knob - rest);

        Drag(new Vector2(dx, dy));

        // Right with the right trigger at 0.4 aims at (1, 0.4), longer than the radius. It is cut
        // back along its own direction, exactly as a drag of (1000, 400) is.
        Assert.Equal(ship.turnInputThisTick, byKeys.turnInputThisTick, 4);
        Assert.Equal(ship.targetSpeedFactor, byKeys.targetSpeedFactor, 4);
        AssertNear(Knob - rest, byKeys.Item3);
    }

    [Fact]
    public void SteeringKeysEaseInAndSpringBackWhileTheThrottleStaysWhereTheKeysLeftIt()
    {
        var source = new ListSource();
        Engine.AddModule(new InputSystem(source));
        Build(240.3f);
        source.Hold(Key.Right);
        source.Hold(Key.Up);
        for (int i = 0; i < 6; i++) Engine.Tick();
        // A tenth of a second in: partway, not at once.
        Assert.InRange(ship.turnInputThisTick, -0.5f, -0.2f);
        // Throttle follows the knob, so this range means 10 to 40 pixels above the centre; the 0.2
        // from Build plays no part.
        Assert.InRange(ship.targetSpeedFactor, 0.55f, 0.7f);

        for (int i = 0; i < 60; i++) Engine.Tick();
        source.Release(Key.Right);
        source.Release(Key.Up);
        for (int i = 0; i < 60; i++) Engine.Tick();

        Assert.Equal(0f, ship.turnInputThisTick);
        Assert.Equal(1f, ship.targetSpeedFactor);
        // The sideways part is back at zero while the upward part stays at the full radius.
        AssertNear(new Vector2(0, 100), Knob - rest);

        // While the game is paused the keys do nothing.
        Engine.Time.TimeScale = 0;
        // Unpaused, thirty frames of this key would pull the throttle down visibly.
        source.Hold(Key.Down);
        for (int i = 0; i < 30; i++) Engine.Tick();
        Assert.Equal(1f, ship.targetSpeedFactor);
    }

    [Fact]
    public void HeldKeysSteerWithoutMakingGarbage()
    {
        var source = new ListSource();
        Engine.AddModule(new InputSystem(source));
        Build(240.3f);
        source.Hold(Key.Left);
        source.Hold(Key.W);
        // Delivers the queued key events and gets first-use allocations out of the way before
        // counting starts.
        Engine.Tick();
        // The counter covers this thread only, which is the one that calls Tick.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Engine.Tick(); // the knob is still easing: every frame steers
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the keys were steering during the measured frames; with idle frames a count
        // of zero would prove nothing.
        Assert.InRange(ship.turnInputThisTick, 0.5f, 1f);
    }

    [Fact]
    public void AFingerOnTheKnobWinsOverHeldKeys()
    {
        var source = new ListSource();
        Engine.AddModule(new InputSystem(source));
        Build(240.3f);
        finger.At(rest, down: true);
        Engine.Tick();
        finger.At(rest + new Vector2(0, 50), down: true);
        Engine.Tick();
        // Pressed only after the drag has begun, so the knob is already held when the key arrives.
        source.Hold(Key.Left);
        for (int i = 0; i < 30; i++) Engine.Tick();

        Assert.Equal(0f, ship.turnInputThisTick);
        // The knob is still 50 of 100 pixels up: (0.5 + 1) / 2 = 0.75.
        Assert.Equal(0.75f, ship.targetSpeedFactor, 4);
    }

    /// <summary>Keys and pad readings sent to the input module at the next frame.</summary>
    private sealed class ListSource : IPointerSource
    {
        private readonly List<PointerEvent> next = new();

        public void Hold(Key key) => next.Add(new PointerEvent(0, PointerAction.KeyHold, 0, 0, 0, key));

        public void Release(Key key) => next.Add(new PointerEvent(0, PointerAction.KeyRelease, 0, 0, 0, key));

        public void Axis(PadAxis axis, float value) => next.Add(new PointerEvent(0, PointerAction.Axis, 0, value, (int)axis));

        /// <summary>
        /// Hands over each queued event once and empties the queue, so a key stays held until a
        /// release event is sent, not by repeating the hold.
        /// </summary>
        public void Poll(int frame, List<PointerEvent> into)
        {
            into.AddRange(next);
            next.Clear();
        }
    }

    private sealed class Finger : IUiPointerSource
    {
        private PointerState? state;

        public void At(Vector2 position, bool down) => state = new PointerState(0, position, down);

        /// <summary>
        /// Keeps the last position and only clears Down, so the release happens where the finger
        /// was. Before any touch there is nothing to lift and the state stays null.
        /// </summary>
        public void Lift() => state = state is { } s ? s with { Down = false } : null;

        public void GetPointers(List<PointerState> into)
        {
            // Reports no pointer until the first At; after Lift the pointer is still reported, but
            // as up.
            if (state is { } s) into.Add(s);
        }
    }
}
