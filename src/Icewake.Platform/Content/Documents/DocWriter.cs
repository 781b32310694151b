/*
 * Turns a node tree into YAML text by walking it from the root. Collections that are not empty and
 * not in flow style spread over several lines through Entries, Items, Entry and ItemBody, each
 * level two spaces deeper; other nodes become one line made of Inline for the value and Trailing
 * for its comments. Scalar alone decides on quotes, from the style, the text and whether the
 * scalar sits inside brackets. Text lines go out through Line, which also records that output has
 * begun.
 */
using System.Globalization;
using System.Text;

namespace Icewake.Platform.Content.Documents;

/// <summary>
/// Writes documents in the house style: two-space indents, list items indented under their key,
/// one-line collections as <c>[1, 2]</c> and <c>{ a: 1 }</c>, scalars quoted only when they must be,
/// comments and blank lines where the author put them.
/// </summary>
public static class DocWriter
{
    public static void Write(ContentDocument document, TextWriter output)
    {
        // A Writer serves one document, since it remembers whether anything has been written yet.
        var w = new Writer(output);
        switch (document.Root)
        {
            case DocMap { Flow: false, Count: > 0 } map:
                w.Entries(map, 0);
                break;
            case DocList { Flow: false, Count: > 0 } list:
                w.Items(list, 0);
                break;
            // A root that is a scalar, a flow collection or an empty collection fits on one line.
            // A literal-style root lands here too: "a\n" cannot be plain, so it is written in
            // double quotes with the newline escaped.
            default:
                w.Comments(document.Root, 0);
                w.Line(Writer.Inline(document.Root) + Writer.Trailing(document.Root));
                break;
        }
        // These belong to no node, so they follow the whole tree, without indent.
        if (document.TrailingComments is { } trailing)
        {
            foreach (string c in trailing) w.Line("# " + c);
        }
    }

    private sealed class Writer(TextWriter output)
    {
        /// <summary>
        /// False until the first line is out, so a blank line asked for by the very first node does
        /// not open the file.
        /// </summary>
        private bool wroteAny;

        public void Entries(DocMap map, int indent)
        {
            for (int i = 0; i < map.Entries.Count; i++) Entry(map.Entries[i], indent, prefix: null);
        }

        public void Items(DocList list, int indent)
        {
            foreach (var item in list.Items)
            {
                Comments(item, indent);
                ItemBody(item, indent);
            }
        }

        /// <summary>One 'key: value' at <paramref name="indent"/>; <paramref name="prefix"/> is a list dash already written for it.</summary>
        private void Entry(DocEntry entry, int indent, string? prefix)
        {
            // Comments go out here only when the entry starts its own line. With a prefix the line
            // already begins with a dash, and ItemBody is in charge of them.
            if (prefix is null) Comments(entry.Key, indent);
            // With prefix "- " and key name the head is "- name:"; without one it is the indent
            // and then "name:".
            string head = (prefix ?? Pad(indent)) + Scalar(entry.Key, inFlow: false) + ":";
            var value = entry.Value;
            if (IsBlock(value))
            {
                // A block value starts on the next line, so the key stands alone with its own
                // end-of-line comment. The cast to DocList below holds because IsBlock accepts
                // only the two collection types.
                Line(head + Trailing(entry.Key));
                Comments(value, indent + 2);
                if (value is DocMap m) Entries(m, indent + 2);
                else Items((DocList)value, indent + 2);
                return;
            }
            if (value is DocScalar { Style: DocScalarStyle.Literal } literal)
            {
                Literal(head, literal, indent + 2);
                return;
            }
            Line(head + " " + Inline(value) + Trailing(value, entry.Key));
        }

        /// <param name="lead">Dashes of enclosing lists already due on this line ("- - a"), or null.</param>
        private void ItemBody(DocNode item, int indent, string? lead = null)
        {
            // For a list whose first item is the list [a, b], the outer call hands its dash on as
            // lead, so a is written as "- - a" and b follows on its own line as "  - b", under the
            // second dash.
            string dash = (lead ?? Pad(indent)) + "- ";
            switch (item)
            {
                case DocMap { Flow: false, Count: > 0 } map:
                    // Comments over the first key stand above the dash.
                    if (lead is null) Comments(map.Entries[0].Key, indent);
                    // The first entry shares the dash's line and the rest are indented by two, the
                    // width of "- ", so the keys line up: "- name: A", then "  layer: 3".
                    Entry(map.Entries[0], indent + 2, dash);
                    for (int i = 1; i < map.Entries.Count; i++) Entry(map.Entries[i], indent + 2, prefix: null);
                    break;
                case DocList { Flow: false, Count: > 0 } list:
                    ItemBody(list.Items[0], indent + 2, dash);
                    for (int i = 1; i < list.Items.Count; i++)
                    {
                        Comments(list.Items[i], indent + 2);
                        ItemBody(list.Items[i], indent + 2);
                    }
                    break;
                case DocScalar { Style: DocScalarStyle.Literal } literal:
                    // Literal adds its own space before the bar, so the dash comes without one:
                    // "-" becomes "- |".
                    Literal(dash.TrimEnd(), literal, indent + 2);
                    break;
                default:
                    Line(dash + Inline(item) + Trailing(item));
                    break;
            }
        }

        private void Literal(string head, DocScalar s, int indent)
        {
            string value = s.Value;
            // The sign after the bar tells a YAML reader how to treat the end of the text: "a"
            // gives "|-", for no final newline, and "a\n" gives a bare "|", for one.
            string chomp = value.EndsWith("\n\n", StringComparison.Ordinal) ? "+" : value.EndsWith('\n') ? "" : "-";
            if (value.Length > 0 && value[0] == ' ')
            {
                // A literal block cannot start with a space without an indentation marker; quotes say the same thing.
                Line(head + " " + Quoted(value) + Trailing(s));
                return;
            }
            Line(head + " |" + chomp + Trailing(s));
            // The newline at the end is taken off before splitting, or Split would yield an extra
            // empty line: "a\nb\n" gives just a and b.
            foreach (string line in value.TrimEnd('\n').Split('\n')) Line(line.Length == 0 ? "" : Pad(indent) + line);
        }

        public void Comments(DocNode node, int indent)
        {
            // The blank line goes above the comments, and the comments above the node.
            if (node.BlankLineBefore && wroteAny) output.Write('\n');
            if (node.Comments is null) return;
            foreach (string c in node.Comments) Line(Pad(indent) + "# " + c);
        }

        /// <summary>
        /// Ends lines with a bare '\n' whatever NewLine the output has. Trimming turns an empty
        /// comment, "# ", into "#".
        /// </summary>
        public void Line(string text)
        {
            output.Write(text.TrimEnd());
            output.Write('\n');
            wroteAny = true;
        }

        /// <summary>
        /// Empty collections do not count as blocks: a key with nothing under it would read back as
        /// null, so they are written as {} or [].
        /// </summary>
        private static bool IsBlock(DocNode node) => node is DocMap { Flow: false, Count: > 0 } or DocList { Flow: false, Count: > 0 };

        /// <summary>A node on one line: a scalar, or a collection in brackets or braces.</summary>
        public static string Inline(DocNode node, bool inFlow = false) => node switch
        {
            DocScalar s => Scalar(s, inFlow),
            DocList l => "[" + string.Join(", ", l.Items.Select(i => Inline(i, true))) + "]",
            DocMap { Count: 0 } => "{}",
            DocMap m => "{ " + string.Join(", ", m.Entries.Select(e => Scalar(e.Key, true) + ": " + Inline(e.Value, true))) + " }",
            _ => "",
        };

        /// <summary>The end-of-line comment for a line, gathering those of nodes written inside a one-line collection.</summary>
        public static string Trailing(DocNode node, DocNode? key = null)
        {
            // The key's comment comes first, then those from inside the value, then the value's
            // own, joined with "; ": key comment a and value comment b give "# a; b".
            var parts = new List<string>();
            if (key?.InlineComment is { } k) parts.Add(k);
            Collect(node, parts);
            if (parts.Count == 0) return "";
            // The gap follows the key's comment if there is one, then the value's; comments that
            // come only from nested nodes get a single space.
            int gap = key?.InlineComment is not null ? key.InlineCommentGap : node.InlineComment is not null ? node.InlineCommentGap : 1;
            return new string(' ', gap) + "# " + string.Join("; ", parts);
        }

        private static void Collect(DocNode node, List<string> parts)
        {
            if (node is DocList { Flow: true } or DocMap { Flow: true } or DocList { Count: 0 } or DocMap { Count: 0 })
            {
                // Comments inside a one-line collection have no line of their own any more.
                if (node is DocList l) foreach (var i in l.Items) CollectNested(i, parts);
                // Key before value keeps the comments in the order of the text.
                if (node is DocMap m) foreach (var e in m.Entries) { CollectNested(e.Key, parts); CollectNested(e.Value, parts); }
            }
            if (node.InlineComment is { } c) parts.Add(c);
        }

        /// <summary>
        /// Whole-line comments are gathered here as well as end-of-line ones. If the last item of a
        /// one-line list had x above it and y beside it, the line ends in "# x; y".
        /// </summary>
        private static void CollectNested(DocNode node, List<string> parts)
        {
            if (node.Comments is { } cs) parts.AddRange(cs);
            Collect(node, parts);
        }

        private static string Scalar(DocScalar s, bool inFlow)
        {
            // Nulls go first, because the checks below would put quotes around them and turn them
            // into text. An empty one is written as '~', others keep their spelling.
            if (s.IsNull) return s.Value.Length == 0 ? "~" : s.Value;
            string v = s.Value;
            // Single quotes cannot hold a line break as written, so such text falls through to
            // double quotes. A quote inside is doubled: it's becomes 'it''s'.
            if (s.Style == DocScalarStyle.SingleQuoted && !v.Contains('\n')) return "'" + v.Replace("'", "''", StringComparison.Ordinal) + "'";
            if (s.Style == DocScalarStyle.DoubleQuoted || !IsSafePlain(v, inFlow)) return Quoted(v);
            return v;
        }

        /// <summary>
        /// Tells whether text reads back unchanged without quotes. "a:b", "a#b" and "-5" pass,
        /// while "a: b", "a #b" and "- x" do not; "a,b" passes except inside brackets. Words like
        /// true or 12 need no quotes, since DocScalar keeps only their text.
        /// </summary>
        private static bool IsSafePlain(string v, bool inFlow)
        {
            // Plain nulls have already returned in Scalar, so a null word here comes from another
            // style, such as folded text saying null, and needs quotes to stay text.
            if (v.Length == 0 || v != v.Trim() || v is "~" or "null" or "Null" or "NULL") return false;
            char first = v[0];
            if ("?:,[]{}#&*!|>'\"%@`".Contains(first)) return false;
            if (first == '-' && (v.Length == 1 || v[1] == ' ')) return false;
            if (v.Contains(": ", StringComparison.Ordinal) || v.Contains(" #", StringComparison.Ordinal) || v.EndsWith(':')) return false;
            foreach (char c in v)
            {
                if (char.IsControl(c)) return false;
                if (inFlow && c is ',' or '[' or ']' or '{' or '}') return false;
            }
            return true;
        }

        private static string Quoted(string v)
        {
            var b = new StringBuilder(v.Length + 2).Append('"');
            foreach (char c in v)
            {
                switch (c)
                {
                    case '"': b.Append("\\\""); break;
                    case '\\': b.Append("\\\\"); break;
                    case '\n': b.Append("\\n"); break;
                    case '\t': b.Append("\\t"); break;
                    case '\r': b.Append("\\r"); break;
                    default:
                        // Control characters lie below 0xA0, so two hex digits are enough:
                        // character 7 becomes \x07.
                        if (char.IsControl(c)) b.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                        else b.Append(c);
                        break;
                }
            }
            return b.Append('"').ToString();
        }

        private static string Pad(int indent) => new(' ', indent);
    }
}
