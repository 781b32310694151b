/*
 * Checks where the follow camera sits on a course whose centre line lies at world x = 10, and how
 * the background texture scrolls with it. Build makes the level root with camera and ship as its
 * children, adds a separate background quad and runs one frame, so a test has to call it first.
 * ShipAt then places the ship and ticks once, and the assertions read CameraOffset, which is
 * relative to the centre line.
 */
using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Ship;

public class FollowCamTests : GameTestBase
{
    private const float CentreX = 10f;
    private const float AuthoredCameraY = 1f;

    private GameObject ship = null!;
    private FollowCam cam = null!;
    private QuadRenderer background = null!;

    private void Build(float widthInScreens, float cameraSize = 8f)
    {
        Engine.BeginConstruction();
        var root = Engine.CreateObject("Level");
        root.Transform.Position = new Vector3(CentreX, 0, 0);
        var camera = Engine.CreateObject("Camera", root.Transform);
        camera.Transform.LocalPosition = new Vector3(0, AuthoredCameraY, -10);
        camera.AddComponent<Camera>().orthographicSize = cameraSize;
        var border = root.AddComponent<LevelBorder>();
        border.levelWidthInScreens = widthInScreens;
        border.mainCamera = camera.GetComponent<Camera>();
        ship = Engine.CreateObject("Ship", root.Transform);
        // The ship starts below −4, so the frame at the end of this method leaves the camera at
        // its authored height of 1.
        ship.Transform.LocalPosition = new Vector3(0, -6, 0);
        // The background has no parent, so its local scale is also its world scale.
        var backgroundObject = Engine.CreateObject("Background");
        backgroundObject.Transform.LocalScale = new Vector3(2, 4, 1);
        background = backgroundObject.AddComponent<QuadRenderer>();
        background.sharedMaterial = new Material();
        cam = camera.AddComponent<FollowCam>().With("player", ship).With("background", backgroundObject);
        Engine.EndConstruction();
        Engine.Tick();
    }

    private Vector3 CameraOffset => cam.Transform.LocalPosition;

    private void ShipAt(float x, float y)
    {
        ship.Transform.LocalPosition = new Vector3(x, y, 0);
        Engine.Tick();
    }

    /// <summary>
    /// The sideways limit is half the course width minus half the view width. At size 8 on a 9:16
    /// screen the half view is 4.5 and the half course 1.5 × 4.5 = 6.75, leaving 2.25. At size 5
    /// and two screens it is 5.625 − 2.8125 = 2.8125.
    /// </summary>
    [Theory]
    // course width in screens, camera size, ship's offset from the centre line → camera's offset
    [InlineData(1f, 8f, 3f, 0f)]        // one screen wide: the camera never moves sideways
    [InlineData(1.5f, 8f, 1f, 1f)]
    [InlineData(1.5f, 8f, 5f, 2.25f)]   // stops 2.25 from the centre while the ship goes on to the edge at 6.75
    [InlineData(1.5f, 8f, -6.5f, -2.25f)]
    [InlineData(2f, 5f, 4f, 2.8125f)]
    public void TheCameraFollowsSidewaysOnlyWhileTheViewStaysOnTheCourse(float widthInScreens, float size, float shipX, float cameraX)
    {
        Build(widthInScreens, size);
        ShipAt(shipX, 2f);
        Assert.Equal(cameraX, CameraOffset.X, 4);
        Assert.Equal(new Vector2(6f, -10f), new Vector2(CameraOffset.Y, CameraOffset.Z));
    }

    [Theory]
    [InlineData(-4f, AuthoredCameraY)]  // at −4 exactly the ship does not pull the camera
    [InlineData(-3.99f, 0.01f)]         // just above, the camera sits 4 above it
    [InlineData(-10f, AuthoredCameraY)]
    public void TheCameraHoldsItsHeightUntilTheShipIsAboveMinusFour(float shipY, float cameraY)
    {
        Build(1.5f);
        ShipAt(0f, shipY);
        Assert.Equal(cameraY, CameraOffset.Y, 4);
        Assert.Equal(-10f, CameraOffset.Z);
    }

    [Fact]
    public void WhileNotFollowingTheCameraKeepsItsHeightButStillFollowsSideways()
    {
        Build(1.5f);
        ShipAt(0f, 10f);
        cam.following = false;
        cam.Transform.LocalPosition = new Vector3(0, 7f, 3f); // where a tutorial might put it

        // The height of 7 survives the frame, but the z of 3 is put back to −10.
        ShipAt(1.5f, 30f);
        Assert.Equal(new Vector3(1.5f, 7f, -10f), CameraOffset);
        ShipAt(4f, 40f);
        Assert.Equal(new Vector3(2.25f, 7f, -10f), CameraOffset);

        cam.following = true;
        // The ship has not moved since the last frame, so the jump from 7 to 40 + 4 = 44 comes
        // from the flag alone and takes one frame.
        ShipAt(4f, 40f);
        Assert.Equal(new Vector3(2.25f, 44f, -10f), CameraOffset);
    }

    [Fact]
    public void TheBackgroundScrollsByTheCamerasWorldPositionOverItsScale()
    {
        Build(1.5f);
        ShipAt(-1f, 20f);
        // Camera at world (10 − 1, 24); background scale (2, 4).
        Assert.Equal(new Vector2(4.5f, 6f), background.Material!.mainTextureOffset);
        // The scroll goes to the renderer's own material; a change here would leak to other users
        // of the shared one.
        Assert.Equal(Vector2.Zero, background.sharedMaterial!.mainTextureOffset);
    }
}
