using System.Text.RegularExpressions;
using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Game.UI;
using Icewake.Platform.Content;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Content.Authoring;

/// <summary>
/// What the game needs beyond files that read cleanly: a build list with its start-up, intro and menu
/// scenes ahead of the levels, every level scene holding each of the level's one-of-a-kind behaviours
/// once, the role templates holding the behaviour the game looks for in them, and worlds that list only
/// levels the build list has a scene for, in build order.
/// </summary>
internal static partial class GameRulesCheck
{
    /// <summary>Scenes before the first level: start-up, intro, main menu.</summary>
    public const int FirstLevelIndex = 3;

    /// <summary>Templates the game places by role, and the behaviour each must hold.</summary>
    private static readonly (string Template, Type Needs)[] RoleTemplates =
    [
        ("templates/finish-line.template.yaml", typeof(FinishLine)),
        ("templates/ship.template.yaml", typeof(PlayerController)),
        ("templates/level-ui.template.yaml", typeof(GameManager)),
        ("templates/level-ui.template.yaml", typeof(UIController)),
    ];

    public static List<ContentException> Run(ContentLibrary library)
    {
        var problems = new List<ContentException>();
        string buildListFile = Path.Combine(library.Root, ContentLibrary.BuildListFile);
        var buildList = library.LoadBuildList();
        if (buildList.Count <= FirstLevelIndex)
        {
            problems.Add(new ContentException(buildListFile, ScenesLine(buildListFile), 1,
                $"the build list holds {buildList.Count} scene{(buildList.Count == 1 ? "" : "s")}; the game needs the start-up, intro and main menu scenes and at least one level"));
        }
        foreach (var (template, needs) in RoleTemplates) CheckTemplate(library, template, needs, problems);

        var levelDataByIndex = new Dictionary<int, string?>();
        for (int index = 0; index < buildList.Count; index++)
        {
            string? file = buildList[index].Source.Path;
            if (file is null) continue;
            try
            {
                using var session = SceneSession.Open(library.Root, file);
                var engine = session.Engine;
                int managers = engine.CountObjectsOfType<GameManager>();
                if (index < FirstLevelIndex)
                {
                    if (managers > 0) problems.Add(new ContentException(file, 0, 0, $"build index {index} is kept for the start-up, intro and menu scenes, but this scene is a level"));
                    continue;
                }
                Once<GameManager>(engine, file, "level controller", problems);
                Once<PlayerController>(engine, file, "player's ship", problems);
                Once<UIController>(engine, file, "level interface", problems);
                Once<FinishLine>(engine, file, "finish line", problems);
                levelDataByIndex[index] = engine.FindObjectOfType<GameManager>()?.levelData?.ContentPath;
            }
            catch (ContentException e)
            {
                problems.Add(e);
            }
        }
        CheckWorlds(library, buildList, levelDataByIndex, problems);
        return problems;
    }

    private static void Once<T>(Engine engine, string file, string role, List<ContentException> problems) where T : class
    {
        int count = engine.CountObjectsOfType<T>();
        if (count != 1)
            problems.Add(new ContentException(file, 0, 0, $"a level holds one {role} ({typeof(T).Name}); this one holds {count}"));
    }

    private static void CheckTemplate(ContentLibrary library, string relative, Type needs, List<ContentException> problems)
    {
        string full = Path.Combine(library.Root, relative);
        if (!File.Exists(full)) return;
        var previous = Engine.CurrentOrNull;
        using var engine = new Engine();
        engine.BeginConstruction();
        try
        {
            var root = library.Template(full).Create(engine, null);
            var found = root.GetComponentsInChildren<Behaviour>(includeInactive: true).Any(needs.IsInstanceOfType);
            engine.DestroyNow(root);
            if (!found) problems.Add(new ContentException(full, 1, 1, $"the game places this template for its {needs.Name}, and it holds none"));
        }
        catch (ContentException e)
        {
            problems.Add(e);
        }
        finally
        {
            engine.EndConstruction();
            previous?.MakeCurrent();
        }
    }

    /// <summary>Level n of the game (worlds in file order, levels in list order) is played by build index n + 2.</summary>
    private static void CheckWorlds(ContentLibrary library, BuildList buildList, Dictionary<int, string?> levelDataByIndex, List<ContentException> problems)
    {
        string folder = Path.Combine(library.Root, "data", "worlds");
        if (!Directory.Exists(folder)) return;
        var worlds = Directory.EnumerateFiles(folder, "*" + ContentLibrary.AssetSuffix)
            .OrderBy(f => WorldNumber().Match(Path.GetFileName(f)) is { Success: true } m ? int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue)
            .ThenBy(f => f, StringComparer.Ordinal);
        int level = 0;
        foreach (string world in worlds)
        {
            var document = DocReader.ReadFile(world, keepLayout: false);
            if (document.Root is not DocMap root || root.Entries.Count == 0 || root.Entries[0].Value is not DocMap fields || fields["levels"] is not DocList levels) continue;
            foreach (var entry in levels.Items)
            {
                level++;
                int index = level + FirstLevelIndex - 1;
                string written = (entry as DocScalar)?.Value ?? "";
                if (index >= buildList.Count)
                {
                    problems.Add(entry.Problem($"level {level} ('{written}') has no scene: the build list ends at index {buildList.Count - 1}; list only the levels that are built"));
                }
                else if (levelDataByIndex.TryGetValue(index, out string? played) && played is not null && played != written)
                {
                    problems.Add(entry.Problem($"level {level} is '{written}', but build index {index} plays '{played}'"));
                }
            }
        }
    }

    private static int ScenesLine(string buildListFile)
    {
        try
        {
            return DocReader.ReadFile(buildListFile, keepLayout: false).Root is DocMap map && map["scenes"] is { } scenes ? scenes.Line : 1;
        }
        catch (ContentException)
        {
            return 1;
        }
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex WorldNumber();
}
