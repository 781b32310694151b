using Icewake.Platform.Audio;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game;

/// <summary>What differs between hosts: where pointers come from, how pictures and sound go out, the frame trace.</summary>
public sealed class HostModules
{
    /// <summary>The pointer input; null registers one with no pointer (nothing touches the screen).</summary>
    public InputSystem? Input { get; init; }

    /// <summary>The renderer's backend; null draws nothing (headless runs, the content tool, tests).</summary>
    public IRenderBackend? Backend { get; init; }

    /// <summary>Makes the sound system on a device; null keeps it silent with no device.</summary>
    public Func<Engine, AudioSystem>? Audio { get; init; }

    /// <summary>A module that must see the whole frame, such as the frame trace; it runs last.</summary>
    public IEngineModule? Trace { get; init; }
}

/// <summary>
/// Connects an engine to the game's content folder, the same way for the window, headless runs, the content
/// tool, tests and benchmarks. <see cref="Register"/> adds every module in one fixed order and seals the
/// set, so a module nobody registered is a loud error, never a second one made on first use:
/// input (behaviours see this frame's pointer), physics with the content's layer names and matrix, the interface
/// (reads input in its frame start), rendering with the content's assets, audio, then the trace (sees the
/// whole frame). Scenes and named resources then come from the content files, sprites from the renderer's
/// asset library.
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
        return ContentLibrary.FindContentFolder(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException(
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

    /// <summary>Registers the game's modules in their order and seals the set; <see cref="AttachContent"/> follows.</summary>
    public static void Register(Engine engine, string contentDir, HostModules? host = null)
    {
        host ??= new HostModules();
        if (engine.ModulesSealed) throw new InvalidOperationException("the engine's modules are already set up");
        engine.AddModule(host.Input ?? new InputSystem(null));
        var physics = PhysicsWorld2D.Of(engine);
        // Test content folders may leave the layer file out; then every layer touches every other.
        string layerFile = Path.Combine(contentDir, ContentLibrary.PhysicsLayersFile);
        if (File.Exists(layerFile)) physics.Layers = PhysicsLayers.Load(layerFile);
        UiModule.Of(engine);
        RenderSystem.Install(engine, host.Backend ?? new NullRenderBackend(), new AssetLibrary(contentDir));
        if (host.Audio is not null) host.Audio(engine);
        else AudioSystem.CreateNull(engine);
        if (host.Trace is not null) engine.AddModule(host.Trace);
        engine.SealModules();
    }

    /// <summary>
    /// A headless game on the shipped content as tests, the content tool and the bench run it: a portrait
    /// 1080×1920 screen, pointers from <paramref name="pointer"/>, nothing drawn, no sound.
    /// </summary>
    public static ContentLibrary RegisterHeadless(Engine engine, IPointerSource? pointer = null, string? contentDir = null)
    {
        engine.ScreenSize = new Point(1080, 1920);
        contentDir ??= FindContentDir();
        Register(engine, contentDir, new HostModules { Input = new InputSystem(pointer) });
        return AttachContent(engine, contentDir);
    }

    /// <summary>Scenes and named resources from the content files; sprites from the renderer's assets, so call it after <see cref="Register"/>.</summary>
    public static ContentLibrary AttachContent(Engine engine, string contentDir)
    {
        if (RenderSystem.Of(engine) is null) throw new InvalidOperationException("content is attached after the modules are registered");
        var library = new ContentLibrary(contentDir, GameContentTypes.Create(RenderSystem.Of(engine)?.Assets));
        library.Attach(engine);
        return library;
    }
}
