using Icewake.Game.Audio;
using Icewake.Platform.Content;
using Icewake.Platform.Physics;

namespace Icewake.Game.Ship;

/// <summary>What touching an obstacle of one layer costs, and what protects the ship from it.</summary>
public sealed class ObstacleKind
{
    public PhysicsLayer? layer;

    /// <summary>The lost level's message.</summary>
    public string message = "";

    public AudioController.Effect sound;

    /// <summary>Met as a trigger area that reports the ship's entry (icebergs), not as solid contact.</summary>
    public bool trigger;

    /// <summary>Under the shield the ship backs off instead of losing.</summary>
    public bool shieldProtects = true;

    /// <summary>The diamond bow breaks it (trigger kinds only: they hand themselves to the ship).</summary>
    public bool bowBreaks;
}

/// <summary>
/// The obstacle kinds by physics layer, authored in content (data/obstacles.asset.yaml): a new kind is a
/// row here, a layer in physics-layers.yaml and its art.
/// </summary>
public sealed class ObstacleTable : DataAsset
{
    public ObstacleKind[] obstacles = Array.Empty<ObstacleKind>();

    private ObstacleKind?[]? byLayer;

    /// <summary>The kind on <paramref name="layer"/>, or null when that layer is no obstacle.</summary>
    public ObstacleKind? On(int layer)
    {
        var table = byLayer ??= Index();
        return (uint)layer < (uint)table.Length ? table[layer] : null;
    }

    private ObstacleKind?[] Index()
    {
        var table = new ObstacleKind?[PhysicsLayers.Count];
        foreach (var kind in obstacles)
        {
            if (kind.layer is not { } layer) continue;
            if (table[layer.Number] is not null)
                throw new InvalidOperationException($"{this}: the layer {layer.Name} has two obstacle kinds");
            table[layer.Number] = kind;
        }
        return table;
    }
}
