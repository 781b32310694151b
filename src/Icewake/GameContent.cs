using Icewake.Platform.Scenes;

namespace Icewake;

/// <summary>Finds the content folder and reads its build list.</summary>
public static class GameContent
{
    public const string BuildListFile = "build-list.yaml";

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

    public static BuildList LoadBuildList(string? contentDir)
    {
        string dir = FindContentDir(contentDir);
        // Scene files are read by the scene loader; until a scene has objects it is empty.
        return BuildList.Load(Path.Combine(dir, BuildListFile), path => new CodeSceneSource((_, _) => { }));
    }
}
