/*
 * Feeds broken scenes, templates and data assets to the loader and checks the ContentException
 * that comes back. Each row of test data carries a marker at the spot where the problem must be
 * reported; Unmark takes it out and turns its position into the expected line and column. The
 * clean text is written to a temporary content folder and loaded into a fresh engine. Afterwards
 * the tests look for leftovers, since a failed load must not leave objects behind, not even valid
 * ones listed before the broken part.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Tests.Content;

/// <summary>Each kind of broken content gives one message naming the file, the line and column, and the problem, and builds nothing.</summary>
public sealed class BadContentTests : IDisposable
{
    /// <summary>Marks where the problem must be reported; it is removed before the text is written.</summary>
    private const char Here = '¦';

    /// <summary>
    /// Valid on its own and placed ahead of the broken text. Its TestShip would be found in the
    /// engine if the loader built objects before it had checked the whole scene. It also gives the
    /// rows an object to refer to, and its four lines shift the expected line numbers.
    /// </summary>
    private const string Good = "objects:\n  - name: Good\n    components:\n      - TestShip: { count: 1 }\n";

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no case sees another's files.
    /// </summary>
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    public static TheoryData<string, string> SceneProblems => new()
    {
        { "  - name: Ship\n    components:\n      - ¦TestShp\n", "unknown behaviour class 'TestShp' (did you mean 'TestShip'?)" },
        { "  - name: Ship\n    components:\n      - ¦Twin\n", "'Twin' is ambiguous: it could be Icewake.Platform.Tests.Content.Twins.Port.Twin or Icewake.Platform.Tests.Content.Twins.Starboard.Twin; write the full name" },
        { "  - name: Ship\n    components:\n      - TestShip: { ¦cuont: 1 }\n", "TestShip has no field 'cuont' (did you mean 'count'?)" },
        { "  - name: Ship\n    components:\n      - TestShip: { count: ¦lots }\n", "TestShip.count needs a whole number, not 'lots'" },
        { "  - name: Ship\n    components:\n      - TestShip: { place: ¦[1, 2, 3, 4] }\n", "TestShip.place needs a vector [x, y] or [x, y, z], not a list" },
        { "  - name: Ship\n    components:\n      - TestShip: { mode: ¦sideways }\n", "TestShip.mode needs one of left, right, leftDown; 'sideways' is not a TestMode" },
        { "  - template: ¦templates/none.template.yaml\n", "'template' refers to 'templates/none.template.yaml', which does not exist" },
        { "  - name: Ship\n    components:\n      - TestShip: { level: ¦data/none.asset.yaml }\n", "TestShip.level refers to 'data/none.asset.yaml', which does not exist" },
        { "  - name: Ship\n    components:\n      - TestShip: { icon: ¦missing/ship }\n", "there is no sprite atlas 'missing'" },
        { "  - name: Ship\n    components:\n      - TestShip: { target: { ref: ¦Good/Nobody } }\n", "TestShip.target refers to 'Good/Nobody', but there is no object 'Nobody' that is a child of 'Good'" },
        { "  - name: Ship\n    components:\n      - TestShip: { camera: { ref: ¦Good } }\n", "TestShip.camera refers to 'Good', which has no TestCamera (it has TestShip)" },
        { "  - name: Ship\n    components:\n      - TestCamera\n      - TestCamera\n      - TestShip: { camera: { ref: ., index: ¦2 } }\n", "TestShip.camera: 'Ship' has 2 TestCamera behaviour(s), so index 2 is not one (0 to 1)" },
        { "  - name: Ship\n    components:\n      - TestCamera\n      - TestShip: { camera: { ref: ., index: ¦-1 } }\n", "TestShip.camera: 'index' needs a whole number from 0, not '-1'" },
        { "  - name: Ship\n    components:\n      - TestShip: { target: { ref: ., index: ¦0 } }\n", "TestShip.target: 'index' picks one of several behaviours, and this field wants an object" },
        { "  - name: Ship\n    id: ship\n  - name: Boat\n    id: ¦ship\n", "duplicate id 'ship': it is already used by 'Ship' at line 6" },
        { "  - name: Ship\n    components:\n      - TestShip: { level: ¦../outside.asset.yaml }\n", "path '../outside.asset.yaml' leaves the content folder" },
        { "  - template: ¦../../secrets.template.yaml\n", "path '../../secrets.template.yaml' leaves the content folder" },
        { "  - name: Ship\n    components:\n      - TestShip: { onClick: { target: { ref: Good }, method: ¦TestShip.Fly } }\n", "TestShip has no public method 'Fly'" },
        { "  - name: Ship\n    components:\n      - TestCamera\n      - TestShip: { onClick: { target: { ref: Ship }, method: ¦TestCamera.Count } }\n", "TestCamera.Count returns a value" },
        { "  - name: Ship\n    ¦colour: red\n", "unknown key 'colour' on an object" },
        { "  - name: Ship\n    layer: ¦40\n", "'layer' needs a layer name or a whole number from 0 to 31, not '40'" },
        { "  - name: Ship\n    layer: ¦Ship\n", "'layer: Ship' names a layer, but the content folder has no physics-layers.yaml" },
        { "  - name: Ship\n    components:\n      - TestShip: { Limited: ¦-1 }\n", "TestShip.Limited could not be set: must not be negative" },
        { "  - name: Ship\n    position: [1, 2\n  ¦- name: Boat\n", "not valid YAML" },
    };

    [Theory]
    [MemberData(nameof(SceneProblems))]
    public void A_broken_scene_names_the_place_and_the_problem_and_builds_nothing(string marked, string expected)
    {
        // Good is joined on before the marker is looked up, so the line is counted from the top of
        // the file as written.
        var (text, line, column) = Unmark(Good + marked);
        content.Write("scenes/broken.scene.yaml", text);
        using var engine = new Engine();

        var problem = Assert.Throws<ContentException>(() => content.Load(engine, "scenes/broken.scene.yaml"));

        Assert.Equal(Path.Combine(content.Root, "scenes", "broken.scene.yaml"), problem.File);
        Assert.Equal((line, column), (problem.Line, problem.Column));
        // Problem is the bare text without the location; the next assertion checks the
        // file(line,column) prefix that Message puts before it.
        Assert.Contains(expected, problem.Problem);
        Assert.StartsWith($"{problem.File}({line},{column}): ", problem.Message);
        Assert.Null(engine.FindObjectOfType<TestShip>());
        // A scene may remain in the list after the failure, but it must be empty. The check also
        // passes when no scene is loaded.
        Assert.All(engine.Scenes.LoadedScenes, s => Assert.Empty(s.RootObjects));
    }

    /// <summary>
    /// Each row gives the file to break, its whole marked text and the expected problem. The path
    /// must be one of the two files the test's scene refers to, or the broken text would never be
    /// read.
    /// </summary>
    public static TheoryData<string, string, string> ReferencedFileProblems => new()
    {
        { "templates/buoy.template.yaml", "objects:\n  - name: Buoy\n    components:\n      - TestShip: { ¦sped: 1 }\n", "TestShip has no field 'sped' (did you mean 'speed'?)" },
        { "templates/buoy.template.yaml", "objects:\n  - name: Buoy\n    components:\n      - TestShip: { target: { ref: ¦../Good } }\n", "TestShip.target refers to '../Good', which leaves the template" },
        { "data/level.asset.yaml", "TestLevel:\n  mobRescues: ¦two\n", "TestLevel.mobRescues needs a whole number, not 'two'" },
        { "data/level.asset.yaml", "¦LevelDta:\n  mobRescues: 2\n", "unknown data asset class 'LevelDta'" },
        { "data/level.asset.yaml", "¦TestShip: {}\n", "'TestShip' is a behaviour, which belongs on an object" },
    };

    [Theory]
    [MemberData(nameof(ReferencedFileProblems))]
    public void A_problem_in_a_template_or_asset_names_that_file(string brokenPath, string marked, string expected)
    {
        // Valid versions of both files come first; the row's text then replaces one of them, so
        // the scene has a single fault and the error can only come from that file.
        content.Write("templates/buoy.template.yaml", "objects:\n  - name: Buoy\n");
        content.Write("data/level.asset.yaml", "TestLevel: { mobRescues: 1 }\n");
        content.Write("scenes/a.scene.yaml", Good + "  - template: templates/buoy.template.yaml\n  - name: Ship\n    components:\n      - TestShip: { level: data/level.asset.yaml }\n");
        var (text, line, column) = Unmark(marked);
        content.Write(brokenPath, text);
        using var engine = new Engine();

        var problem = Assert.Throws<ContentException>(() => content.Load(engine, "scenes/a.scene.yaml"));

        // The error must name the template or asset at fault, not the scene that led to it.
        Assert.Equal(Path.Combine(content.Root, brokenPath), problem.File);
        Assert.Equal((line, column), (problem.Line, problem.Column));
        Assert.Contains(expected, problem.Problem);
        // The scene lists Good before the template and the asset, so finding no TestShip shows
        // that referenced files are checked before anything is built.
        Assert.Null(engine.FindObjectOfType<TestShip>());
    }

    [Fact]
    public void A_missing_scene_file_is_named()
    {
        using var engine = new Engine();
        var problem = Assert.Throws<ContentException>(() => content.Load(engine, "scenes/nowhere.scene.yaml"));
        Assert.Equal(Path.Combine(content.Root, "scenes", "nowhere.scene.yaml"), problem.File);
        // Compared in full, unlike the other problems, and with no line or column checked, since
        // there is no text to point into.
        Assert.Equal("the file is missing", problem.Problem);
    }

    /// <summary>
    /// Returns the text without its marker, and the marker's 1-based line and column. A row with no
    /// marker throws here, because IndexOf gives -1 and the slice rejects it; only the first marker
    /// is removed.
    /// </summary>
    private static (string Text, int Line, int Column) Unmark(string marked)
    {
        int at = marked.IndexOf(Here);
        string before = marked[..at];
        int line = before.Count(c => c == '\n') + 1;
        // Measures from the character after the last line break. For "a:\n  ¦b" the marker is at
        // index 5 and the break at 2, so the column is 5 - 3 + 1 = 3. On the first line
        // LastIndexOf gives -1, which makes the line start 0 without a special case.
        int column = at - (before.LastIndexOf('\n') + 1) + 1;
        return (marked.Remove(at, 1), line, column);
    }
}
