using Icewake.Game.Objects;
using Icewake.Platform.Core;

namespace Icewake.Game.Level;

/// <summary>
/// Authoring commands for a level scene, kept on the level controller's object. Nothing in the game calls
/// them; the content tool runs them on a loaded scene and writes the results back to the files.
/// </summary>
public sealed class SceneUtility : Behaviour
{
    /// <summary>Gathers the scene's loose top-level objects under the finish line's parent, keeping their place in the world.</summary>
    /// <returns>The objects moved, in scene order.</returns>
    public List<GameObject> FixLevelHierarchy()
    {
        var moved = new List<GameObject>();
        var root = Engine.FindObjectOfType<FinishLine>()?.Transform.Parent;
        if (root is null) return moved;
        var border = Engine.FindObjectOfType<LevelBorder>()?.GameObject;
        foreach (var top in Engine.Scenes.ActiveScene.RootObjects.ToArray())
        {
            if (top == border || top == GameObject || top == root.GameObject) continue;
            top.Transform.SetParent(root, keepWorldPlace: true);
            moved.Add(top);
        }
        return moved;
    }

    /// <summary>Writes the scene's rescue counts into the level's definition; false when it has none.</summary>
    public bool UpdateLevelData()
    {
        var levelData = GetComponent<GameManager>()?.levelData;
        if (levelData is null) return false;
        levelData.sosRescues = Engine.CountObjectsOfType<SosShipPickup>();
        levelData.mobRescues = Engine.CountObjectsOfType<MobPickup>();
        levelData.animalRescues = Engine.CountObjectsOfType<AnimalPickup>();
        return true;
    }
}
