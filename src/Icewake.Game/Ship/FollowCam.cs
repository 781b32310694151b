/*
 * Places the camera after the ship has moved, then shifts the background texture to match. Start
 * reads the layout and the level's half of the sums, and LateUpdate uses them on each frame.
 * Sideways tracking goes on even when the climb is not followed, and without a player nothing
 * moves.
 */
using Icewake.Game.Level;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Ship;

/// <summary>
/// The level camera: keeps the ship 4 units below the view's centre as it climbs, follows it sideways only
/// while the view stays on the course, and scrolls the ice background with its own movement.
/// </summary>
public sealed class FollowCam : Behaviour
{
    public bool following = true;

    [Icewake.Platform.Content.Authored] private GameObject? player;
    [Icewake.Platform.Content.Authored] private GameObject? background;

    private Material? bgMat;
    private Vector3 offset;
    private float levelWidth;
    private float cameraXClamp;
    private Camera? cam;

    protected override void Start()
    {
        offset = new Vector3(0, 4, -10);
        var quad = background?.GetComponent<QuadRenderer>();
        bgMat = quad?.Material;
        cam = GameObject.GetComponent<Camera>();
        levelWidth = Transform.Parent?.GameObject.GetComponent<LevelBorder>()?.LevelWidth ?? 0f;
        // The factor 0.0625 * 9 is 9/16, so an orthographicSize of 8 takes 4.5 off levelWidth, and
        // a width of 10 leaves x within ±5.5.
        cameraXClamp = levelWidth - ((cam?.orthographicSize ?? 0f) * 0.0625f * 9f);
    }

    protected override void LateUpdate()
    {
        if (player is null) return;
        var ship = player.Transform;
        float parentX = Transform.Parent?.Position.X ?? 0f;
        float x = ship.Position.X - parentX;
        x = x < -cameraXClamp ? -cameraXClamp : x > cameraXClamp ? cameraXClamp : x;

        if (ship.Position.Y > -4f && following)
        {
            Transform.LocalPosition = new Vector3(x, ship.LocalPosition.Y, 0) + offset;
        }
        else
        {
            // Height stays where it was, while x still follows the ship and depth keeps the same
            // -10 as offset.
            Transform.LocalPosition = new Vector3(x, Transform.LocalPosition.Y, -10f);
        }

        if (bgMat is not null && background is not null)
        {
            var world = Transform.Position;
            var scale = background.Transform.LocalScale;
            // Dividing by the scale turns world distance into texture repeats: at scale 20, a move
            // of 5 shifts it by 0.25.
            bgMat.mainTextureOffset = new Vector2(world.X / scale.X, world.Y / scale.Y);
        }
    }
}
