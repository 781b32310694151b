namespace Icewake.Platform.Content;

/// <summary>A problem in a content file, reported as one line naming the file, the place and what is wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, int column, string problem)
        : base(Format(file, line, column, problem))
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    public string Problem { get; }

    private static string Format(string file, int line, int column, string problem) =>
        line > 0 ? $"{file}({line},{column}): {problem}" : $"{file}: {problem}";
}

public static class ContentPaths
{
    /// <summary>Resolves <paramref name="relative"/> against <paramref name="root"/>, refusing anything that would leave it.</summary>
    public static string ResolveInside(string root, string relative, string file, int line, int column)
    {
        if (Path.IsPathRooted(relative))
            throw new ContentException(file, line, column, $"path '{relative}' must be relative to the content folder");
        string fullRoot = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        if (!full.StartsWith(fullRoot, StringComparison.Ordinal))
            throw new ContentException(file, line, column, $"path '{relative}' leaves the content folder");
        return full;
    }
}
