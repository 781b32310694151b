/*
 * Checks when scene loads take effect, what they tear down and how a bad load or build list is
 * refused. EngineWithScenes gives the engine tests three coded scenes, whose objects and the
 * SceneLoaded handler write into one journal, so notices of both kinds can be compared in order.
 * LoadScene only asks for a load, which the next Tick carries out at the end of its frame; LoadNow
 * loads inside the call and is used to set up a starting scene. The last test reads a build list
 * from disk and needs no engine.
 */
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Scenes;
using Icewake.Platform.Tests.Content;

namespace Icewake.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Positions in the list are the build indices: Boot is 0, Menu 1 and Level 2.
    /// </summary>
    private static Engine EngineWithScenes(List<string> journal)
    {
        var engine = new Engine();
        var list = new BuildList();
        foreach (string name in new[] { "Boot", "Menu", "Level" })
        {
            list.Add(name, (e, scene) =>
            {
                var go = e.CreateObject(name + "Object");
                go.AddComponent(new Recorder { Journal = journal });
            });
        }
        engine.Scenes.BuildList = list;
        engine.Scenes.SceneLoaded += (scene, mode) => journal.Add($"loaded {scene.BuildIndex} {mode}");
        return engine;
    }

    [Fact]
    public void LoadTakesEffectAtEndOfFrameAndNoticeComesBetweenWakeAndStart()
    {
        var journal = new List<string>();
        using var engine = EngineWithScenes(journal);
        engine.Scenes.LoadScene(1);
        Assert.Empty(journal);
        engine.Tick();
        // The load came after the frame's steps, so the new object has no Start or Update yet.
        Assert.Equal(new[] { "MenuObject.Awake", "MenuObject.OnEnable", "loaded 1 Single" }, journal);
        Assert.Equal(1, engine.Scenes.ActiveSceneBuildIndex);
        engine.Tick();
        Assert.Equal("MenuObject.Start", journal[3]);
    }

    [Fact]
    public void SingleLoadReplacesScenesButKeepsKeptObjectsAndAdditiveLoadAddsBeside()
    {
        var journal = new List<string>();
        using var engine = EngineWithScenes(journal);
        engine.Scenes.LoadNow(0);
        var kept = engine.CreateObject("Kept");
        kept.AddComponent<Marker>();
        engine.KeepAcrossLoads(kept);

        engine.Scenes.LoadScene(1, LoadSceneMode.Additive);
        engine.Tick();
        // An additive load leaves the active scene as it was.
        Assert.Equal(0, engine.Scenes.ActiveSceneBuildIndex);
        Assert.NotNull(engine.FindObject("BootObject"));
        Assert.NotNull(engine.FindObject("MenuObject"));

        journal.Clear();
        engine.Scenes.LoadScene(2);
        engine.Tick();
        Assert.Equal(2, engine.Scenes.ActiveSceneBuildIndex);
        Assert.Null(engine.FindObject("BootObject"));
        Assert.Null(engine.FindObject("MenuObject"));
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(engine.FindObjectOfType<Marker>());
        // The old objects still run a full frame before the load, so their step notices are
        // filtered out to leave the teardown and wake order.
        string[] steps = { ".Start", ".FixedUpdate", ".Update", ".LateUpdate" };
        Assert.Equal(
            new[] { "BootObject.OnDisable", "BootObject.OnDestroy", "MenuObject.OnDisable", "MenuObject.OnDestroy", "LevelObject.Awake", "LevelObject.OnEnable", "loaded 2 Single" },
            journal.Where(j => !steps.Any(j.EndsWith)));
    }

    [Theory]
    [InlineData(3, FaultMode.Throw)]
    [InlineData(3, FaultMode.Log)]
    [InlineData(-1, FaultMode.Throw)]
    [InlineData(4, FaultMode.Log)]
    [InlineData(4, FaultMode.Throw)]
    public void AGameLoadOfAMissingOrBrokenSceneIsRefusedWithOneLineAndTheSceneGoesOn(int buildIndex, FaultMode mode)
    {
        using var content = new TempContent();
        content.Write("broken.scene.yaml", "objects:\n  - name: Rock\n    components:\n      - NoSuchClass: {}\n");
        var journal = new List<string>();
        using var engine = EngineWithScenes(journal);
        // Index 3 is past the list; index 4 a scene file that fails its check.
        engine.Scenes.BuildList.Add("Nowhere", (_, _) => { }).Add("broken", content.Library.Scene("broken.scene.yaml"));
        engine.Faults.Mode = mode;
        var capture = new CaptureLogSink();
        engine.Log.AddSink(capture);
        engine.Scenes.LoadNow(1);
        engine.Tick();
        journal.Clear();

        // The data's 3 is swapped for 5, because the two scenes added above make 0 to 4 valid; -1
        // and 4 go through unchanged.
        engine.Scenes.LoadScene(buildIndex == 3 ? 5 : buildIndex);
        engine.RunFrames(2);

        var error = Assert.Single(capture.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(buildIndex == 4 ? "broken.scene.yaml(4," : "is not in the build list (0–4)", error.Message);
        Assert.EndsWith("'Menu' goes on", error.Message);
        Assert.Equal(1, engine.Scenes.ActiveSceneBuildIndex);
        // Two Updates for two frames show that Menu kept running, in either fault mode.
        Assert.Equal(2, journal.Count(j => j == "MenuObject.Update"));
        Assert.DoesNotContain("MenuObject.OnDisable", journal);
    }

    [Fact]
    public void BuildListFileNamesScenesAndRefusesPathsOutsideTheContentFolder()
    {
        string dir = Directory.CreateTempSubdirectory("icewake-build").FullName;
        string file = Path.Combine(dir, "build-list.yaml");
        File.WriteAllText(file, "scenes:\n  - scenes/start.scene.yaml\n  - scenes/menu.scene.yaml\n");
        var seen = new List<string>();
        var list = BuildList.Load(file, path =>
        {
            seen.Add(path);
            return new CodeSceneSource((_, _) => { });
        });
        Assert.Equal(2, list.Count);
        // The name is the file name without its folder and without .scene.yaml.
        Assert.Equal("menu", list[1].Name);
        Assert.Equal(Path.Combine(dir, "scenes", "start.scene.yaml"), seen[0]);

        File.WriteAllText(file, "scenes:\n  - ok.yaml\n  - ../../etc/passwd\n");
        var e = Assert.Throws<ContentException>(() => BuildList.Load(file, _ => new CodeSceneSource((_, _) => { })));
        Assert.Equal(3, e.Line);
        Assert.Contains("leaves the content folder", e.Message);
    }
}
