using Icewake.Game.Level;
using Icewake.Platform.Content;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Core;

namespace Icewake.Content.Authoring;

/// <summary>The level authoring commands: they run the level's SceneUtility on the built scene and write the outcome back to the files.</summary>
internal static class LevelAuthoring
{
    /// <summary>Counts the scene's rescue targets into its level definition file. Returns the file written, or null when the level has no definition.</summary>
    public static string? UpdateLevelData(string contentRoot, string sceneFile)
    {
        using var session = SceneSession.Open(contentRoot, sceneFile);
        var utility = UtilityOf(session);
        if (!utility.UpdateLevelData()) return null;
        var data = utility.GetComponent<GameManager>()!.levelData!;
        string assetFile = session.Library.FullPath(data.ContentPath!);
        var document = ContentDocument.Load(assetFile);
        if (document.Root is not DocMap { Count: 1 } top || top.Entries[0].Value is not DocMap fields)
            throw document.Root.Problem("expected one 'LevelData:' mapping");
        fields.Set("sosRescues", DocValues.Of(data.sosRescues));
        fields.Set("mobRescues", DocValues.Of(data.mobRescues));
        fields.Set("animalRescues", DocValues.Of(data.animalRescues));
        document.Save();
        return assetFile;
    }

    /// <summary>
    /// Moves the scene's loose top-level objects under the finish line's parent, keeping their place in the
    /// world, and rewrites the scene file. Returns the names of the objects moved.
    /// </summary>
    public static List<string> FixHierarchy(string contentRoot, string sceneFile)
    {
        using var session = SceneSession.Open(contentRoot, sceneFile);
        var roots = session.Scene.RootObjects.ToList();
        var moved = UtilityOf(session).FixLevelHierarchy();
        if (moved.Count == 0) return new List<string>();

        var document = ContentDocument.Load(session.SceneFile);
        if (document.Root is not DocMap map || map["objects"] is not DocList objects || objects.Count != roots.Count)
            throw document.Root.Problem("the scene's top-level objects do not match its 'objects' list");
        var rootObject = moved[0].Transform.Parent!.GameObject;
        var rootNode = (DocMap)objects.Items[roots.IndexOf(rootObject)];
        if (rootNode["children"] is not DocList children)
        {
            children = new DocList();
            rootNode.Set("children", children);
        }
        var movedNodes = moved.Select(g => (Object: g, Node: (DocMap)objects.Items[roots.IndexOf(g)])).ToList();
        foreach (var (gameObject, node) in movedNodes)
        {
            var t = gameObject.Transform;
            node.Set("position", DocValues.Of(t.LocalPosition));
            if (t.LocalRotation != 0 || node.Find("rotation") is not null) node.Set("rotation", DocValues.Of(t.LocalRotation));
            if (t.LocalScale != Microsoft.Xna.Framework.Vector3.One || node.Find("scale") is not null) node.Set("scale", DocValues.Of(t.LocalScale));
            children.Items.Add(node);
            objects.Items.Remove(node);
        }
        WriteChecked(session.Library, document);
        return moved.Select(g => g.Name).ToList();
    }

    /// <summary>Writes the rewritten scene only if it still loads, so a move that breaks a reference by path changes nothing.</summary>
    private static void WriteChecked(ContentLibrary library, ContentDocument document)
    {
        string original = File.ReadAllText(document.Path);
        document.Save();
        try
        {
            using var check = SceneSession.Open(library.Root, document.Path);
        }
        catch (Platform.Content.ContentException)
        {
            Platform.Storage.AtomicFile.WriteAllText(document.Path, original);
            throw;
        }
    }

    private static SceneUtility UtilityOf(SceneSession session)
    {
        var manager = session.Engine.FindObjectOfType<GameManager>()
            ?? throw new InvalidOperationException($"{session.SceneFile}: the scene has no level controller (GameManager)");
        return manager.GetComponent<SceneUtility>() ?? manager.GameObject.AddComponent<SceneUtility>();
    }
}
