using Icewake.Game.Ship;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Ship;

public class ShipMotionTests : GameTestBase
{
    private static readonly Color Light = new(250, 250, 250), Dark = new(120, 120, 120), AccelerateDark = new(20, 20, 20);

    private CourseFixture Sailing(float throttle, float minSpeed = 1.5f, float maxSpeed = 6f, Vector2 at = default,
        float turnSpeed = 90f, float maxTurnAngle = 30f, float widthInScreens = 3f) =>
        new(Engine, widthInScreens, shipOffset: at, ship: s => s
            .With("maxMoveSpeed", maxSpeed).With("minMoveSpeed", minSpeed)
            .With("acceleration", 4f).With("deceleration", 3f)
            .With("turnSpeed", turnSpeed).With("maxTurnAngle", maxTurnAngle)
            .With("smokeLightColor", Light).With("smokeDarkColor", Dark).With("smokeAccelerateDarkColor", AccelerateDark)
            .With("targetSpeedFactor", throttle));

    private static bool SmokeAccelerating(CourseFixture c) => c.Smoke.Main.StartColor.colorMax == AccelerateDark;

    [Theory]
    // throttle, min speed → the speed it settles at after an accelerating step, and whether it ever accelerates
    [InlineData(0.5f, 1.5f, 3f, true)]     // settles at half of 6, dipping by 3 × 0.02 every other step
    [InlineData(1f, 1.5f, 6f, true)]       // starts at the target: the first step coasts
    [InlineData(0f, 1.5f, 1.5f, false)]    // coasts down to the minimum and stays
    [InlineData(0.1f, 1.5f, 1.5f, false)]  // target 0.6 is below the minimum: never accelerates
    [InlineData(0f, 8f, 6f, false)]        // a minimum above the top speed is lowered to it
    public void SpeedSettlesAtTheThrottleTargetWithADipOrRestsAtTheMinimum(float throttle, float minSpeed, float settled, bool accelerates)
    {
        var course = Sailing(throttle, minSpeed);
        course.RunSteps(300);

        for (int i = 0; i < 6; i++)
        {
            bool acceleratedBefore = SmokeAccelerating(course);
            course.RunSteps(1);
            bool accelerated = SmokeAccelerating(course);
            float expected = accelerated || !accelerates ? settled : settled - 3f * 0.02f;
            Assert.Equal(expected, course.Ship.CurrentSpeed, 4);
            Assert.Equal(accelerated ? 2f * 6f : course.Ship.CurrentSpeed, course.Smoke.Emission.RateOverTime, 4);
            if (accelerates) Assert.NotEqual(acceleratedBefore, accelerated);
            else Assert.False(accelerated);
        }
        if (!accelerates) Assert.Equal(Light, course.Smoke.Main.StartColor.colorMin);
    }

    [Theory]
    // a cap set at full throttle from the top speed of 6 → the speed after each of the next three steps
    [InlineData(4f, 4f, 3.94f, 4f)]     // straight down to the cap, then the usual dip at the cap
    [InlineData(1f, 1f, 1.5f, 1.5f)]    // a cap below the minimum: the cap for one step, then the minimum
    [InlineData(8f, 6.08f, 6.16f, 6.24f)] // a higher cap: accelerates at 4 per second
    public void ANewSpeedCapTakesHoldInTheNextStep(float cap, float first, float second, float third)
    {
        var course = Sailing(throttle: 1f);
        course.RunSteps(2); // a dip to 5.94 and back to 6

        course.Ship.SetMaxSpeed(cap);
        Assert.Equal(6f, course.Ship.CurrentSpeed, 4);
        var speeds = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            course.RunSteps(1);
            speeds.Add(course.Ship.CurrentSpeed);
        }
        Assert.Equal(new[] { first, second, third }, speeds, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FullDeflectionTurns1Point8DegreesAStepUpToTheMaximum(float input)
    {
        var course = Sailing(throttle: 1f);
        course.Ship.Turn(input);
        var headings = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            course.RunSteps(1);
            headings.Add(course.Body.Rotation);
            // The first move is along the heading before the turn: straight up the course.
            if (i == 0) Assert.Equal(0f, course.ShipOffset.X, 5);
        }
        var expected = Enumerable.Range(1, 20).Select(k => input * MathF.Min(1.8f * k, 30f));
        Assert.Equal(expected, headings, (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void TheShipSailsAlongItsHeadingAtItsSpeed()
    {
        var course = Sailing(throttle: 1f, at: new Vector2(2, -3));
        course.Body.Rotation = 30f;
        course.Ship.Turn(1f); // target = maxTurnAngle 30: the heading holds
        float distance = 0;
        for (int i = 0; i < 50; i++)
        {
            course.RunSteps(1);
            distance += course.Ship.CurrentSpeed * 0.02f;
        }
        var moved = course.ShipOffset - new Vector2(2, -3);
        // A positive heading turns the bow to the left (−x).
        Assert.Equal(-distance * 0.5f, moved.X, 3);
        Assert.Equal(distance * MathF.Sqrt(3) / 2f, moved.Y, 3);
        Assert.InRange(distance, 5.9f, 6f);
    }

    [Theory]
    // offset from the centre line (half-width 6.75), steering input → heading once settled
    [InlineData(5.25f, -1f, -15f)]  // 1.5 from the right edge: the turn toward it is halved
    [InlineData(5.25f, 1f, 30f)]    // turning away is free
    [InlineData(5.75f, -1f, 0f)]    // 1 from the edge: no turn toward it
    [InlineData(6.25f, -1f, 15f)]   // 0.5 from the edge: forced away
    [InlineData(6.25f, 0f, 15f)]
    [InlineData(6.25f, 1f, 30f)]
    [InlineData(-5.25f, 1f, 15f)]   // the same at the left edge, mirrored
    [InlineData(-5.25f, -1f, -30f)]
    [InlineData(-6.25f, 0f, -15f)]
    [InlineData(4.5f, -1f, -30f)]   // more than 2 from the edge: only the maximum angle
    public void NearAnEdgeTheShipCannotTurnTowardIt(float offset, float input, float heading)
    {
        // At speed 0 the ship holds its place, so the edge distance stays as set.
        var course = Sailing(throttle: 0f, minSpeed: 0f, maxSpeed: 0f, at: new Vector2(offset, 0), turnSpeed: 900f, widthInScreens: 1.5f);
        course.Ship.Turn(input);
        course.RunSteps(5);
        Assert.Equal(offset, course.ShipOffset.X, 4);
        Assert.Equal(heading, course.Body.Rotation, 3);
    }
}
