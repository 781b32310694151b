/*
 * Checks where rescued ships sail behind the player's ship. The ship records waypoints as it
 * moves, and follower i, counted from 0, is placed 4 + 3i spacings back along them. ShipScene
 * supplies the ship and steps the physics; each test calls ShipRescued before or after waypoints
 * exist, then compares Followers with Waypoints or with a track it recorded itself. A follower
 * with too few waypoints behind the ship waits at FollowerSpawn.
 */
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Game.Tests.Objects;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Ship;

public class ConvoyTests : GameTestBase
{
    private const float Spacing = 0.6f;
    /// <summary>
    /// Distance sailed in one physics step of 0.02 s, about 0.11 units, so a waypoint at the 0.6
    /// spacing comes roughly every five to six steps.
    /// </summary>
    private const float TravelPerStep = ShipScene.Speed * 0.02f;

    [Fact]
    public void FollowerISailsFourPlusThreeISpacingsBehindTheShipAlongItsTrack()
    {
        var scene = new ShipScene(Engine);
        for (int i = 0; i < 3; i++) scene.Controller.ShipRescued();
        // The track bends one way and then the other, so "behind" means along the track, not straight down.
        var track = new List<(Vector2 Position, float Rotation)>();
        for (int step = 0; step < 260; step++)
        {
            scene.Controller.Turn(step < 120 ? 0.8f : -0.8f);
            // Sampled before the step, so the last entry is where the ship was when the final step
            // began.
            track.Add((scene.Body.Position, scene.Body.Rotation));
            scene.Step();
        }

        for (int i = 0; i < 3; i++)
        {
            // Steps of travel since the ship was where follower i is now, from the start of the last step.
            float back = (4 + 3 * i) * Spacing / TravelPerStep;
            // For follower 0, back is 4 × 0.6 / 0.11, about 21.8 steps, which lands near sample
            // 237.2 of the 260 recorded.
            var expected = TrackAt(track, track.Count - 1 - back);
            var follower = scene.Controller.Followers[i];
            // Two steps of travel, about 0.22 units, are allowed between the smooth track and a
            // place found from waypoints.
            Assert.True(Vector2.Distance(expected.Position, follower.Position) < 2 * TravelPerStep,
                $"follower {i} at {follower.Position}, expected near {expected.Position}");
            Assert.Equal(expected.Rotation, follower.Rotation, 3f);
        }
    }

    [Theory]
    // waypoints recorded when the ship is rescued → follower placed at once
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void ARescuedShipIsCountedAtOnceAndItsFollowerWaitsForFiveWaypoints(int waypointsAtRescue, bool placedAtOnce)
    {
        var scene = new ShipScene(Engine);
        scene.StepUntil(() => scene.Controller.Waypoints.Count == waypointsAtRescue);

        scene.Controller.ShipRescued();

        Assert.Equal((1, 0, 0), GameManager.Scores);
        Assert.Equal(AudioController.Effect.SOSPickup, Assert.Single(scene.Sounds));
        var follower = Assert.Single(scene.Controller.Followers);
        // This is the live list, not a snapshot: the loop below relies on its count growing as the
        // scene steps.
        var waypoints = scene.Controller.Waypoints;
        // The first follower joins between waypoints 1 and 2, so index 2 must exist; with none or
        // two recorded it stays at the spawn point.
        if (placedAtOnce) AssertBetween(follower.Position, waypoints[1].position, waypoints[2].position);
        else Assert.Equal(ShipScene.FollowerSpawn, follower.Position);

        var waiting = follower.Position;
        while (waypoints.Count < 5)
        {
            Assert.Equal(waiting, follower.Position);
            scene.Step();
        }
        // The step that recorded the fifth waypoint moved the follower onto its first stretch of track.
        AssertBetween(follower.Position, waypoints[0].position, waypoints[1].position);
    }

    [Fact]
    public void TheNthRescuedShipJoinsBetweenWaypointsTwoNAndTwoNMinusOneWithTheirHeading()
    {
        var scene = new ShipScene(Engine);
        // A bending track, so every waypoint has its own place and heading.
        int step = 0;
        scene.StepUntil(() =>
        {
            // The steering flips every ten calls: 0.8 for calls 0 to 9, -0.8 for 10 to 19, and so
            // on.
            scene.Controller.Turn(step++ / 10 % 2 == 0 ? 0.8f : -0.8f);
            return scene.Controller.Waypoints.Count == 12;
        });
        var waypoints = scene.Controller.Waypoints;
        for (int n = 1; n <= 3; n++)
        {
            scene.Controller.ShipRescued();
            var follower = scene.Controller.Followers[n - 1];
            // For n = 1 these are waypoints 2 and 1, for n = 3 they are 6 and 5. No step runs
            // between the rescues, so the places checked are those given on joining.
            var (a, b) = (waypoints[2 * n], waypoints[2 * n - 1]);
            AssertBetween(follower.Position, b.position, a.position);
            Assert.InRange(follower.Rotation, Math.Min(a.rotation, b.rotation) - 1e-3f, Math.Max(a.rotation, b.rotation) + 1e-3f);
            // Guards the range check above, which would say little about blending if both headings
            // were equal.
            Assert.NotEqual(a.rotation, b.rotation);
        }
    }

    [Fact]
    public void WithSixtyWaypointsTheNineteenthFollowerIsTheLastOneMoved()
    {
        var scene = new ShipScene(Engine);
        // Rescued before any waypoint exists, so all twenty begin at the spawn point.
        for (int i = 0; i < 20; i++) scene.Controller.ShipRescued();
        var firstWaypoints = new List<Vector2>();
        scene.StepUntil(() =>
        {
            // Kept aside because the list drops its oldest entries once it is full, and this one
            // will be gone by the end.
            if (firstWaypoints.Count == 0 && scene.Controller.Waypoints.Count > 0) firstWaypoints.Add(scene.Controller.Waypoints[0].position);
            return scene.Controller.Waypoints.Count == 60;
        });
        scene.Steps(100);

        var waypoints = scene.Controller.Waypoints;
        Assert.Equal(60, waypoints.Count);
        Assert.True(waypoints[0].position.Y > firstWaypoints[0].Y, "the oldest waypoints make room for new ones");
        Assert.Equal(20, GameManager.Scores.Sos);
        // Follower 18 is 4 + 3 × 18 = 58 spacings back, which from the newest index 59 is waypoint
        // 1. Follower 19 would need 61 spacings, more than sixty waypoints span, so it is not
        // moved.
        AssertBetween(scene.Controller.Followers[18].Position, waypoints[1].position, waypoints[2].position);
        Assert.Equal(ShipScene.FollowerSpawn, scene.Controller.Followers[19].Position);
    }

    [Fact]
    public void AShipFasterThanTheSpacingRecordsOneWaypointPerStepAndFollowersSitOnTheNewerOne()
    {
        // 0.11 units a step is more than twice the spacing.
        var scene = new ShipScene(Engine, c => c.With("waypointSpacing", 0.05f));
        scene.Controller.ShipRescued();

        for (int step = 1; step <= 30; step++)
        {
            scene.Step();
            Assert.Equal(step, scene.Controller.Waypoints.Count);
        }

        var waypoints = scene.Controller.Waypoints;
        // The gap is a full step of travel, not the 0.05 spacing: no extra waypoints are filled in
        // between.
        Assert.Equal(TravelPerStep, waypoints[^1].position.Y - waypoints[^2].position.Y, 1e-4f);
        var follower = scene.Controller.Followers[0].Position;
        // Index ^4 is the newer end of the stretch from ^5 to ^4 that the first follower sails on,
        // so it sits at that end, not between the two.
        Assert.Equal(waypoints[^4].position.X, follower.X, 1e-4f);
        Assert.Equal(waypoints[^4].position.Y, follower.Y, 1e-4f);
    }

    /// <summary>The ship's place and heading <paramref name="steps"/> steps into the recorded track, between samples.</summary>
    private static (Vector2 Position, float Rotation) TrackAt(List<(Vector2 Position, float Rotation)> track, float steps)
    {
        // For steps = 237.2 this gives i = 237 and f = 0.2. The caller must stay below the last
        // index, since the sample after i is read too.
        int i = (int)MathF.Floor(steps);
        float f = steps - i;
        var (p0, r0) = track[i];
        var (p1, r1) = track[i + 1];
        return (Vector2.Lerp(p0, p1, f), r0 + (r1 - r0) * f);
    }

    private static void AssertBetween(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The fraction of the way from a to b at which the point projects: 0 at a, 1 at b. The two
        // ends must differ, or the division has no meaning.
        float along = Vector2.Dot(point - a, ab) / ab.LengthSquared();
        Assert.InRange(along, -1e-4f, 1 + 1e-4f);
        Assert.True(Vector2.Distance(a + ab * along, point) < 1e-3f, $"{point} is off the segment {a} – {b}");
    }
}
