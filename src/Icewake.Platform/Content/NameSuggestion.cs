/*
 * Finds the candidate with the smallest case-insensitive edit distance to a name and words it as a
 * hint, or returns an empty string when none is close enough.
 */
namespace Icewake.Platform.Content;

/// <summary>"did you mean" hints for misspelt names.</summary>
internal static class NameSuggestion
{
    /// <summary>" (did you mean 'x'?)" for the closest candidate within a few edits, else "".</summary>
    public static string For(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string c in candidates)
        {
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        // A 5-letter name allows 2 edits, a 12-letter one 4; on a tie the earlier candidate wins.
        return best is not null && bestDistance <= Math.Max(2, name.Length / 3) ? $" (did you mean '{best}'?)" : "";
    }

    /// <summary>
    /// Levenshtein distance in two rows, where previous covers one character less of a; "cat" to
    /// "cart" gives 1.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                row[j] = Math.Min(Math.Min(row[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, row) = (row, previous);
        }
        // The swap left the last finished row in previous.
        return previous[b.Length];
    }
}
