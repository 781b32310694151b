using Icewake.Platform.Core;

namespace Icewake.Platform.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (but the objects kept across loads) and makes the new one active.</summary>
    Single,

    /// <summary>Loads the scene beside those already loaded; the active scene stays as it is.</summary>
    Additive,
}

/// <summary>A loaded scene: its build index and its top-level objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(int buildIndex, string name, string? path)
    {
        BuildIndex = buildIndex;
        Name = name;
        Path = path;
    }

    /// <summary>The scene's place in the build list; -1 for scenes made outside it (the kept-objects scene, tool scenes).</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>The content file the scene came from, if any.</summary>
    public string? Path { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;

    public override string ToString() => $"{Name} (#{BuildIndex})";

    internal void AddRoot(GameObject gameObject) => roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => roots.Remove(gameObject);

    internal int IndexOfRoot(GameObject gameObject) => roots.IndexOf(gameObject);
}
