/*
 * Checks how a camera maps world points to screen pixels and back, against positions worked out
 * from the screen size, orthographic size and rotation. Each test builds its own RenderTestWorld,
 * places a camera at z -10 and compares points through AssertNear. Pixels count from the
 * bottom-left corner with y upwards, and a screen point's z is its distance from the camera, so
 * world z 0 gives 10.
 */
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Rendering;

public class CameraProjectionTests
{
    public static TheoryData<int, int, float, float, float, float> Views => new()
    {
        // screen w, h, camera x, y, orthographic size, rotation
        { 540, 960, 0, 0, 5, 0 },
        { 1080, 1920, 3.5f, 120, 8, 0 },
        { 2560, 1080, -2, 7, 5, 0 },
        { 3440, 1440, 10, -4, 12.5f, 0 },
        { 540, 960, 1, 2, 5, 30 },
        { 2560, 1080, 0, 50, 3, -90 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_view_spans_twice_the_size_in_height_and_the_aspect_in_width(int w, int h, float x, float y, float size, float rotation)
    {
        using var world = new RenderTestWorld(new Point(w, h));
        var camera = world.AddCamera(new Vector3(x, y, -10), size, rotation);
        float aspect = w / (float)h;
        // Half the view, as world offsets turned with the camera. At 540×960 and size 5 the aspect
        // is 0.5625, so up is 5 units long and right is 2.8125.
        var up = Rotate(new Vector2(0, size), rotation);
        var right = Rotate(new Vector2(size * aspect, 0), rotation);

        AssertNear(new Vector3(w / 2f, h / 2f, 10), camera.WorldToScreenPoint(new Vector3(x, y, 0)));
        AssertNear(new Vector3(w / 2f, h, 10), camera.WorldToScreenPoint(new Vector3(x + up.X, y + up.Y, 0)));
        AssertNear(new Vector3(w, h / 2f, 10), camera.WorldToScreenPoint(new Vector3(x + right.X, y + right.Y, 0)));
        AssertNear(new Vector3(0, 0, 10), camera.WorldToScreenPoint(new Vector3(x - right.X - up.X, y - right.Y - up.Y, 0)));
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_to_world_undoes_world_to_screen_and_matches_the_draw_matrix(int w, int h, float x, float y, float size, float rotation)
    {
        using var world = new RenderTestWorld(new Point(w, h));
        var camera = world.AddCamera(new Vector3(x, y, -10), size, rotation);
        var matrix = camera.ViewProjection;
        // The second point lies off the z 0 plane, so the round trip must carry depth as well as x
        // and y.
        foreach (var p in new[] { new Vector3(x + 1.25f, y - 3.5f, 0), new Vector3(x - 7, y + 2, 4), new Vector3(x, y, 0) })
        {
            var screen = camera.WorldToScreenPoint(p);
            AssertNear(p, camera.ScreenToWorldPoint(screen));
            // The GPU path: clip space −1..1 must land on the same pixel.
            var clip = Vector3.Transform(p, matrix);
            // Clip −1 becomes pixel 0 and clip 1 the full width or height. The expected z is taken
            // from the screen point itself, so only x and y are compared here.
            AssertNear(new Vector3((clip.X + 1) / 2 * w, (clip.Y + 1) / 2 * h, screen.Z), screen);
        }
    }

    [Fact]
    public void Screen_points_follow_the_screen_size_set_by_the_host()
    {
        using var world = new RenderTestWorld(new Point(540, 960));
        var camera = world.AddCamera(new Vector3(0, 0, -10), 5);
        var corner = camera.ScreenToWorldPoint(new Vector3(540, 960, 10));
        AssertNear(new Vector3(5 * 540 / 960f, 5, 0), corner);
        // No frame runs between the resize and the next call, so the camera has to use the new
        // size straight away: the half-width goes from 2.8125 to about 11.85 units.
        world.Engine.ScreenSize = new Point(2560, 1080);
        corner = camera.ScreenToWorldPoint(new Vector3(2560, 1080, 10));
        AssertNear(new Vector3(5 * 2560 / 1080f, 5, 0), corner);
    }

    private static Vector2 Rotate(Vector2 v, float degrees) => Icewake.Platform.Core.Transform.Rotate(v, degrees);

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance grows with the expected vector: 0.001 up to length 1, but about 1.1 pixels
        // for (540, 960, 10), whose length is about 1101.
        float tolerance = 1e-3f * Math.Max(1, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
