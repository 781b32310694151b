/*
 * Makes rescued ships trail the player by replaying the ship's own recorded track.
 * PrepareFollowers fills the pool from Start, ShipRescued takes from it, and FixedUpdate calls
 * ConvoyStep last in each physics step, after the speed has been updated. Waypoints run from
 * oldest to newest, and ConvoyStep places a follower between two neighbouring points, at a
 * fraction set by the distance sailed since the newest one.
 */
using Icewake.Game.Level;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Ship;

public sealed partial class PlayerController
{
    private const int MaxWaypoints = 60;

    private List<Waypoint> waypoints = new(MaxWaypoints);
    private float distanceFromLastWaypoint;
    [Icewake.Platform.Content.Authored] private float waypointSpacing = 0.6f;
    /// <summary>
    /// In order of rescue; the index decides how far back along the track a follower sails.
    /// </summary>
    private List<Rigidbody2D> followers = new();
    // Made when the level starts, switched off, so a rescue only switches one on (no template work mid-play).
    private readonly Stack<GameObject> spareFollowers = new();

    internal IReadOnlyList<Waypoint> Waypoints => waypoints;

    internal IReadOnlyList<Rigidbody2D> Followers => followers;

    /// <summary>A ship in distress was reached: it joins the convoy, then the rescue is counted.</summary>
    public void ShipRescued()
    {
        AddFollower();
        GameManager.Instance.ShipRescued();
    }

    /// <summary>One switched-off follower for each ship in distress on the course.</summary>
    private void PrepareFollowers()
    {
        if (followerTemplate is null) return;
        for (int i = Engine.CountObjectsOfType<Objects.SosShipPickup>() - spareFollowers.Count; i > 0; i--)
        {
            Engine.BeginConstruction();
            var made = Engine.Instantiate(followerTemplate);
            made.SetActive(false);
            Engine.EndConstruction();
            spareFollowers.Push(made);
        }
    }

    private void AddFollower()
    {
        if (followerTemplate is null)
        {
            Log.Warning($"'{Name}' has no follower template; the rescued ship cannot join the convoy");
            return;
        }
        GameObject made;
        // An empty pool or a destroyed spare falls back to a fresh instance.
        if (spareFollowers.TryPop(out var spare) && !spare.IsDestroyed)
        {
            made = spare;
            made.SetActive(true);
        }
        else
        {
            made = Engine.Instantiate(followerTemplate);
        }
        var follower = made.GetComponent<Rigidbody2D>();
        if (follower is null)
        {
            Log.Warning($"The follower template '{followerTemplate.Name}' has no rigid body");
            return;
        }
        followers.Add(follower);
        int n = followers.Count;
        // The count already includes the new follower, and 2 * n is the highest index read, so the
        // first one needs three waypoints. On a shorter track it keeps the place it was made at
        // until ConvoyStep moves it.
        if (waypoints.Count >= 2 * n + 1)
        {
            float t = Math.Clamp(distanceFromLastWaypoint / waypointSpacing, 0f, 1f);
            var a = waypoints[2 * n];
            var b = waypoints[2 * n - 1];
            follower.Position = a.position + (b.position - a.position) * t;
            follower.Rotation = a.rotation + (b.rotation - a.rotation) * t;
        }
    }

    /// <summary>Records the track every waypointSpacing of travel and slides each follower along it.</summary>
    private void ConvoyStep(float dt)
    {
        distanceFromLastWaypoint += currentSpeed * dt;
        if (distanceFromLastWaypoint > waypointSpacing)
        {
            // Subtracting instead of zeroing carries the overshoot on: at spacing 0.6, a distance
            // of 0.65 leaves 0.05.
            distanceFromLastWaypoint -= waypointSpacing;
            if (waypoints.Count == MaxWaypoints) waypoints.RemoveAt(0);
            waypoints.Add(new Waypoint(Body.Position, Body.Rotation));
        }
        float t = Math.Clamp(distanceFromLastWaypoint / waypointSpacing, 0f, 1f);
        int c = waypoints.Count;
        for (int i = 0; i < followers.Count; i++)
        {
            // Followers sit three waypoints apart, the first starting at the fifth newest: with 60
            // points they use 55, 52, 49 and so on. There i = 19 would give -2, and those behind
            // it still less, so the loop can stop.
            int index = c - 5 - 3 * i;
            if (index < 0) break;
            var a = waypoints[index];
            var b = waypoints[index + 1];
            followers[i].MovePosition(a.position + (b.position - a.position) * t);
            followers[i].MoveRotation(a.rotation + (b.rotation - a.rotation) * t);
        }
    }
}

/// <summary>One recorded point of the ship's track.</summary>
public readonly struct Waypoint(Vector2 position, float rotation)
{
    public readonly Vector2 position = position;
    public readonly float rotation = rotation;
}
