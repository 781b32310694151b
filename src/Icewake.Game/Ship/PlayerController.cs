using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Ship;

/// <summary>
/// The player's ship: it sails forward along its heading at a speed that chases the throttle, turns toward
/// the steering target within limits and away from the course edges, and leaves a track its convoy follows.
/// Contacts with obstacles live in PlayerController.Collisions.cs, the convoy in PlayerController.Convoy.cs.
/// </summary>
public sealed partial class PlayerController : SingletonBehaviour<PlayerController>
{
    /// <summary>Steering target factor, −1 … 1; 0 is straight ahead. The joystick writes it directly.</summary>
    public float turnInputThisTick;

    [Authored] private Rigidbody2D? rb2d;
    [Authored] private float turnSpeed = 90f;
    [Authored] private float maxTurnAngle = 35f;
    [Authored] private float maxMoveSpeed = 6f;
    [Authored] private float minMoveSpeed = 1.5f;
    [Authored] private float acceleration = 4f;
    [Authored] private float deceleration = 3f;
    [Authored] private EffectObject[] effectObjects = Array.Empty<EffectObject>();
    [Authored] private IObjectTemplate? followerTemplate;
    [Authored] private ParticleSystem? smokeParticles;
    [Authored] private Color smokeLightColor = new(240, 244, 248, 200);
    [Authored] private Color smokeDarkColor = new(150, 160, 172, 210);
    [Authored] private Color smokeAccelerateDarkColor = new(70, 76, 86, 220);
    [Authored] private GameObject? collisionParticles;
    [Authored] private GameObject? diamondBowHitEffect;

    private MinMaxGradient startColorNormal;
    private MinMaxGradient startColorAccelerate;
    private float currentSpeed;
    private float maxSpeed;
    private LevelBorder? border;

    /// <summary>Throttle target factor, 0 … 1; the joystick rests at 0.5.</summary>
    public float targetSpeedFactor = 0.5f;

    /// <summary>The running power-ups, in the order they were collected.</summary>
    public List<Pickup> activeEffects = new();

    /// <summary>Obstacles are ignored; set by the developer mode, cleared by the main menu.</summary>
    public static bool CheatMode { get; set; }

    internal float CurrentSpeed => currentSpeed;

    internal float MaxSpeed => maxSpeed;

    internal Rigidbody2D Body => rb2d ?? throw new InvalidOperationException($"'{Name}' has no rigid body set in rb2d");

    public void Turn(float targetRotationFactor) => turnInputThisTick = targetRotationFactor;

    public void Accelerate(float targetSpeedFactor)
    {
        this.targetSpeedFactor = targetSpeedFactor;
        AudioController.Instance.UpdateSnowEngine(targetSpeedFactor);
    }

    public void SetMaxSpeed(float newMaxSpeed) => maxSpeed = newMaxSpeed;

    public void ResetMaxSpeed() => maxSpeed = maxMoveSpeed;

    public bool IsEffectActive(PickupType type)
    {
        foreach (var effect in activeEffects)
        {
            if (effect.type == type) return true;
        }
        return false;
    }

    protected override void Awake()
    {
        SetInstance();
        border = Transform.Parent?.GameObject.GetComponent<LevelBorder>();
        if (minMoveSpeed > maxMoveSpeed) minMoveSpeed = maxMoveSpeed;
        startColorAccelerate = new MinMaxGradient(smokeDarkColor, smokeAccelerateDarkColor);
        startColorNormal = new MinMaxGradient(smokeLightColor, smokeDarkColor);
    }

    protected override void Start()
    {
        currentSpeed = maxMoveSpeed;
        maxSpeed = maxMoveSpeed;
        waypoints = new List<Waypoint>(MaxWaypoints);
        PrepareFollowers();
        followers = new List<Rigidbody2D>(spareFollowers.Count);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        for (int i = activeEffects.Count - 1; i >= 0; i--) activeEffects[i].Tick(this);

        if (currentSpeed < targetSpeedFactor * maxSpeed)
        {
            SetSmoke(startColorAccelerate);
            currentSpeed = ClampSpeed(currentSpeed + acceleration * dt, true);
            SetSmokeRate(2f * maxSpeed);
        }
        else
        {
            SetSmoke(startColorNormal);
            currentSpeed = ClampSpeed(currentSpeed - deceleration * dt, false);
            SetSmokeRate(currentSpeed);
        }

        var body = Body;
        float rotation = body.Rotation;
        float target = turnInputThisTick * maxTurnAngle;
        float step = turnSpeed * dt;
        if (MathF.Abs(rotation - target) > step)
        {
            target = rotation - step * (rotation - target >= 0 ? 1f : -1f);
        }
        body.MoveRotation(LimitToEdges(target));

        // Forward is taken before this step's turn applies: the body still reports its old rotation.
        float v = colliding || icebergColliding ? -1f : currentSpeed;
        body.MovePosition(body.Position + Forward(rotation) * v * dt);

        ConvoyStep(dt);
    }

    /// <summary>Keeps the heading inside ±maxTurnAngle, and turns the ship away when it nears a course edge.</summary>
    private float LimitToEdges(float target)
    {
        float x = Transform.Position.X - (Transform.Parent?.Position.X ?? 0f);
        float w = border?.LevelWidth ?? float.PositiveInfinity;
        float lower, upper;
        if (w - x < 2f)
        {
            lower = -maxTurnAngle * (w - x - 1f);
            upper = maxTurnAngle;
        }
        else
        {
            lower = -maxTurnAngle;
            upper = x + w < 2f ? maxTurnAngle * (x + w - 1f) : maxTurnAngle;
        }
        return target < lower ? lower : target > upper ? upper : target;
    }

    private float ClampSpeed(float speed, bool accelerating)
    {
        float lower = minMoveSpeed;
        float upper = accelerating ? maxSpeed * targetSpeedFactor : maxSpeed;
        if (speed < lower) return lower;
        return speed > upper ? upper : speed;
    }

    private void SetSmoke(MinMaxGradient colours)
    {
        if (smokeParticles is null) return;
        var main = smokeParticles.Main;
        main.StartColor = colours;
    }

    private void SetSmokeRate(float rate)
    {
        if (smokeParticles is null) return;
        var emission = smokeParticles.Emission;
        emission.RateOverTime = rate;
    }

    /// <summary>The ship's forward (local up) direction at a heading in degrees; 0 is straight up the course.</summary>
    internal static Vector2 Forward(float degrees)
    {
        float r = MathHelper.ToRadians(degrees);
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }
}
