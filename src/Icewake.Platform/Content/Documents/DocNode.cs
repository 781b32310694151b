using Icewake.Platform.Scenes;

namespace Icewake.Platform.Content.Documents;

/// <summary>
/// One node of a content file as written: a scalar, a mapping or a list, with where it stands in its file
/// and the comments around it, so authoring commands can rewrite a file without losing what the author wrote.
/// </summary>
public abstract class DocNode
{
    public string File { get; set; } = "";

    /// <summary>1-based; 0 for nodes made in code.</summary>
    public int Line { get; set; }

    public int Column { get; set; }

    /// <summary>Whole-line comments just above the node (for a mapping value: above its key), without the '#'.</summary>
    public List<string>? Comments { get; set; }

    /// <summary>A comment at the end of the node's last line, without the '#'.</summary>
    public string? InlineComment { get; set; }

    /// <summary>Spaces between the value and its end-of-line comment as written, so aligned comments stay aligned.</summary>
    public int InlineCommentGap { get; set; } = 1;

    /// <summary>An empty line stood above the node (or above its comments); kept when the file is written again.</summary>
    public bool BlankLineBefore { get; set; }

    public abstract string KindName { get; }

    /// <summary>A problem located at this node.</summary>
    public ContentException Problem(string problem) => new(File, Line, Column, problem);
}

public enum DocScalarStyle
{
    Plain,
    SingleQuoted,
    DoubleQuoted,
    Literal,
    Folded,
}

public sealed class DocScalar : DocNode
{
    public DocScalar(string value, DocScalarStyle style = DocScalarStyle.Plain)
    {
        Value = value;
        Style = style;
    }

    public string Value { get; set; }

    public DocScalarStyle Style { get; set; }

    /// <summary>An unquoted empty value, '~' or 'null'.</summary>
    public bool IsNull => Style == DocScalarStyle.Plain && Value is "" or "~" or "null" or "Null" or "NULL";

    public override string KindName => IsNull ? "nothing" : $"'{Value}'";

    public static DocScalar Null() => new("~");

    public override string ToString() => Value;
}

public sealed class DocEntry(DocScalar key, DocNode value)
{
    public DocScalar Key { get; } = key;

    public DocNode Value { get; set; } = value;
}

public sealed class DocMap : DocNode
{
    public List<DocEntry> Entries { get; } = new();

    /// <summary>Written on one line in braces.</summary>
    public bool Flow { get; set; }

    public override string KindName => "a mapping";

    public int Count => Entries.Count;

    public DocNode? this[string key] => Find(key)?.Value;

    public DocEntry? Find(string key)
    {
        foreach (var e in Entries)
        {
            if (e.Key.Value == key) return e;
        }
        return null;
    }

    /// <summary>Replaces the value under <paramref name="key"/>, keeping its place and comments, or appends a new entry.</summary>
    public DocMap Set(string key, DocNode value)
    {
        var entry = Find(key);
        if (entry is null) Entries.Add(new DocEntry(new DocScalar(key), value));
        else
        {
            value.InlineComment ??= entry.Value.InlineComment;
            entry.Value = value;
        }
        return this;
    }

    public bool Remove(string key) => Entries.RemoveAll(e => e.Key.Value == key) > 0;
}

public sealed class DocList : DocNode
{
    public List<DocNode> Items { get; } = new();

    /// <summary>Written on one line in brackets.</summary>
    public bool Flow { get; set; }

    public override string KindName => "a list";

    public int Count => Items.Count;

    public DocNode this[int index] => Items[index];
}
