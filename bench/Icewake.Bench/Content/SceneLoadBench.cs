using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Bench.Content;

/// <summary>
/// Loading a generated level of 2,000 objects: 500 placed templates (two objects each, with overrides and an
/// internal reference) and 1,000 plain objects with a behaviour of five fields, every tenth referring to another.
/// Cold: a fresh library reads and checks the files, then builds. Reload: the checked tree is built again
/// (after the previous copy is unloaded), as when a level is replayed.
/// </summary>
[MemoryDiagnoser]
[MaxIterationCount(30)]
public class SceneLoadBench
{
    private const int Templates = 500;
    private const int PlainObjects = 999;

    private string root = "";
    private ContentTypes types = null!;
    private Engine reloadEngine = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "icewake-bench-content-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "templates", "rock.template.yaml"), """
            objects:
              - name: Rock
                layer: 11
                components:
                  - BenchObstacle: { speed: 0, decor: { ref: ./Shadow } }
                children:
                  - name: Shadow
                    position: [0.2, -0.2]
                    components:
                      - BenchDecor: { density: 1, tint: "#00000080", kind: rock }
            """);
        File.WriteAllText(Path.Combine(root, "scenes", "big.scene.yaml"), GenerateScene());
        types = new ContentTypes().AddAssembly(typeof(SceneLoadBench).Assembly);

        reloadEngine = new Engine();
        reloadEngine.Scenes.BuildList = new BuildList().Add("big", new ContentLibrary(root, types).Scene("scenes/big.scene.yaml"));
        reloadEngine.Scenes.LoadNow(0);
        int count = 0;
        void Count(GameObject g)
        {
            count++;
            foreach (var child in g.Transform.Children) Count(child.GameObject);
        }
        foreach (var r in reloadEngine.Scenes.ActiveScene.RootObjects) Count(r);
        if (count != 1 + Templates * 2 + PlainObjects) throw new InvalidOperationException($"the generated level has {count} objects");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        reloadEngine.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public int ColdLoad()
    {
        using var engine = new Engine();
        engine.Scenes.BuildList = new BuildList().Add("big", new ContentLibrary(root, types).Scene("scenes/big.scene.yaml"));
        return engine.Scenes.LoadNow(0).RootObjects.Count;
    }

    /// <summary>Reading and checking the files, without building: the part of a cold load that a reload skips.</summary>
    [Benchmark]
    public int ReadAndCheck() => new ContentLibrary(root, types).Scene("scenes/big.scene.yaml").Compile().ObjectCount;

    /// <summary>One frame follows each load, as in play, so the engine tidies its lists of the unloaded copy.</summary>
    [Benchmark]
    public int Reload()
    {
        reloadEngine.MakeCurrent();
        int roots = reloadEngine.Scenes.LoadNow(0).RootObjects.Count;
        reloadEngine.Tick();
        return roots;
    }

    private static string GenerateScene()
    {
        var text = new StringBuilder("objects:\n  - name: Level\n    children:\n");
        for (int i = 0; i < Templates; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"      - template: templates/rock.template.yaml\n        name: Rock {i}\n        position: [{i % 9 - 4}, {i * 0.4:0.0}]\n");
            if (i % 5 == 0) text.Append("        components:\n          - BenchObstacle: { speed: 2.5 }\n");
        }
        for (int i = 0; i < PlainObjects; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"      - name: Ice {i}\n        position: [{i % 7 - 3}.5, {i * 0.2:0.0}]\n        rotation: {i % 360}\n");
            text.Append(CultureInfo.InvariantCulture, $"        components:\n          - BenchDecor:\n              density: {i % 3 + 0.5}\n              tint: \"#E0F0FF\"\n              kind: {(i % 2 == 0 ? "crack" : "snow")}\n              offsets: [[0, 1], [1, 0]]\n");
            if (i % 10 == 9) text.Append(CultureInfo.InvariantCulture, $"              neighbour: {{ ref: \"Level/Ice {i - 1}\" }}\n");
        }
        return text.ToString();
    }
}
