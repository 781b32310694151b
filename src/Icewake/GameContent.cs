using Icewake.Game;
using Icewake.Platform.Content;
using Icewake.Platform.Core;

namespace Icewake;

/// <summary>Finds the content folder and connects an engine to it: scenes by build index and named resource templates.</summary>
public static class GameContent
{
    public const string BuildListFile = ContentLibrary.BuildListFile;

    /// <summary>The content folder: the one given, else the one copied beside the executable, else the repository's.</summary>
    public static string FindContentDir(string? given)
    {
        if (given is not null) return Path.GetFullPath(given);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildListFile))) return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder with a {BuildListFile} was found above {AppContext.BaseDirectory}");
    }

    /// <summary>Reads the build list and makes the engine's scenes and resources come from the content folder.</summary>
    public static ContentLibrary Attach(Engine engine, string? contentDir)
    {
        var library = new ContentLibrary(FindContentDir(contentDir), GameContentTypes.Create(Platform.Rendering.RenderSystem.Of(engine)?.Assets));
        library.Attach(engine);
        return library;
    }
}
