using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Game.Tests;

/// <summary>
/// A small scene written in the content format and built through the game's own loader, so a fixture's
/// fields are set by name the way a level file sets them and a misspelt one fails with the file's line.
/// </summary>
internal static class ContentSnippet
{
    /// <summary>
    /// Loads <paramref name="sceneYaml"/> as build index 0 of <paramref name="engine"/>. <paramref name="shippedFiles"/>
    /// are content files (relative paths) the snippet refers to, copied from the shipped content folder.
    /// </summary>
    public static Scene Load(Engine engine, string sceneYaml, params string[] shippedFiles)
    {
        var root = Directory.CreateTempSubdirectory("icewake-snippet-");
        try
        {
            string shipped = GameSetup.FindContentDir();
            foreach (string file in shippedFiles)
            {
                string to = Path.Combine(root.FullName, file);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(Path.Combine(shipped, file), to);
            }
            File.WriteAllText(Path.Combine(root.FullName, "snippet.scene.yaml"), sceneYaml);
            var library = new ContentLibrary(root.FullName, GameContentTypes.Create());
            engine.Scenes.BuildList = new BuildList().Add("snippet", library.Scene("snippet.scene.yaml"));
            return engine.Scenes.LoadNow(0);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
