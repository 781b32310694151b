using Icewake.Game.Audio;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Ship;

public class JoystickTests : GameTestBase
{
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
        ship.turnInputThisTick = 0.3f;
        ship.targetSpeedFactor = 0.2f;

        Engine.BeginConstruction();
        var canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
        var joystickBase = Engine.CreateObject("Joystick", canvas.Transform).AddComponent<RectTransform>();
        joystickBase.AnchorMin = joystickBase.AnchorMax = new Vector2(0.5f, 0);
        joystickBase.SizeDelta = new Vector2(300);
        joystickBase.AnchoredPosition = new Vector2(0, baseHeight);
        var baseImage = joystickBase.GameObject.AddComponent<Image>();
        knob = Engine.CreateObject("Knob", joystickBase.Transform).AddComponent<RectTransform>();
        knob.SizeDelta = new Vector2(80);
        joystickBase.GameObject.AddComponent<Joystick>()
            .With("joystickBase", baseImage).With("knob", knob).With("maxDragDistance", AuthoredRadius);
        Engine.EndConstruction();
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

        Assert.Equal(steering, ship.turnInputThisTick, 3);
        Assert.Equal(throttle, ship.targetSpeedFactor, 3);
        Assert.Equal(throttle * 0.25f + 0.85f, AudioController.Instance.EnginePitch, 3);
        Assert.Equal(knobDx, Knob.X - rest.X, 1);
        Assert.Equal(knobDy, Knob.Y - rest.Y, 1);
    }

    [Fact]
    public void LiftingTheFingerRecentresTheKnobAtHalfThrottle()
    {
        Build(240.3f);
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
        Drag(new Vector2(6, 6));
        finger.Lift();
        Engine.Tick();

        Assert.Equal(0.3f, ship.turnInputThisTick);
        Assert.Equal(0.2f, ship.targetSpeedFactor);
        AssertNear(rest, Knob);
    }

    private sealed class Finger : IUiPointerSource
    {
        private PointerState? state;

        public void At(Vector2 position, bool down) => state = new PointerState(0, position, down);

        public void Lift() => state = state is { } s ? s with { Down = false } : null;

        public void GetPointers(List<PointerState> into)
        {
            if (state is { } s) into.Add(s);
        }
    }
}
