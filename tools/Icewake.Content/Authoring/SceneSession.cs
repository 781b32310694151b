using Icewake.Game;
using Icewake.Platform.Audio;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;

namespace Icewake.Content.Authoring;

/// <summary>
/// One scene file built into a headless engine the way the game builds it, but never started: its objects
/// wake (so counts and references are live) and no frame runs.
/// </summary>
internal sealed class SceneSession : IDisposable
{
    private SceneSession(ContentLibrary library, string sceneFile, Engine engine, Scene scene)
    {
        Library = library;
        SceneFile = sceneFile;
        Engine = engine;
        Scene = scene;
    }

    public ContentLibrary Library { get; }

    public string SceneFile { get; }

    public Engine Engine { get; }

    public Scene Scene { get; }

    public static SceneSession Open(string contentRoot, string sceneFile)
    {
        var engine = new Engine();
        var library = GameSetup.RegisterHeadless(engine, contentDir: contentRoot);
        string full = Path.GetFullPath(sceneFile);
        var list = new BuildList().Add(Path.GetFileNameWithoutExtension(full), library.Scene(full));
        engine.Scenes.BuildList = list;
        Scene scene;
        try
        {
            scene = engine.Scenes.LoadNow(0);
        }
        catch (Exception e) when (e is not ContentException)
        {
            // A behaviour that refuses what it was given as it wakes: the scene as written cannot be played.
            engine.Dispose();
            throw new ContentException(full, 1, 1, $"the scene fails as it loads: {e.GetType().Name}: {e.Message}");
        }
        return new SceneSession(library, full, engine, scene);
    }

    public void Dispose() => Engine.Dispose();
}
