using Icewake.Platform.Core;
using Icewake.Platform.Physics;

namespace Icewake.Game.Level;

/// <summary>
/// The layers the game's code itself needs, looked up by name once per layer set. Their numbers and which
/// pairs touch are content (physics-layers.yaml); obstacle layers come with the obstacle table.
/// </summary>
public sealed class GameLayers
{
    private static GameLayers? last;

    private readonly PhysicsLayers source;

    private GameLayers(PhysicsLayers layers)
    {
        source = layers;
        Ship = layers.Named("Ship");
    }

    /// <summary>The player's ship.</summary>
    public int Ship { get; }

    public static GameLayers Of(Engine engine)
    {
        var layers = PhysicsWorld2D.Of(engine).Layers;
        var known = last;
        if (known is null || !ReferenceEquals(known.source, layers)) last = known = new GameLayers(layers);
        return known;
    }
}
