using Icewake.Platform.Content;

namespace Icewake.Content.Commands;

/// <summary>Finds the content folder a command works on.</summary>
internal static class ContentFolder
{
    /// <summary>The folder given with --content, else the first 'content' folder with a build list above the working directory.</summary>
    public static string Find(string? given)
    {
        if (given is not null) return Path.GetFullPath(given);
        return ContentLibrary.FindContentFolder(Directory.GetCurrentDirectory())
            ?? ContentLibrary.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder with a build-list.yaml was found; pass --content DIR");
    }

    /// <summary>A file as a person at the working directory would type it.</summary>
    public static string Display(string file)
    {
        if (!Path.IsPathRooted(file)) return file;
        string relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), file);
        return relative.StartsWith("..", StringComparison.Ordinal) ? file : relative;
    }
}
