using Icewake.Platform.Scenes;

namespace Icewake.Platform.Content.Loading;

/// <summary>The problems found while checking files; each is kept once, however many files run into it.</summary>
internal sealed class Problems
{
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);

    public List<ContentException> All { get; } = new();

    public bool Any => All.Count > 0;

    /// <summary>How many problems were reported, repeats included: a check went wrong when this grew.</summary>
    public int Reported { get; private set; }

    public void Add(ContentException problem)
    {
        Reported++;
        if (seen.Add(problem.Message)) All.Add(problem);
    }

    /// <summary>Runs one check, keeping its problem so the next check still runs.</summary>
    public bool Check(Action check)
    {
        try
        {
            check();
            return true;
        }
        catch (ContentException e)
        {
            Add(e);
            return false;
        }
    }

    /// <summary>The first problem, as the one exception a failed load throws.</summary>
    public ContentException First()
    {
        var first = All[0];
        if (All.Count == 1) return first;
        return new ContentException(first.File, first.Line, first.Column,
            $"{first.Problem} (and {All.Count - 1} more problem{(All.Count == 2 ? "" : "s")}; the content tool's 'validate' lists them all)");
    }
}
