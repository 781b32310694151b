using YamlDotNet.Core.Tokens;

namespace Icewake.Platform.Content.Documents;

/// <summary>
/// Puts comments back on the nodes they belong to: a whole-line comment on the next node below it
/// (for a block collection, on its first entry), an end-of-line comment on the last node of its line
/// that is not inside a one-line collection.
/// </summary>
internal static class CommentPlacer
{
    public static void Place(ContentDocument document, List<(DocNode Node, bool InFlow)> order, List<Comment> comments, string[] lines)
    {
        MarkBlankLines(order, lines);
        foreach (var c in comments)
        {
            string text = c.Value.StartsWith(' ') ? c.Value[1..] : c.Value;
            int line = (int)c.Start.Line;
            if (c.IsInline && LastOnLine(order, line) is { } owner && owner.InlineComment is null)
            {
                owner.InlineComment = text;
                owner.InlineCommentGap = GapBefore(lines[line - 1], (int)c.Start.Column - 1);
                continue;
            }
            var next = FirstBelow(order, line);
            if (next is null) (document.TrailingComments ??= new()).Add(text);
            else (FirstEntry(next).Comments ??= new()).Add(text);
        }
    }

    /// <summary>Flags the first node of each line that has an empty line above it (or above the comments over it).</summary>
    private static void MarkBlankLines(List<(DocNode Node, bool InFlow)> order, string[] lines)
    {
        int previousLine = 0;
        foreach (var (node, _) in order)
        {
            if (node.Line == previousLine) continue;
            previousLine = node.Line;
            int top = node.Line - 1; // 0-based index of the node's line
            while (top > 0 && lines[top - 1].TrimStart().StartsWith('#')) top--;
            if (top > 0 && string.IsNullOrWhiteSpace(lines[top - 1])) node.BlankLineBefore = true;
        }
    }

    private static int GapBefore(string line, int hashIndex)
    {
        int gap = 0;
        for (int i = Math.Min(hashIndex, line.Length) - 1; i >= 0 && line[i] == ' '; i--) gap++;
        return Math.Max(1, gap);
    }

    private static DocNode? LastOnLine(List<(DocNode Node, bool InFlow)> order, int line)
    {
        DocNode? found = null;
        foreach (var (node, inFlow) in order)
        {
            if (node.Line > line) break;
            if (!inFlow) found = node;
        }
        return found;
    }

    private static DocNode? FirstBelow(List<(DocNode Node, bool InFlow)> order, int line)
    {
        int lo = 0, hi = order.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (order[mid].Node.Line > line) hi = mid;
            else lo = mid + 1;
        }
        return lo < order.Count ? order[lo].Node : null;
    }

    private static DocNode FirstEntry(DocNode node) => node switch
    {
        DocMap { Flow: false, Count: > 0 } m => m.Entries[0].Key,
        DocList { Flow: false, Count: > 0 } l => FirstEntry(l.Items[0]),
        _ => node,
    };
}
