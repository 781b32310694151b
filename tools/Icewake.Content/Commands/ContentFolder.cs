using Icewake.Game;
using Icewake.Platform.Content;

namespace Icewake.Content.Commands;

/// <summary>Finds the content folder a command works on.</summary>
internal static class ContentFolder
{
    /// <summary>The folder given with --content, else the first 'content' folder with a build list above the working directory.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder given is not a content folder, or none was found.</exception>
    public static string Find(string? given)
    {
        if (given is not null) return GameSetup.FindContentDir(given);
        return ContentLibrary.FindContentFolder(Directory.GetCurrentDirectory())
            ?? ContentLibrary.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder with a build-list.yaml was found; pass --content DIR");
    }

    /// <summary>
    /// The value after the option at <paramref name="i"/>, or null when the command line ends there (the
    /// caller reports it); an empty value counts as missing.
    /// </summary>
    public static string? OptionValue(string[] args, ref int i)
    {
        if (i + 1 >= args.Length || args[i + 1].Length == 0) return null;
        return args[++i];
    }

    /// <summary>A file as a person at the working directory would type it.</summary>
    public static string Display(string file)
    {
        if (!Path.IsPathRooted(file)) return file;
        string relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), file);
        return relative.StartsWith("..", StringComparison.Ordinal) ? file : relative;
    }
}
