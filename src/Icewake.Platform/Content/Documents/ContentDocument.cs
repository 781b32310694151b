using Icewake.Platform.Storage;

namespace Icewake.Platform.Content.Documents;

/// <summary>A content file as written, for tools that change and save it again.</summary>
public sealed class ContentDocument(string path, DocNode root)
{
    public string Path { get; } = path;

    public DocNode Root { get; set; } = root;

    /// <summary>Comments after the last node.</summary>
    public List<string>? TrailingComments { get; set; }

    public static ContentDocument Load(string path) => DocReader.ReadFile(path);

    public static ContentDocument Parse(string text, string file = "<text>") => DocReader.Read(new StringReader(text), file);

    public string ToText()
    {
        var writer = new StringWriter { NewLine = "\n" };
        DocWriter.Write(this, writer);
        return writer.ToString();
    }

    /// <summary>Writes the document back to <see cref="Path"/> in one step, so a failed write leaves the old file.</summary>
    public void Save() => AtomicFile.WriteAllText(Path, ToText());
}
