using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Physics;

/// <summary>Queries on the physics world of the engine running on this thread.</summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsWorld2D.AllLayers;

    public static PhysicsWorld2D World => PhysicsWorld2D.Of(Engine.Current);

    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers) => World.OverlapCircle(centre, radius, layerMask);

    public static int OverlapCircleAll(Vector2 centre, float radius, List<Collider2D> results, int layerMask = AllLayers) =>
        World.OverlapCircleAll(centre, radius, results, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => World.OverlapPoint(point, layerMask);

    /// <summary>The query mask of the named layers, e.g. <c>GetMask("Iceberg")</c>.</summary>
    public static int GetMask(params string[] layerNames) => World.Layers.MaskOf(layerNames);
}
