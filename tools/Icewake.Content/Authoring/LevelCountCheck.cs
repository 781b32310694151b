/*
 * Compares the rescue targets placed in each level scene with the counts stored in its level
 * definition. Run opens the scenes of the build list one after another, counts the three kinds of
 * pickup in the woken scene and returns a problem for each scene that disagrees. It only reports;
 * the update-level-data command rewrites the counts.
 */
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Content;
using Icewake.Platform.Scenes;

namespace Icewake.Content.Authoring;

/// <summary>
/// The menu's diamond totals come from the level definitions, play from the scenes: each level scene's
/// rescue targets must agree with its definition's counts.
/// </summary>
internal static class LevelCountCheck
{
    public static List<ContentException> Run(ContentLibrary library)
    {
        var problems = new List<ContentException>();
        var buildList = library.LoadBuildList();
        // Starts at the first level, the same index as GameRulesCheck.FirstLevelIndex; the two
        // must change together.
        for (int index = 3; index < buildList.Count; index++)
        {
            string? file = buildList[index].Source.Path;
            if (file is null) continue;
            try
            {
                using var session = SceneSession.Open(library.Root, file);
                var manager = session.Engine.FindObjectOfType<GameManager>();
                var data = manager?.levelData;
                // Covers both a scene without a GameManager and one whose GameManager has no
                // levelData.
                if (data is null)
                {
                    problems.Add(new ContentException(file, 1, 1, "the level has no level controller with a levelData definition"));
                    continue;
                }
                var engine = session.Engine;
                int sos = engine.CountObjectsOfType<SosShipPickup>(), mob = engine.CountObjectsOfType<MobPickup>(), animals = engine.CountObjectsOfType<AnimalPickup>();
                if (sos != data.sosRescues || mob != data.mobRescues || animals != data.animalRescues)
                {
                    problems.Add(new ContentException(file, 1, 1,
                        $"the scene holds {sos} ships in distress, {mob} people overboard and {animals} animals, but {data.ContentPath} says " +
                        $"{data.sosRescues}, {data.mobRescues} and {data.animalRescues}; run update-level-data on the scene"));
                }
            }
            catch (ContentException e)
            {
                // A scene that cannot be opened becomes one problem and the loop goes on.
                problems.Add(e);
            }
        }
        return problems;
    }
}
