using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void OverlapCircleFindsCollidersOnTheMaskedLayersWithinReach()
    {
        using var engine = new Engine();
        var world = PhysicsWorld2D.Of(engine);
        var near = PhysicsTestScene.Box(engine, "near iceberg", new Vector2(2.9f, 0), Vector2.One, PhysicsLayers.Iceberg, trigger: true);
        PhysicsTestScene.Box(engine, "far iceberg", new Vector2(3.6f, 0), Vector2.One, PhysicsLayers.Iceberg, trigger: true);
        PhysicsTestScene.Box(engine, "rock", new Vector2(0, 1), Vector2.One, PhysicsLayers.Rock);
        var results = new List<Collider2D>();

        int found = world.OverlapCircleAll(Vector2.Zero, 2.5f, results, world.Layers.MaskOf("Iceberg"));

        Assert.Equal(1, found);
        Assert.Same(near.GetComponent<Collider2D>(), results[0]);
        Assert.Equal("rock", world.OverlapCircle(Vector2.Zero, 2.5f, world.Layers.MaskOf("Rock"))?.Name);
        Assert.Equal(2, world.OverlapCircleAll(Vector2.Zero, 2.5f, results));
        Assert.Null(world.OverlapCircle(new Vector2(0, -5), 1f));
    }
}
