/*
 * Ties each test scene's name to the method that builds it, and turns a requested name into a
 * build list holding that one scene.
 */
using Icewake.Platform.Scenes;

namespace Icewake.TestScenes;

/// <summary>Scenes built in code for checking the host from outside (screenshots, scripted input); chosen with --test-scene.</summary>
internal static class TestSceneCatalog
{
    public static readonly IReadOnlyDictionary<string, Action<Platform.Core.Engine, Scene>> Scenes =
        new Dictionary<string, Action<Platform.Core.Engine, Scene>>(StringComparer.Ordinal)
        {
            ["render-smoke"] = RenderSmokeScene.Build,
            ["drag-probe"] = DragProbeScene.Build,
            ["ui-showcase"] = UiShowcaseScene.Build,
            ["fault-probe"] = FaultProbeScene.Build,
            ["stuck-exit"] = StuckExitScene.Build,
        };

    public static BuildList BuildList(string name)
    {
        // Names match by exact case, so "Render-Smoke" is refused; the exception lists the
        // accepted names for whoever typed it.
        if (!Scenes.TryGetValue(name, out var build))
            throw new ArgumentException($"there is no test scene '{name}'; there are: {string.Join(", ", Scenes.Keys)}");
        return new BuildList().Add(name, build);
    }
}
