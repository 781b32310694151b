namespace Icewake.Game.Tests.Playthrough;

/// <summary>A planned route for each level of the last two worlds: the points a careful player steers for, in course order.</summary>
internal static class LateLevelRoutes
{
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
        [39] = [new(4.5f, 24f), new(4.5f, 31.5f), new(-1f, 48f), new(-1f, 56f), new(0f, 60.5f), new(1.5f, 70f), new(4.5f, 82.5f), new(0f, 100f), new(-4f, 112.5f), new(3f, 128f), new(3f, 134.5f), new(0f, 145f)],
        [40] = [new(-4.5f, 20f), new(-4.5f, 27.5f), new(2f, 40f), new(2f, 44.5f), new(4.5f, 66f), new(4.5f, 73.5f), new(-3.5f, 88f), new(-3.5f, 92.5f), new(0f, 108f), new(0f, 118.5f), new(-4f, 130f), new(-4f, 136.5f), new(-4.5f, 148f), new(-4.5f, 153.5f), new(0f, 162f), new(0f, 170f)],
    };
}
