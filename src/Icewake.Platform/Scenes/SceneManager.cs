using Icewake.Platform.Content;
using Icewake.Platform.Core;

namespace Icewake.Platform.Scenes;

/// <summary>
/// Loads scenes by build index. Loads asked for during a frame take effect at its end, in the order asked:
/// the old objects go (with their disable and destroy notices), the new ones are built and wake,
/// then <see cref="SceneLoaded"/> is raised; their start steps follow on the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<Scene> loaded = new();
    private readonly List<(int Index, LoadSceneMode Mode)> pending = new();

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        KeptScene = new Scene(-1, "KeptAcrossLoads", null);
        // Objects made before any scene loads (tests, tools) live in a scene of their own.
        ActiveScene = new Scene(-1, "Untitled", null);
        loaded.Add(ActiveScene);
    }

    public BuildList BuildList { get; set; } = new();

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised after a loaded scene's objects woke and before their start steps.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public int ActiveSceneBuildIndex => ActiveScene.BuildIndex;

    /// <summary>
    /// Asks for a scene load at the end of this frame. A build index outside the build list is refused with one
    /// error line and the current scene goes on; so is a scene whose file fails its check, when the load comes due.
    /// </summary>
    public bool LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsInBuildList(buildIndex))
        {
            engine.Log.Error($"{NotInBuildList(buildIndex)}; '{ActiveScene.Name}' goes on");
            return false;
        }
        pending.Add((buildIndex, mode));
        return true;
    }

    public bool HasPendingLoads => pending.Count > 0;

    /// <summary>Carries out the loads asked for; the engine calls this at the end of each frame.</summary>
    internal void ProcessPendingLoads()
    {
        // A load may ask for another (a start-up scene loading its neighbour on wake); those run next frame.
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var (index, mode) in batch)
        {
            try
            {
                BuildList[index].Source.Prepare();
            }
            catch (ContentException e)
            {
                engine.Log.Error($"{e.Message}; scene {index} not loaded, '{ActiveScene.Name}' goes on");
                continue;
            }
            Load(index, mode);
        }
    }

    /// <summary>Loads a scene at once. Tools and tests use this; the game asks through <see cref="LoadScene"/>.</summary>
    public Scene LoadNow(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsInBuildList(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), NotInBuildList(buildIndex));
        BuildList[buildIndex].Source.Prepare();
        return Load(buildIndex, mode);
    }

    private bool IsInBuildList(int buildIndex) => buildIndex >= 0 && buildIndex < BuildList.Count;

    private string NotInBuildList(int buildIndex) => $"scene {buildIndex} is not in the build list (0–{BuildList.Count - 1})";

    private Scene Load(int index, LoadSceneMode mode)
    {
        var entry = BuildList[index];
        if (mode == LoadSceneMode.Single)
        {
            foreach (var scene in loaded.ToArray()) Unload(scene);
        }
        var created = new Scene(index, entry.Name, entry.Source.Path);
        loaded.Add(created);
        if (mode == LoadSceneMode.Single) ActiveScene = created;
        engine.BuildScene(created, entry.Source);
        if (SceneLoaded is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                engine.Faults.Run(handler, CallKind.SceneLoaded, created.Name, static x => ((Action<Scene, LoadSceneMode>)x.Handler)(x.Scene, x.Mode),
                    (Handler: handler, Scene: created, Mode: mode));
            }
        }
        return created;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) engine.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
    }

    internal Scene SceneForNewObjects => engine.SceneUnderConstruction ?? ActiveScene;
}
