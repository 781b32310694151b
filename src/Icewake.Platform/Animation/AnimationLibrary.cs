using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Animation;

/// <summary>Animation files of the content folder, each read once and shared by every animator that names it.</summary>
public sealed class AnimationLibrary(string? contentRoot) : IEngineModule
{
    public const string Extension = ".anim.yaml";

    private readonly Dictionary<string, AnimatorController> loaded = new(StringComparer.Ordinal);

    public string? ContentRoot { get; } = contentRoot;

    /// <summary>The engine's library; without one (tests) names resolve against nothing and fail clearly.</summary>
    public static AnimationLibrary Of(Engine engine)
    {
        var library = engine.GetModule<AnimationLibrary>();
        if (library is null)
        {
            library = new AnimationLibrary(null);
            engine.AddModule(library);
        }
        return library;
    }

    /// <summary>Adds a graph under a name, as if read from a file (tests, generated content).</summary>
    public void Register(string name, AnimatorController controller) => loaded[name] = controller;

    /// <summary>The graph in "<paramref name="name"/>.anim.yaml" under the content folder, e.g. "animations/counter".</summary>
    public AnimatorController Load(string name)
    {
        if (loaded.TryGetValue(name, out var controller)) return controller;
        if (ContentRoot is null) throw new ContentException(name + Extension, 0, 0, "no content folder to load animations from");
        string path = ContentPaths.ResolveInside(ContentRoot, name + Extension, name, 0, 0);
        controller = AnimationFile.Load(path);
        loaded[name] = controller;
        return controller;
    }
}
