/*
 * Checks the built content against rules the game relies on and gathers the breaches as a list of
 * ContentExceptions, each pointing at a file and line. Run loads the physics layers first and
 * stops there if they are broken. It then checks the role templates, opens each scene of the build
 * list in a SceneSession and checks the behaviours found in it. While doing so it records which
 * level definition each level scene plays, and CheckWorlds compares the world files with that
 * record, so it has to run last.
 */
using System.Text.RegularExpressions;
using Icewake.Game;
using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Game.UI;
using Icewake.Platform.Content;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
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

    /// <summary>Behaviours the game reaches as the one of their kind: a second one in a scene is a mistake.</summary>
    private static readonly Type[] OneOfAKind = typeof(GameManager).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && IsSingleton(t))
        .Append(typeof(Icewake.Game.Audio.AudioController))
        .Distinct()
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// Compares generic definitions, since SingletonBehaviour&lt;A&gt; and
    /// SingletonBehaviour&lt;B&gt; are different types, and climbs the whole base chain so that
    /// indirect subclasses count too.
    /// </summary>
    private static bool IsSingleton(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(SingletonBehaviour<>)) return true;
        }
        return false;
    }

    public static List<ContentException> Run(ContentLibrary library)
    {
        var problems = new List<ContentException>();
        // Every scene is built with the layer matrix; a broken one is one problem, not one per scene.
        string layers = Path.Combine(library.Root, ContentLibrary.PhysicsLayersFile);
        try
        {
            if (File.Exists(layers)) PhysicsLayers.Load(layers);
        }
        catch (ContentException e)
        {
            return [e];
        }
        string buildListFile = Path.Combine(library.Root, ContentLibrary.BuildListFile);
        // Loaded outside any try block: a build list that throws here ends the whole check instead
        // of becoming an entry in the list.
        var buildList = library.LoadBuildList();
        var (scenesLine, entryLines) = BuildListLines(buildListFile);
        // Three scenes are still too few, as indexes 0 to 2 come before the first level. The
        // checks below go on with whatever scenes there are.
        if (buildList.Count <= FirstLevelIndex)
        {
            problems.Add(new ContentException(buildListFile, scenesLine, 1,
                $"the build list holds {buildList.Count} scene{(buildList.Count == 1 ? "" : "s")}; the game needs the start-up, intro and main menu scenes and at least one level"));
        }
        foreach (var (template, needs) in RoleTemplates) CheckTemplate(library, template, needs, problems);

        // Holds an entry only for level scenes that opened, with null where the scene names no
        // definition. CheckWorlds makes no comparison in either case.
        var levelDataByIndex = new Dictionary<int, string?>();
        for (int index = 0; index < buildList.Count; index++)
        {
            string? file = buildList[index].Source.Path;
            if (file is null) continue;
            try
            {
                using var session = SceneSession.Open(library.Root, file);
                var engine = session.Engine;
                foreach (var kind in OneOfAKind)
                {
                    // IsInstanceOfType also counts subclasses. Zero is accepted here because this
                    // rule covers the menu scenes too; Once is what demands exactly one in levels.
                    int count = engine.FindObjectsOfType<Behaviour>().Count(kind.IsInstanceOfType);
                    if (count > 1) problems.Add(new ContentException(file, 1, 1, $"a scene holds at most one {kind.Name}; this one holds {count}"));
                }
                foreach (var behaviour in engine.FindObjectsOfType<Behaviour>())
                {
                    if (behaviour is IAuthoredCheck check && check.AuthoredProblem() is { } problem) problems.Add(new ContentException(file, 1, 1, problem));
                }
                int managers = engine.CountObjectsOfType<GameManager>();
                // A GameManager is what marks a scene as a level, so one at index 0, 1 or 2 is
                // reported at its build list entry. The level rules are then skipped, as these
                // scenes need none of those behaviours.
                if (index < FirstLevelIndex)
                {
                    if (managers > 0)
                    {
                        problems.Add(new ContentException(buildListFile, entryLines.ElementAtOrDefault(index), 5,
                            $"build index {index} is kept for the start-up, intro and menu scenes, but '{library.RelativePath(file)}' is a level"));
                    }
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
            problems.Add(new ContentException(file, 1, 1, $"a level holds one {role} ({typeof(T).Name}); this one holds {count}"));
    }

    /// <summary>
    /// Builds the template in an engine of its own and looks for the needed behaviour on the root
    /// and its children, inactive ones included. A template file that does not exist is passed over
    /// without a problem.
    /// </summary>
    private static void CheckTemplate(ContentLibrary library, string relative, Type needs, List<ContentException> problems)
    {
        string full = Path.Combine(library.Root, relative);
        if (!File.Exists(full)) return;
        // Read before the new engine is made, so that the finally block can make the caller's
        // engine current again, whether or not the template could be created.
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

    /// <summary>Worlds hold ten levels each: level j (from 0) of world w (from 0, in file order) is level 10w + j + 1, played by build index 10w + j + 3.</summary>
    private static void CheckWorlds(ContentLibrary library, BuildList buildList, Dictionary<int, string?> levelDataByIndex, List<ContentException> problems)
    {
        string folder = Path.Combine(library.Root, "data", "worlds");
        if (!Directory.Exists(folder)) return;
        // Sorts by the first number in the file name, so world-2 comes before world-10 where plain
        // text order would reverse them. Names without a number, or with one too large for an int,
        // go last, and ties fall back to ordinal path order.
        var worlds = Directory.EnumerateFiles(folder, "*" + ContentLibrary.AssetSuffix)
            .OrderBy(f => WorldNumber().Match(Path.GetFileName(f)) is { Success: true } m && int.TryParse(m.Value, out int n) ? n : int.MaxValue)
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToList();
        for (int w = 0; w < worlds.Count; w++)
        {
            var document = DocReader.ReadFile(worlds[w], keepLayout: false);
            // A file without a levels list is skipped but keeps its place in the order, so later
            // worlds do not shift.
            if (document.Root is not DocMap root || root.Entries.Count == 0 || root.Entries[0].Value is not DocMap fields || fields["levels"] is not DocList levels) continue;
            for (int j = 0; j < levels.Items.Count; j++)
            {
                var entry = levels.Items[j];
                // The file's position counts, not the number in its name. The third entry of the
                // second file has w = 1 and j = 2, which gives level 13 at build index 15.
                int level = 10 * w + j + 1;
                int index = level + FirstLevelIndex - 1;
                string written = (entry as DocScalar)?.Value ?? "";
                // Tested first because an entry past the tenth would compute to a level number
                // that belongs to the next world.
                if (j >= 10)
                {
                    problems.Add(entry.Problem($"a world holds ten levels; '{written}' is an eleventh"));
                }
                else if (index >= buildList.Count)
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

    /// <summary>The line of the 'scenes' list and of each of its entries, by build index.</summary>
    private static (int Scenes, List<int> Entries) BuildListLines(string buildListFile)
    {
        var document = DocReader.ReadFile(buildListFile, keepLayout: false);
        if (document.Root is not DocMap map || map["scenes"] is not DocList scenes) return (1, []);
        return (scenes.Line, scenes.Items.Select(i => i.Line).ToList());
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex WorldNumber();
}
