/*
 * Holds the steering data for levels 31 to 50, with no logic of its own. LateLevelRouteTests takes
 * its test cases from the keys and hands each array to a RouteFinger, which steers the ship while
 * the level runs. A route passes only if its run ends perfect, so moving a point can fail that
 * level's test even when the ship still finishes. Changing a level's layout can do the same to a
 * route that was left alone.
 */
namespace Icewake.Game.Tests.Playthrough;

/// <summary>A planned route for each level of the last two worlds: the points a careful player steers for, in course order.</summary>
internal static class LateLevelRoutes
{
    /// <summary>
    /// The first number is the position across the course, the second the distance along it.
    /// Distances rise strictly within each route, and sideways values stay within 6.5 of the centre
    /// line. Two points in a row with the same first number keep the ship on a straight line: level
    /// 34 holds 4.5 from 22 to 29.5, then crosses 9 units to -4.5 by 43. Only levels 42 and 50 pass
    /// a third number. Entries use the indexer, so a repeated level number would silently replace
    /// the earlier route instead of throwing. The arrays are shared and can be written to, so
    /// readers must not change them.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, RoutePoint[]> Routes = new Dictionary<int, RoutePoint[]>
    {
        [31] = [new(0f, 8f), new(-4.5f, 34f), new(-4.5f, 41.5f), new(0f, 56f), new(0f, 61f), new(3.5f, 72f), new(-2.5f, 88f), new(4.5f, 99f), new(4.5f, 106.5f), new(0f, 118f)],
        [32] = [new(-2f, 20f), new(-2f, 24.5f), new(1f, 34f), new(3f, 46f), new(3f, 52.5f), new(-1f, 62f), new(-1f, 80f), new(5f, 96f), new(5f, 100.5f), new(5f, 104f), new(-5f, 121f), new(-5f, 122.5f), new(-1f, 130f), new(0f, 145f)],
        [33] = [new(3f, 18f), new(3f, 25.5f), new(3f, 39f), new(-3.9f, 48f), new(-3.9f, 50.5f), new(-3.9f, 63f), new(0f, 72f), new(0f, 76f), new(4.5f, 88.5f), new(4.5f, 112.5f), new(0f, 120f)],
        [34] = [new(4.5f, 22f), new(4.5f, 29.5f), new(-4.5f, 43f), new(-4.5f, 46f), new(4.5f, 59f), new(4.5f, 62f), new(-4.5f, 75f), new(-4.5f, 78f), new(0f, 89f), new(0f, 100.5f), new(4.5f, 106f), new(4.5f, 110f), new(0f, 116f)],
        [35] = [new(0f, 12f), new(-3f, 30.5f), new(3f, 48.5f), new(2f, 70.5f), new(-2.5f, 96.5f), new(4f, 120.5f), new(0f, 135f)],
        [36] = [new(-3f, 26f), new(-3f, 36.5f), new(3.5f, 56f), new(3.5f, 66.5f), new(-2f, 90f), new(-2f, 98.5f), new(0f, 115f)],
        [37] = [new(3f, 16f), new(3f, 23.5f), new(-3f, 34f), new(-3f, 38.5f), new(3f, 49f), new(3f, 53.5f), new(-3f, 64f), new(-3f, 68.5f), new(3f, 79f), new(3f, 83.5f), new(-3f, 94f), new(-3f, 98.5f), new(0f, 110f)],
        [38] = [new(0f, 15f), new(0f, 23f), new(-3f, 34f), new(-3f, 40.5f), new(4f, 56f), new(4f, 62.5f), new(0f, 73f), new(-4f, 86f), new(-4f, 90.5f), new(3f, 101f), new(3f, 112.5f), new(0f, 125f)],
        [39] = [new(4.5f, 24f), new(4.5f, 31.5f), new(-1f, 48f), new(-1f, 56f), new(0f, 60.5f), new(1.5f, 68f), new(4.5f, 78.5f), new(0f, 92f), new(0f, 100f), new(-4f, 112.5f), new(3f, 128f), new(3f, 134.5f), new(0f, 145f)],
        [40] = [new(-4.5f, 20f), new(-4.5f, 27.5f), new(2f, 36f), new(2f, 40.5f), new(-1.5f, 50f), new(4.5f, 66f), new(4.5f, 73.5f), new(-3.5f, 88f), new(-3.5f, 92.5f), new(0f, 108f), new(0f, 118.5f), new(-4f, 130f), new(-4f, 136.5f), new(-4.5f, 148f), new(-4.5f, 153.5f), new(0f, 162f), new(0f, 170f)],
        [41] = [new(4f, 22f), new(4f, 31.5f), new(-4f, 48f), new(-4f, 56.5f), new(-5f, 75f), new(-5f, 84.5f), new(0f, 98f), new(0f, 108.5f), new(0f, 120f)],
        [42] = [new(0f, 12.5f, 1f), new(0.7f, 24f, 0.5f), new(0.7f, 30.5f, 0.5f), new(-2.2f, 38f, 0.5f), new(-2.2f, 46.5f, 0.5f), new(-2.2f, 54.5f), new(2.5f, 62f, 0.5f), new(2.5f, 70.5f, 0.5f), new(2.3f, 78f, 0.5f), new(2.3f, 88.5f), new(-2.5f, 98f), new(-2.5f, 104.5f), new(0f, 110f), new(0f, 125f)],
        [43] = [new(0f, 10f), new(-4.2f, 19f), new(-4.5f, 30.5f), new(3.5f, 44f), new(3.5f, 46.5f), new(-3.5f, 60f), new(-3.5f, 64.5f), new(3f, 83f), new(3f, 86.5f), new(-3f, 98f), new(-3f, 100.5f), new(4.5f, 112f), new(4.5f, 114.5f), new(0f, 125f)],
        [44] = [new(0f, 12.5f), new(-0.9f, 24f), new(-0.9f, 30.5f), new(0f, 40f), new(4f, 48.5f), new(2f, 58.5f), new(-1.8f, 68f), new(-2f, 76.5f), new(4.5f, 86f), new(3f, 94.5f), new(-1f, 104f), new(-4.5f, 116.5f), new(0f, 125f)],
        [45] = [new(0f, 12.5f), new(3f, 30.5f), new(2.5f, 42f), new(-2f, 55.5f), new(-4f, 70.5f), new(-3.5f, 82f), new(2f, 95.5f), new(4f, 112.5f), new(-1f, 124f), new(-2.5f, 134.5f), new(0f, 145f)],
        [46] = [new(0f, 14f), new(-1.2f, 22f), new(-1.8f, 32.5f), new(-2.8f, 38f), new(-4f, 45f), new(-4f, 52.5f), new(-4f, 59f), new(4f, 74.5f), new(4.8f, 80f), new(4.8f, 90.5f), new(3.6f, 96f), new(-3f, 108f), new(-3f, 108.5f), new(-3f, 115f), new(-1f, 121.5f), new(0f, 130f)],
        [47] = [new(-3f, 18.5f), new(0f, 26.5f), new(0f, 36f), new(4f, 44f), new(4f, 49.5f), new(-1f, 56f), new(-4.5f, 66.5f), new(-4.5f, 81.5f), new(0f, 92.5f), new(0f, 100f), new(2f, 108f), new(4f, 118.5f), new(-0.5f, 124f), new(-3f, 132f), new(-3f, 136f)],
        [48] = [new(-3f, 12f), new(-6.5f, 27f), new(-5.2f, 30.5f), new(6.5f, 47f), new(5.2f, 50.5f), new(-6.5f, 67f), new(-5.2f, 70.5f), new(6.5f, 87f), new(5.2f, 90.5f), new(-6.3f, 107f), new(-5f, 110.5f), new(6.5f, 127f), new(5.2f, 130.5f), new(0f, 145f)],
        [49] = [new(0f, 12f), new(-4.5f, 24.5f), new(6.5f, 35f), new(4.5f, 39.5f), new(-3f, 57f), new(-3f, 60.5f), new(0f, 73f), new(1.5f, 77f), new(2.5f, 84.5f), new(-3f, 95f), new(-3f, 100.5f), new(1f, 108f), new(2.4f, 113f), new(4.5f, 118.5f), new(-3.2f, 128f), new(-2f, 130.5f), new(-3f, 144f), new(-4.5f, 156.5f), new(-4f, 164.5f), new(-1f, 172f), new(0f, 182.5f), new(0f, 195f)],
        [50] = [new(-4.5f, 16f), new(-4.5f, 23.5f), new(1f, 34f), new(1f, 42.5f), new(-3.5f, 54f), new(-3.5f, 58.5f), new(1f, 70.5f), new(-2f, 82.5f), new(-2.5f, 88f), new(-4.5f, 98.5f), new(1f, 106f), new(4.5f, 114.5f), new(4f, 124.5f, 0.5f), new(2.5f, 131f, 0.5f), new(2.5f, 136.5f), new(2f, 150.5f), new(-3f, 162.5f), new(-0.9f, 170f), new(-1f, 178.5f), new(4f, 193.5f), new(0f, 204f), new(0f, 207f), new(-3f, 218.5f), new(0f, 225f)],
    };
}
