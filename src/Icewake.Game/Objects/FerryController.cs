using Icewake.Game.Audio;
using Icewake.Game.Ship;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Objects;

/// <summary>
/// A ferry that waits until the ship comes within <see cref="triggerDistance"/> below (or anywhere above) it,
/// then sails one of the fixed patterns, sounds its foghorn once when the ship is near, and stops for good at
/// its first contact with anything.
/// </summary>
public sealed class FerryController : Behaviour
{
    public enum Direction
    {
        left = 0,
        right = 1,
        down = 2,
        up = 3,
        leftDown = 4,
        rightDown = 5,
        circle = 6,
        auroraStarLeft = 7,
        auroraStarRight = 8,
    }

    /// <summary>The foghorn sounds within this distance of the ship, whatever the trigger distance.</summary>
    public const float FoghornDistance = 15f;

    /// <summary>Degrees a circling ferry turns each second, clockwise.</summary>
    public const float CircleTurnRate = 45f;

    public bool playFoghorn = true;
    public Direction movementDirection = Direction.left;
    [Authored] private float speed = 0f;
    public float triggerDistance = 15f;

    private bool idle = true;
    private bool stopped;
    private Rigidbody2D? myRB;
    private Vector2 myDirection;
    private bool foghornPlayed;

    /// <summary>The authored speed, in units a second (tools draw the ferry's course from it).</summary>
    public float Speed => speed;

    public bool IsIdle => idle;

    public bool IsStopped => stopped;

    protected override void Start()
    {
        foghornPlayed = !playFoghorn;
        myRB = GetComponent<Rigidbody2D>();
        if (movementDirection == Direction.circle) idle = false;
        else myDirection = DirectionVector(movementDirection);
    }

    /// <summary>The unit vector of a straight pattern; zero for the circle and for values outside the table.</summary>
    public static Vector2 DirectionVector(Direction direction) => direction switch
    {
        Direction.left => new Vector2(-1, 0),
        Direction.right => new Vector2(1, 0),
        Direction.down => new Vector2(0, -1),
        Direction.up => new Vector2(0, 1),
        Direction.leftDown => Vector2.Normalize(new Vector2(-1, 0) + new Vector2(0, -1)),
        Direction.rightDown => Vector2.Normalize(new Vector2(1, 0) + new Vector2(0, -1)),
        Direction.auroraStarLeft => Vector2.Normalize(new Vector2(-1, 0) + 4 * new Vector2(0, -1)),
        Direction.auroraStarRight => Vector2.Normalize(new Vector2(1, 0) + 4 * new Vector2(0, -1)),
        _ => Vector2.Zero,
    };

    protected override void FixedUpdate()
    {
        if (myRB is null) return;
        var ship = PlayerController.Instance.Transform.Position;
        if (idle)
        {
            // Only the signed height counts: a ship above the ferry starts it too.
            if (triggerDistance > myRB.Position.Y - ship.Y) idle = false;
            return;
        }
        if (stopped) return;

        float dt = Time.FixedDeltaTime;
        if (movementDirection == Direction.circle)
        {
            myRB.MovePosition(myRB.Position + Transform.Up * speed * dt);
            myRB.MoveRotation(myRB.Rotation - CircleTurnRate * dt);
        }
        else
        {
            myRB.MovePosition(myRB.Position + myDirection * speed * dt);
        }

        if (!foghornPlayed && Vector3.Distance(Transform.Position, ship) < FoghornDistance)
        {
            AudioController.Instance.PlaySFX(AudioController.Effect.Foghorn);
            foghornPlayed = true;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => stopped = true;

    protected override void OnTriggerEnter2D(Collider2D other) => stopped = true;
}
