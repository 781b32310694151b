/*
 * Checks that ValidateCommand.Check passes the shipped content and reports a given breakage at the
 * right file and line. The constructor copies the shipped content folder into a fresh temporary
 * one, a test edits that copy and runs the check on it, and Dispose deletes it. xUnit builds a new
 * instance for each theory row, so one row's damage does not reach the next. The rows of
 * BrokenContent go through one shared theory, while a breakage that is blamed on a file other than
 * the edited one has a test of its own.
 */
using Icewake.Content.Art;
using Icewake.Content.Commands;

namespace Icewake.Content.Tests;

/// <summary>Validate refuses content the game cannot run, naming the file and line to mend.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ValidateRulesTests : IDisposable
{
    /// <summary>
    /// Worked out once for the class. With no content folder found the static initialiser throws,
    /// which fails the tests instead of letting them run on an empty copy.
    /// </summary>
    private static readonly string Shipped = Path.Combine(
        RenderArtCommand.FindRepoRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test's folder"), "content");

    /// <summary>
    /// Field initialisers run before the constructor body, so the path is ready when CopyFolder
    /// fills it. Only the outer temporary folder exists at this point; the copy creates the inner
    /// one.
    /// </summary>
    private readonly string root = Path.Combine(Directory.CreateTempSubdirectory("icewake-validate-").FullName, "content");

    public ValidateRulesTests() => CopyFolder(Shipped, root);

    /// <summary>
    /// The parent of root is the folder CreateTempSubdirectory made, so deleting root alone would
    /// leave an empty folder behind after each test.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);

    /// <summary>
    /// File, text to replace, its replacement, and what the report must say. Line 0 is the file as a whole, a
    /// positive line is that line, and -1 - n is n lines below where the replaced text began (so shipped content
    /// can grow above it).
    /// </summary>
    public static TheoryData<string, string, string, int, string> BrokenContent => new()
    {
        { "templates/finish-line.template.yaml", "      - FinishLine\n", "", 1, "holds none" },
        { "scenes/level-01.scene.yaml", "levelWidthInScreens: 1.1875", "levelWidthInScreens: 3.4e39", -1, "too large for a float" },
        { "data/levels/level-02.asset.yaml", "sosRescues: 1", "sosRescues: -1", 4, "must be from 0 to 1000" },
        // A course this long would be decorated band by band without end.
        { "scenes/level-01.scene.yaml", "position: [0, 110]", "position: [0, 99999999999]", -1, "'position' parts must lie within ±100000" },
        { "templates/ice-texture.template.yaml", "iceCrackDensity: 2.2", "iceCrackDensity: 99999999999", -1, "must be from 0 to 100" },
        { "templates/ship.template.yaml", "emissionRate: 3.5", "emissionRate: -1", -1, "must be from 0" },
        { "templates/ship.template.yaml", "startSize: 0.45", "startSize: -1", -1, "must be from 0" },
        {
            "build-list.yaml",
            "  - scenes/intro.scene.yaml\n  - scenes/main-menu.scene.yaml\n"
            + string.Concat(Enumerable.Range(1, 50).Select(n => $"  - scenes/level-{n:00}.scene.yaml\n")),
            "", 3, "holds 1 scene"
        },
        {
            "data/worlds/world-5.asset.yaml",
            "    - data/levels/level-50.asset.yaml\n",
            "    - data/levels/level-50.asset.yaml\n    - data/levels/level-50.asset.yaml\n", -2, "a world holds ten levels; 'data/levels/level-50.asset.yaml' is an eleventh"
        },
        {
            "data/worlds/world-1.asset.yaml",
            "    - data/levels/level-02.asset.yaml\n    - data/levels/level-03.asset.yaml\n",
            "    - data/levels/level-03.asset.yaml\n    - data/levels/level-02.asset.yaml\n", -1, "build index 4 plays 'data/levels/level-02.asset.yaml'"
        },
        // A script short of a screen would be met by the player as a level whose tutorial never shows.
        { "scenes/level-01.scene.yaml", "            - { ref: \"Tutorial/Canvas/Ready\" }\n", "", 1, "Tutorial on 'Tutorial' needs 3 waypoints and 5 screens but has 3 and 4" },
        { "scenes/startup.scene.yaml", "objects:\n", "objects:\n  - template: \"resources/Audio Controller.template.yaml\"\n", 1, "at most one AudioController; this one holds 2" },
        // A hair-thin edge of the ice trail was cut into tiles without end.
        { "scenes/level-01.scene.yaml", "edgeWidth: 0.3", "edgeWidth: -0.3", -1, "SplineShape.edgeWidth must be from 0 to 100" },
        { "scenes/level-02.scene.yaml", "objects:\n", "objects:\n  - template: templates/finish-line.template.yaml\n", 1, "one finish line (FinishLine); this one holds 2" },
    };

    /// <summary>
    /// Exactly one problem must contain the row's text. Other problems may stand beside it, because
    /// the filter looks at that phrase and not at the length of the report.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_the_game_cannot_run_is_refused_at_its_place(string file, string find, string replace, int line, string expected)
    {
        string path = Path.Combine(root, file);
        string text = File.ReadAllText(path);
        // Without this, a row whose text no longer matches the shipped content would replace
        // nothing, and the failure would look like a missing rule.
        Assert.Contains(find, text);
        // Counted in the unedited text, up to the first match. With four line feeds before it, -1
        // gives 4 + 1 + 0 = 5, the line of the match, and -2 gives 4 + 1 + 1 = 6, the line below,
        // where the world-5 row adds its duplicate.
        if (line < 0) line = text[..text.IndexOf(find, StringComparison.Ordinal)].Count(c => c == '\n') + 1 + (-1 - line);
        // Replace changes every match, while a negative line was worked out from the first, so
        // such a row needs text that picks out one place.
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        var report = ValidateCommand.Check(root);

        var problem = Assert.Single(report.Problems, p => p.Problem.Contains(expected, StringComparison.Ordinal));
        Assert.Equal(path, problem.File);
        Assert.Equal(line, problem.Line);
    }

    /// <summary>
    /// The build list is edited but the world file must be blamed, since it still lists the level
    /// that lost its scene.
    /// </summary>
    [Fact]
    public void A_world_listing_a_level_the_build_list_does_not_reach_is_refused_at_that_line()
    {
        string buildList = Path.Combine(root, "build-list.yaml"), world = Path.Combine(root, "data", "worlds", "world-5.asset.yaml");
        File.WriteAllText(buildList, File.ReadAllText(buildList).Replace("  - scenes/level-50.scene.yaml\n", "", StringComparison.Ordinal));
        int line = File.ReadAllLines(world).ToList().FindIndex(l => l.Contains("level-50.asset.yaml", StringComparison.Ordinal)) + 1;

        var problem = Assert.Single(ValidateCommand.Check(root).Problems, p => p.Problem.Contains("has no scene", StringComparison.Ordinal));
        Assert.Equal(world, problem.File);
        Assert.Equal(line, problem.Line);
        Assert.Contains("level 50 ('data/levels/level-50.asset.yaml')", problem.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_behaviour_that_refuses_its_fields_as_the_scene_wakes_is_a_problem_not_a_crash()
    {
        // A second collectable behaviour with no power-up set throws as the level's objects wake.
        string path = Path.Combine(root, "templates/powerup-ice-drop.template.yaml");
        // The doubled header leaves the first entry without fields, and the fields that followed
        // now belong to the second.
        File.WriteAllText(path, File.ReadAllText(path).Replace("      - PickupController:\n", "      - PickupController:\n      - PickupController:\n", StringComparison.Ordinal));

        var report = ValidateCommand.Check(root);

        // Each level that places the collectable says so.
        Assert.NotEmpty(report.Problems);
        // Assert.All passes on an empty list, so the check before it is what proves that the edit
        // was noticed. The blame falls on the scene being loaded, not on the edited template.
        Assert.All(report.Problems, problem =>
        {
            Assert.EndsWith(".scene.yaml", problem.File);
            Assert.Equal(1, problem.Line);
            Assert.StartsWith("the scene fails as it loads: InvalidOperationException: the collectable", problem.Problem);
            Assert.Contains("grants no power-up", problem.Problem);
        });
    }

    [Fact]
    public void The_shipped_content_passes()
    {
        var report = ValidateCommand.Check(root);
        // Selecting the messages makes a failure print what was reported.
        Assert.Empty(report.Problems.Select(p => p.Message));
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create the folder it writes into.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        // This overload of File.Copy throws when the target exists, so the destination must start
        // without these files.
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
