/*
 * Checks the world's overlap queries against colliders placed straight into an engine. No test
 * ticks the engine, so a query has to see new colliders at their current transforms without a
 * physics step. One test covers reach and layer masks for circles, the other probes points in and
 * around each collider shape on a moved, turned and scaled object.
 */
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
        // A box one unit wide at x = 2.9 starts at 2.4, inside the 2.5 reach, though its centre is
        // outside. The one at 3.6 starts at 3.1 and is missed. Both are triggers, so the queries
        // must report triggers too.
        var near = PhysicsTestScene.Box(engine, "near iceberg", new Vector2(2.9f, 0), Vector2.One, TestLayers.Iceberg, trigger: true);
        PhysicsTestScene.Box(engine, "far iceberg", new Vector2(3.6f, 0), Vector2.One, TestLayers.Iceberg, trigger: true);
        PhysicsTestScene.Box(engine, "rock", new Vector2(0, 1), Vector2.One, TestLayers.Rock);
        var results = new List<Collider2D>();

        int found = world.OverlapCircleAll(Vector2.Zero, 2.5f, results, world.Layers.MaskOf("Iceberg"));

        Assert.Equal(1, found);
        Assert.Same(near.GetComponent<Collider2D>(), results[0]);
        Assert.Equal("rock", world.OverlapCircle(Vector2.Zero, 2.5f, world.Layers.MaskOf("Rock"))?.Name);
        // Without a mask all layers count, so the rock joins the near iceberg.
        Assert.Equal(2, world.OverlapCircleAll(Vector2.Zero, 2.5f, results));
        Assert.Null(world.OverlapCircle(new Vector2(0, -5), 1f));
    }

    /// <summary>
    /// The near misses rest on distance to a round centre. The circle probe lies (0.36, 0.36) from
    /// the centre, about 0.51 away against a radius of 0.5. The capsule's round end is centred at
    /// (0, 1), so (0.45, 1.45) is about 0.64 away.
    /// </summary>
    [Theory]
    // Probes in the object's own frame; the object stands at (10, 20), turned 90 degrees and scaled 2.
    [InlineData("box", 0.45f, -1.4f, true)]      // 1 x 2 around offset (0, -0.5)
    [InlineData("box", 0.55f, 0f, false)]
    [InlineData("box", 0f, 0.6f, false)]
    [InlineData("circle", 0.45f, -1f, true)]     // radius 0.5 around offset (0, -1)
    [InlineData("circle", 0.36f, -0.64f, false)] // inside its bounding box, outside the circle
    [InlineData("polygon", 1.5f, 0.5f, true)]    // an L: its foot
    [InlineData("polygon", 0.5f, 1.5f, true)]    // its upright
    [InlineData("polygon", 1.5f, 1.5f, false)]   // the corner it lacks
    [InlineData("capsule", 0f, 1.45f, true)]     // 1 x 3, round ends of radius 0.5
    [InlineData("capsule", 0.45f, 1.45f, false)] // beside a round end, inside its bounding box
    public void EachShapeFollowsItsObjectsPlaceTurnAndScale(string kind, float x, float y, bool inside)
    {
        using var engine = new Engine();
        var world = PhysicsWorld2D.Of(engine);
        var holder = engine.CreateObject("holder");
        holder.Transform.Position = new Vector3(10, 20, 0);
        holder.Transform.Rotation = 90f;
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        // The cast on the last arm gives the switch its common type, Behaviour. That arm also
        // takes any unlisted kind, so a misspelled one would be tested as a capsule.
        holder.AddComponent(kind switch
        {
            "box" => new BoxCollider2D { Size = new Vector2(1, 2), Offset = new Vector2(0, -0.5f) },
            "circle" => new CircleCollider2D { Radius = 0.5f, Offset = new Vector2(0, -1f) },
            "polygon" => new PolygonCollider2D { Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) } },
            _ => (Behaviour)new CapsuleCollider2D { Size = new Vector2(1, 3) },
        });

        var probe = holder.Transform.TransformPoint(new Vector3(x, y, 0));
        Assert.Equal(inside, world.OverlapPoint(new Vector2(probe.X, probe.Y)) is not null);
    }
}
