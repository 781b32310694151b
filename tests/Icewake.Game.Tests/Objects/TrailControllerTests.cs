/*
 * Checks how a trail controller lays a spline behind a moving target: when it drags the head, when
 * it adds a point, how it aims the head's tangents and how it keeps the trail short. BuildTrail
 * makes a level with the target and trail as its children, runs one frame and hands back the
 * spline and target. A test then moves the target, ticks the engine and reads the spline again, so
 * a move has no effect on the points until the next tick.
 */
using Icewake.Game.Objects;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Objects;

public class TrailControllerTests : GameTestBase
{
    private (Spline Spline, GameObject Target) BuildTrail(params Vector3[] authored) => BuildTrail(authored[^1], authored);

    /// <summary>
    /// targetAt is a world position, while the authored points are in the trail's own space; with a
    /// levelAt other than zero the caller must add the offset to the target but not to the points.
    /// </summary>
    private (Spline Spline, GameObject Target) BuildTrail(Vector3 targetAt, Vector3[] authored, Vector3? levelAt = null)
    {
        var level = Engine.CreateObject("Level");
        level.Transform.Position = levelAt ?? Vector3.Zero;
        var target = Engine.CreateObject("Ship", level.Transform);
        target.Transform.Position = targetAt;
        Engine.BeginConstruction();
        var trail = Engine.CreateObject("Ice Trail", level.Transform);
        var shape = trail.AddComponent<SplineShape>();
        foreach (var p in authored) shape.spline.points.Add(new SplinePoint(p));
        // Only the target is set, so the 1.5 spacing, 1.2 factor and 0.3 tangent limit in the
        // assertions are the controller's own defaults; changing one there means revising these
        // tests.
        trail.AddComponent<TrailController>().With("target", target);
        Engine.EndConstruction();
        // The controller's first frame has run when this returns, which lets the extra-points test
        // assert without a tick of its own.
        Engine.Tick();
        return (shape.spline, target);
    }

    [Fact]
    public void ASmallMoveOnlyDragsTheHeadAndAFarJumpAddsOnePoint()
    {
        var (spline, target) = BuildTrail(new Vector3(0, 0, 0), new Vector3(0, 1, 0));

        target.Transform.Position = new Vector3(0, 1.7f, 0); // 1.7 from the point before the head: under 1.2 × 1.5
        Engine.Tick();
        Assert.Equal(2, spline.GetPointCount());
        Assert.Equal(new Vector3(0, 1.7f, 0), spline.GetPosition(1));

        // About 6.7 units from point 0, well over the 1.8 limit.
        target.Transform.Position = new Vector3(3, 6, 0);
        Engine.Tick();
        Assert.Equal(3, spline.GetPointCount());
        var pulledBack = spline.GetPosition(1);
        // Point 0 is at the origin, so the length is the spacing between the first two points.
        Assert.Equal(1.5f, pulledBack.Length(), 4);
        Assert.Equal(new Vector3(3, 6, 0), spline.GetPosition(2));
        Assert.Equal(ShapeTangentMode.Continuous, spline.GetTangentMode(2));
        // The head's tangents lie along the target's heading, no longer than the limit.
        Assert.Equal(new Vector3(0, 0.3f, 0), spline.GetRightTangent(2));
        // The jump was diagonal but the target was never turned, so tangents taken from its motion
        // instead of its rotation would fail here.
        Assert.Equal(new Vector3(0, -0.3f, 0), spline.GetLeftTangent(2));
    }

    [Fact]
    public void WithTheLevelAwayFromTheOriginTheHeadIsDrawnUnderTheShip()
    {
        var level = new Vector3(5, -2, 0);
        var (spline, target) = BuildTrail(level + new Vector3(0, 1, 0), [new Vector3(0, 0, 0), new Vector3(0, 1, 0)], levelAt: level);

        // About 1.68 from point 0, so the head is only dragged; the next move, about 4.1 away,
        // adds a point. Both cases thus run with the offset.
        target.Transform.Position = level + new Vector3(0.5f, 1.6f, 0);
        Engine.Tick();
        target.Transform.Position = level + new Vector3(1, 4, 0);
        Engine.Tick();

        // Spline points are in the trail's own space, the level's: drawn, the head sits on the ship.
        var trail = Engine.FindObject("Ice Trail")!.Transform;
        Assert.Equal(target.Transform.Position, trail.TransformPoint(spline.GetPosition(spline.GetPointCount() - 1)));
        Assert.Equal(new Vector3(1, 4, 0), spline.GetPosition(spline.GetPointCount() - 1));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-40f)]
    public void TheHeadsTangentsFollowTheShipsHeadingSoTheChannelRunsSmooth(float heading)
    {
        var (spline, target) = BuildTrail(new Vector3(0, 0, 0), new Vector3(0, 1, 0));
        target.Transform.Rotation = heading;
        var up = target.Transform.Up;

        target.Transform.Position = new Vector3(up * 3, 0);
        Engine.Tick();

        int head = spline.GetPointCount() - 1;
        var tangent = spline.GetRightTangent(head);
        Assert.Equal(0.3f, tangent.Length(), 4);
        // Both vectors have unit length, so a dot product of 1 means the same direction, whatever
        // the tangent's length.
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(new Vector2(tangent.X, tangent.Y)), up), 4);
        Assert.Equal(-tangent, spline.GetLeftTangent(head));
    }

    [Fact]
    public void TheTailGoesOncePointOneIsFarBelowTheTarget()
    {
        // The target climbs from 0.5 to 20.5 in half-unit steps; uncut, the trail would span 20.5
        // units with about 15 points, outside both ranges below.
        var (spline, target) = BuildTrail(new Vector3(0, 0, 0), new Vector3(0, 0.5f, 0));
        for (int i = 1; i <= 40; i++)
        {
            target.Transform.Position = new Vector3(0, 0.5f + i * 0.5f, 0);
            Engine.Tick();
        }
        // A spacing of 1.5 and a cut at 9 units keep the trail about nine units long.
        Assert.InRange(target.Transform.Position.Y - spline.GetPosition(0).Y, 7.5f, 12f);
        Assert.InRange(spline.GetPointCount(), 6, 10);
    }

    /// <summary>
    /// Each name but the last must match a case in PathAt exactly, since an unknown one falls to
    /// the default arm and sails sideways without an error.
    /// </summary>
    public static TheoryData<string> Paths => new() { "laps back to the start", "forward then backward", "circles", "sideways" };

    /// <summary>The target's place at frame <paramref name="f"/> (about 5 units a second) on each path.</summary>
    private static Vector3 PathAt(string path, int f) => path switch
    {
        // Up 30 units, then put back at the start (a restart) and up again.
        "laps back to the start" => new Vector3(0, f % 360 / 12f, 0),
        "forward then backward" => new Vector3(0, f < 600 ? f / 12f : 100 - f / 12f, 0),
        "circles" => new Vector3(3 * MathF.Cos(f / 36f), 3 * MathF.Sin(f / 36f), 0),
        _ => new Vector3(f / 12f, 0, 0),
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void TheTrailStaysBoundedAndNeverSpansAJump(string path)
    {
        var (spline, target) = BuildTrail(PathAt(path, 0), new[] { PathAt(path, 0) - Vector3.UnitY, PathAt(path, 0) });
        var trail = Engine.FindObjectsOfType<TrailController>().Single();
        int most = 0;
        // Long enough for six restarts of the lap path, the turn at frame 600 and over ten
        // circles.
        for (int f = 1; f <= 2400; f++)
        {
            target.Transform.Position = PathAt(path, f);
            Engine.Tick();
            most = Math.Max(most, spline.GetPointCount());
            Assert.True(spline.GetPointCount() <= trail.MaxPoints, $"{spline.GetPointCount()} points at frame {f}");
            for (int i = 1; i < spline.GetPointCount(); i++)
            {
                // Sailing adds a point every 1.5 to 1.8 units; a longer piece would be a channel cut across the course.
                float piece = Vector3.Distance(spline.GetPosition(i - 1), spline.GetPosition(i));
                // The limit is 1.9 units; a piece left across the lap path's drop from about 29.9
                // to 0 would far exceed it.
                Assert.True(piece <= 1.2f * 1.5f + 0.1f, $"a piece {piece} units long at frame {f}");
            }
        }
        // A trail stuck at its two starting points would pass the checks in the loop, so growth is
        // asserted separately.
        Assert.True(most >= 6, $"the trail never grew: at most {most} points");
    }

    [Fact]
    public void ExtraAuthoredPointsAreCutBackToTwoWithOneLineEach()
    {
        // The target starts at the second point, which becomes the head once the last two are
        // removed.
        var (spline, _) = BuildTrail(new Vector3(0, 1, 0), new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 2, 0), new Vector3(0, 3, 0) });
        Assert.Equal(2, spline.GetPointCount());
        Assert.Equal(Vector3.Zero, spline.GetPosition(0));
        Assert.Equal(2, Captured.Messages.Count(m => m == "Removing extra points"));
    }
}
