using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;

namespace Icewake.Game;

/// <summary>
/// Connects an engine to the game's content folder, the same way for the window, headless runs, the content
/// tool, tests and benchmarks: the renderer and its assets, the physics layer matrix, and scenes and resource
/// templates from the content files. Input and audio differ by host, so the callers add those.
/// </summary>
public static class GameSetup
{
    /// <summary>The content folder: the one given, else the nearest one with a build list above the executable.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder given is not a content folder, or none was found.</exception>
    public static string FindContentDir(string? given = null)
    {
        if (given is not null)
        {
            string full = Path.GetFullPath(given);
            string? problem = ContentFolderProblem(full);
            if (problem is not null) throw new DirectoryNotFoundException($"--content {given}: {problem}");
            return full;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLibrary.BuildListFile))) return candidate;
        }
        throw new DirectoryNotFoundException(
            $"no content folder (one holding {ContentLibrary.BuildListFile}) was found above {AppContext.BaseDirectory}; point at it with --content DIR");
    }

    /// <summary>Why <paramref name="dir"/> is not a content folder, or null when it is one.</summary>
    public static string? ContentFolderProblem(string dir)
    {
        if (File.Exists(dir)) return "that is a file, not a content folder";
        if (!Directory.Exists(dir)) return "no such folder";
        if (!File.Exists(Path.Combine(dir, ContentLibrary.BuildListFile)))
            return $"not a content folder: it has no {ContentLibrary.BuildListFile}";
        return null;
    }

    /// <summary>
    /// Installs the renderer on <paramref name="backend"/> and the content folder's layer names and matrix.
    /// Test content folders may leave the layer file out; then every layer touches every other.
    /// </summary>
    public static RenderSystem InstallWorld(Engine engine, string contentDir, IRenderBackend backend)
    {
        var render = RenderSystem.Install(engine, backend, new AssetLibrary(contentDir));
        string layerFile = Path.Combine(contentDir, ContentLibrary.PhysicsLayersFile);
        if (File.Exists(layerFile)) PhysicsWorld2D.Of(engine).Layers = PhysicsLayers.Load(layerFile);
        return render;
    }

    /// <summary>Makes the engine's scenes and named resources come from the content files; sprites share the renderer's assets.</summary>
    public static ContentLibrary AttachContent(Engine engine, string contentDir)
    {
        var library = new ContentLibrary(contentDir, GameContentTypes.Create(RenderSystem.Of(engine)?.Assets));
        library.Attach(engine);
        return library;
    }
}
