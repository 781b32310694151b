using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Tests.Content;

/// <summary>A content folder in a temporary directory, with a library that knows the test classes.</summary>
public sealed class TempContent : IDisposable
{
    private readonly string parent = Path.Combine(Path.GetTempPath(), "icewake-content-" + Guid.NewGuid().ToString("N"));

    public TempContent()
    {
        Root = Path.Combine(parent, "content");
        Directory.CreateDirectory(Root);
        Types = new ContentTypes().AddAssembly(typeof(TempContent).Assembly);
        // Sprites are "atlas/name"; the atlas "missing" does not exist.
        Types.RegisterAssetLoader(request =>
        {
            SpriteLoads++;
            string[] parts = request.Reference.Split('/');
            if (parts.Length != 2) throw request.Problem($"a sprite is written 'atlas/name', not '{request.Reference}'");
            if (parts[0] == "missing") throw request.Problem($"there is no sprite atlas '{parts[0]}'");
            return new TestSprite(parts[0], parts[1]);
        });
        Library = new ContentLibrary(Root, Types);
    }

    public string Root { get; }

    /// <summary>The folder holding the content folder, for paths that try to leave it.</summary>
    public string Parent => parent;

    public ContentTypes Types { get; }

    public ContentLibrary Library { get; private set; }

    public int SpriteLoads { get; private set; }

    public TempContent Write(string path, string text)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>A fresh library, as a new run of the game would have.</summary>
    public ContentLibrary Reopen() => Library = new ContentLibrary(Root, Types);

    /// <summary>Loads one scene file into <paramref name="engine"/> as build index 0.</summary>
    public Scene Load(Engine engine, string scenePath)
    {
        engine.Scenes.BuildList = new BuildList().Add("test", Library.Scene(scenePath));
        return engine.Scenes.LoadNow(0);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(parent, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class SceneLookup
{
    public static GameObject Find(this Scene scene, string path)
    {
        string[] parts = path.Split('/', 2);
        var root = scene.RootObjects.Single(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.GameObject ?? throw new InvalidOperationException($"no object '{path}'");
    }
}
