using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Ship;

/// <summary>
/// A level's root (course centre line, LevelBorder, camera child) with the ship sailing on it, built as a
/// scene load would. The centre line is off the world origin so that offsets from it are what counts.
/// </summary>
internal sealed class CourseFixture
{
    public const float CentreX = 10f;

    public CourseFixture(Engine engine, float widthInScreens = 1.5f, float cameraSize = 8f, Vector2 shipOffset = default,
        Action<PlayerController>? ship = null)
    {
        Engine = engine;
        engine.BeginConstruction();
        Root = engine.CreateObject("Level");
        Root.Transform.Position = new Vector3(CentreX, 0, 0);
        Camera = engine.CreateObject("Camera", Root.Transform).AddComponent<Camera>();
        Camera.orthographicSize = cameraSize;
        Border = Root.AddComponent<LevelBorder>();
        Border.levelWidthInScreens = widthInScreens;
        Border.mainCamera = Camera;

        var shipObject = engine.CreateObject("Ship", Root.Transform);
        shipObject.Transform.LocalPosition = new Vector3(shipOffset, 0);
        Body = shipObject.AddComponent<Rigidbody2D>();
        shipObject.AddComponent(new CircleCollider2D { Radius = 0.5f });
        Smoke = shipObject.AddComponent<ParticleSystem>();
        Ship = shipObject.AddComponent<PlayerController>().With("rb2d", Body).With("smokeParticles", Smoke);
        ship?.Invoke(Ship);
        engine.EndConstruction();
    }

    public Engine Engine { get; }

    public GameObject Root { get; }

    public Camera Camera { get; }

    public LevelBorder Border { get; }

    public PlayerController Ship { get; }

    public Rigidbody2D Body { get; }

    public ParticleSystem Smoke { get; }

    /// <summary>The ship's offset from the course centre line.</summary>
    public Vector2 ShipOffset => Body.Position - new Vector2(CentreX, 0);

    /// <summary>Ticks frames until <paramref name="steps"/> more physics steps have run.</summary>
    public void RunSteps(int steps)
    {
        int target = Engine.Time.PhysicsStepCount + steps;
        while (Engine.Time.PhysicsStepCount < target) Engine.Tick();
    }
}
