using Icewake.Platform.Core;
using Microsoft.Xna.Framework;
using Complex = nkast.Aether.Physics2D.Common.Complex;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Icewake.Platform.Physics;

/// <summary>
/// Makes its object's colliders (and those of its children) move as one body. Bodies move only by requests:
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> are carried out in the coming physics step,
/// and a body without a request stays where it is unless something pushes it during that step.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    // Just inside the library's limits on one step's motion (2 units, a quarter turn).
    private const float MaxShiftPerStep = 1.9f;
    private const float MaxTurnPerStep = 1.5f;

    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private bool freezeRotation;
    private Vector2 targetPosition;
    private float targetRotation;
    private bool movePending;
    private bool turnPending;
    private AVector2 startPosition;
    private float startAngle;

    internal readonly List<Collider2D> Colliders = new();
    internal PhysicsWorld2D? World;
    internal Body? Body;
    internal Vector2 CurrentPosition;
    internal float CurrentRotation;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            World?.ChangeBodyType(this);
        }
    }

    /// <summary>Continuous collision: each move is swept against solid colliders, so the body cannot pass through a thin one at speed.</summary>
    public bool IsBullet { get; set; }

    /// <summary>
    /// For a kinematic body: notice static colliders and other kinematic bodies too (enter, stay and exit, solid
    /// or trigger), as a scripted mover such as a ferry must, without being stopped or pushed by them. Such
    /// notices carry no contact points. Dynamic bodies notice everything anyway.
    /// </summary>
    public bool FullContacts { get; set; }

    /// <summary>Contacts cannot turn the body; <see cref="MoveRotation"/> still does.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body is not null) Body.FixedRotation = value;
        }
    }

    /// <summary>The body's place in the world. During a physics step: where it was before this step's move. Setting it moves the body at once.</summary>
    public Vector2 Position
    {
        get => Body is null ? ObjectPosition() : CurrentPosition;
        set => Teleport(value, Rotation);
    }

    /// <summary>The body's heading in degrees, counter-clockwise. Setting it turns the body at once.</summary>
    public float Rotation
    {
        get => Body is null ? Transform.Rotation : CurrentRotation;
        set => Teleport(Position, value);
    }

    /// <summary>Moves the body to <paramref name="position"/> in the coming physics step; solid colliders on the way stop it.</summary>
    public void MovePosition(Vector2 position)
    {
        targetPosition = position;
        movePending = true;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> in the coming physics step, the short way round.</summary>
    public void MoveRotation(float degrees)
    {
        targetRotation = degrees;
        turnPending = true;
    }

    protected override void OnEnable() => PhysicsWorld2D.Of(Engine).AddBody(this);

    protected override void OnDisable() => World?.RemoveBody(this);

    internal Vector2 ObjectPosition()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private void Teleport(Vector2 position, float degrees)
    {
        if (World is null || Body is null)
        {
            // Not simulated (not awake yet, switched off or static): the object moves, and its static colliders follow.
            Transform.Position = new Vector3(position, Transform.Position.Z);
            Transform.Rotation = degrees;
            return;
        }
        Body.SetTransform(position.ToAether(), degrees * AetherMath.DegreesToRadians);
        CurrentPosition = position;
        CurrentRotation = degrees;
        World.WriteTransform(this);
    }

    /// <summary>Turns the pending requests into the velocities that reach them in one step of <paramref name="dt"/>.</summary>
    internal void BeginStep(float dt)
    {
        var body = Body!;
        startPosition = body.Position;
        startAngle = body.Rotation;
        if (!movePending && !turnPending)
        {
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
            return;
        }
        float turn = turnPending ? AetherMath.WrapDegrees(targetRotation - CurrentRotation) * AetherMath.DegreesToRadians : 0f;
        float endAngle = startAngle + turn;
        // The library moves the centre of mass, so aim it where it will sit once the body has turned.
        var endTurn = Complex.FromAngle(endAngle);
        var centre = body.WorldCenter;
        // A turn alone keeps the object's origin in place, not its centre of mass.
        if (!movePending) targetPosition = CurrentPosition;
        movePending = true;
        var endCentre = targetPosition.ToAether() + Complex.Multiply(body.LocalCenter, ref endTurn);
        var shift = endCentre - centre;

        // One step simulates at most 2 units and a quarter turn; a longer request jumps the excess first.
        float excess = MathF.Max(shift.Length() / MaxShiftPerStep, MathF.Abs(turn) / MaxTurnPerStep);
        if (excess > 1f)
        {
            float jump = 1f - 1f / excess;
            var jumpTurn = Complex.FromAngle(startAngle + turn * jump);
            var jumpOrigin = centre + shift * jump - Complex.Multiply(body.LocalCenter, ref jumpTurn);
            body.SetTransformIgnoreContacts(ref jumpOrigin, startAngle + turn * jump);
            shift = endCentre - body.WorldCenter;
            turn = endAngle - body.Rotation;
        }
        body.LinearVelocity = shift * (1f / dt);
        body.AngularVelocity = turn / dt;
    }

    /// <summary>Clears the step's velocity, settles an unobstructed move exactly on its target and reports whether the body moved.</summary>
    internal bool EndStep()
    {
        var body = Body!;
        body.LinearVelocity = AVector2.Zero;
        body.AngularVelocity = 0f;
        AVector2 reached = body.Position;
        float reachedAngle = body.Rotation;

        Vector2 position = CurrentPosition;
        AVector2 settled = reached;
        if (movePending && IsNear(reached.X, targetPosition.X) && IsNear(reached.Y, targetPosition.Y))
        {
            position = targetPosition;
            settled = targetPosition.ToAether();
        }
        else if (reached != startPosition)
        {
            position = reached.ToXna();
        }

        float rotation = CurrentRotation;
        float settledAngle = reachedAngle;
        float reachedDegrees = reachedAngle * AetherMath.RadiansToDegrees;
        if (turnPending && MathF.Abs(AetherMath.WrapDegrees(reachedDegrees - targetRotation)) < 1e-4f)
        {
            rotation = targetRotation;
            settledAngle = targetRotation * AetherMath.DegreesToRadians;
        }
        else if (reachedAngle != startAngle)
        {
            rotation = reachedDegrees;
        }

        movePending = false;
        turnPending = false;
        if (settled != reached || settledAngle != reachedAngle) body.SetTransformIgnoreContacts(ref settled, settledAngle);

        bool moved = position != CurrentPosition || rotation != CurrentRotation;
        CurrentPosition = position;
        CurrentRotation = rotation;
        return moved;
    }

    internal void ApplySettings(Body body)
    {
        // The library's own continuous collision allocates on every check; bullets sweep themselves instead.
        body.IgnoreCCD = true;
        body.FixedRotation = freezeRotation;
        // Steered bodies must never sleep: a sleeping body misses contacts when it is moved.
        body.SleepingAllowed = false;
        body.IgnoreGravity = true;
    }

    // A few float steps of the coordinate: what one step of integration may leave over.
    private static bool IsNear(float reached, float target) => MathF.Abs(reached - target) <= 1e-5f + 1e-6f * MathF.Abs(target);
}
