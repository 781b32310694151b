using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Objects;

/// <summary>
/// A level in miniature: HUD, level controller and the player's ship at the origin heading up the course
/// (+y) at a constant <see cref="Speed"/>, with a crash effect and a follower template. Obstacles and targets
/// are static colliders placed ahead of it.
/// </summary>
internal sealed class ShipScene
{
    public const float Speed = 5.5f;

    /// <summary>Where the follower template puts a new follower, well off the ship's track.</summary>
    public static readonly Vector2 FollowerSpawn = new(0, -30);

    public ShipScene(Engine engine, Action<PlayerController>? configure = null, Collider2D? hull = null)
    {
        Engine = engine;
        GameContent.InstallLayers(engine);
        Hud = new HudFixture(engine);
        engine.BeginConstruction();
        Ship = engine.CreateObject("Ship");
        Ship.Layer = GameContent.Layer("Ship");
        Body = (Rigidbody2D)Ship.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Dynamic, IsBullet = true });
        Ship.AddComponent(hull ?? new CircleCollider2D { Radius = 0.5f });
        var crash = engine.CreateObject("Crash", Ship.Transform);
        crash.SetActive(false);
        Crash = (ParticleSystem)crash.AddComponent(new ParticleSystem
        {
            looping = false, emissionRate = 0, burstCount = 20, startLifetime = 10, startSpeed = 3, spreadAngle = 360, useUnscaledTime = true,
        });
        BowEffect = engine.CreateObject("Bow hit");
        BowEffect.SetActive(false);
        // No acceleration either way: the ship holds its top speed, so travel per step is known.
        Controller = Ship.AddComponent<PlayerController>()
            .With("rb2d", Body)
            .With("maxMoveSpeed", Speed)
            .With("acceleration", 0f)
            .With("deceleration", 0f)
            .With("collisionParticles", crash)
            .With("diamondBowHitEffect", BowEffect)
            .With("obstacles", GameContent.Obstacles)
            .With("followerTemplate", new CodeTemplate("Follower", MakeFollower));
        configure?.Invoke(Controller);
        engine.EndConstruction();
        Manager = engine.Spawn<GameManager>("GameManager");
        engine.Tick(); // start step: the level becomes active
    }

    public Engine Engine { get; }

    public HudFixture Hud { get; }

    public GameObject Ship { get; }

    public Rigidbody2D Body { get; }

    public PlayerController Controller { get; }

    public GameManager Manager { get; }

    public ParticleSystem Crash { get; }

    public GameObject BowEffect { get; }

    public List<AudioController.Effect> Sounds => AudioController.Instance.PlayedEffects;

    /// <summary>A static box collider on <paramref name="layer"/>.</summary>
    public GameObject Box(string name, string layer, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var box = Engine.CreateObject(name);
        box.Layer = GameContent.Layer(layer);
        box.Transform.Position = new Vector3(centre, 0);
        box.AddComponent(new BoxCollider2D { Size = size, IsTrigger = trigger });
        return box;
    }

    /// <summary>A rock-like wall across the course whose lower face is at y = 1.5, two units ahead of the ship's bow.</summary>
    public GameObject WallAhead(string layer) => Box("Wall on " + layer, layer, new Vector2(0, 2), new Vector2(6, 1));

    /// <summary>Runs one physics step (ticking as many frames as it takes); false when the game is frozen.</summary>
    public bool Step()
    {
        if (Engine.Time.TimeScale == 0) return false;
        int target = Engine.Time.PhysicsStepCount + 1;
        while (Engine.Time.PhysicsStepCount < target) Engine.Tick();
        return true;
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count && Step(); i++)
        {
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails the test if it does not within <paramref name="maxSteps"/>.</summary>
    public void StepUntil(Func<bool> done, int maxSteps = 400)
    {
        for (int i = 0; i < maxSteps && !done(); i++)
        {
            if (!Step()) break;
        }
        Assert.True(done(), "the awaited state was not reached");
    }

    public void Arm(Pickup power)
    {
        Controller.PickupCollected(power);
        Sounds.Clear();
    }

    public static Shield Shield() => new() { type = PickupType.Shield, effectDuration = 10 };

    public static DiamondBow DiamondBow() => new() { type = PickupType.DiamondBow, effectDuration = 10 };

    private static GameObject MakeFollower(Engine engine, Transform? parent)
    {
        var follower = engine.CreateObject("Follower", parent);
        follower.Layer = GameContent.Layer("Follower");
        follower.Transform.Position = new Vector3(FollowerSpawn, 0);
        follower.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        follower.AddComponent(new CircleCollider2D { Radius = 0.3f });
        return follower;
    }
}
