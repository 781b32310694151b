/*
 * Turns YAML text into a tree of DocNodes by recursive descent over the parser's events. Read sets
 * up the scanner and parser, lets ReadState build the tree, and turns parsing failures into
 * ContentExceptions that carry a file and place. ReadState looks one event ahead with Peek and
 * takes it with Next, while Placed stamps each node with its position. When layout is kept,
 * comments are set aside during scanning and nodes are listed in document order, and CommentPlacer
 * joins the two once the whole tree exists.
 */
using Icewake.Platform.Scenes;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Icewake.Platform.Content.Documents;

/// <summary>Reads one YAML document into <see cref="DocNode"/>s, keeping places and, for tools that write the file back, its comments and blank lines.</summary>
public static class DocReader
{
    /// <param name="keepLayout">Keep comments and blank lines; loading for play does without them.</param>
    public static ContentDocument ReadFile(string path, bool keepLayout = true)
    {
        return Read(new StringReader(YamlLimits.ReadText(path)), path, keepLayout);
    }

    public static ContentDocument Read(TextReader reader, string file, bool keepLayout = true)
    {
        // The text is held whole because it is used twice: by the scanner, and split into lines
        // for finding blank lines and comment gaps.
        string text = reader.ReadToEnd();
        var comments = new List<YamlDotNet.Core.Tokens.Comment>();
        IScanner scanner = keepLayout
            ? new CommentCollectingScanner(new Scanner(new StringReader(text), skipComments: false), comments)
            : new Scanner(new StringReader(text), skipComments: true);
        var state = new ReadState(file, YamlLimits.Limit(new Parser(scanner), file, () => scanner.CurrentPosition), keepLayout);
        ContentDocument document;
        try
        {
            document = state.ReadStream();
        }
        catch (YamlException e)
        {
            // The parser's message repeats the place; the content message carries it already.
            string message = e.Message;
            // Drops a leading place in brackets: for "(a): b" the cut is at index 2, and skipping
            // three more characters leaves "b". A message without that form is kept whole.
            int cut = message.IndexOf("): ", StringComparison.Ordinal);
            if (message.StartsWith('(') && cut > 0) message = message[(cut + 3)..];
            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, "not valid YAML: " + message);
        }
        catch (Exception e) when (e is not ContentException)
        {
            // The scanner gives up this way on some unclosed brackets; where it stopped is the best place to point at.
            var at = scanner.CurrentPosition;
            throw new ContentException(file, (int)at.Line, (int)at.Column, "not valid YAML: look for an unclosed bracket, brace or quote");
        }
        // Has to wait until reading is done, since a comment may belong to a node below it.
        // Splitting on '\n' makes lines[n - 1] the text of 1-based line n.
        if (keepLayout) CommentPlacer.Place(document, state.Order, comments, text.Split('\n'));
        return document;
    }

    private sealed class ReadState(string file, IParser parser, bool keepLayout)
    {
        /// <summary>Every node in document order, with whether it sits inside a one-line collection.</summary>
        public List<(DocNode Node, bool InFlow)> Order { get; } = new();

        /// <summary>
        /// Exactly one document is accepted, or none: an empty file yields a null scalar placed at
        /// the end of the stream, so Root is always a node.
        /// </summary>
        public ContentDocument ReadStream()
        {
            Expect<StreamStart>();
            DocNode? root = null;
            if (Peek() is DocumentStart)
            {
                Next();
                root = ReadNode(inFlow: false);
                var end = Next();
                if (end is not DocumentEnd) throw Problem(end, "expected the end of the document");
                if (Peek() is DocumentStart second) throw Problem(second, "a content file holds one document; remove the second '---'");
            }
            var streamEnd = Peek();
            root ??= Placed(DocScalar.Null(), streamEnd, false);
            Expect<StreamEnd>();
            return new ContentDocument(file, root);
        }

        /// <summary>
        /// Anchors, aliases and tags are refused here, before a node is made, so the rule holds for
        /// keys, values and list items alike. A non-specific tag, such as a bare '!', is let
        /// through.
        /// </summary>
        private DocNode ReadNode(bool inFlow)
        {
            var e = Next();
            if (e is AnchorAlias alias) throw Problem(alias, "aliases ('*name') are not used in content files; refer to objects with { ref: ... }");
            if (e is NodeEvent { Anchor.IsEmpty: false } anchored) throw Problem(anchored, "anchors ('&name') are not used in content files; give the object an 'id' instead");
            if (e is NodeEvent { Tag.IsEmpty: false, Tag.IsNonSpecific: false } tagged) throw Problem(tagged, $"YAML tags ('{tagged.Tag}') are not used in content files");
            return e switch
            {
                Scalar s => Placed(new DocScalar(s.Value, StyleOf(s.Style)), s, inFlow),
                MappingStart m => ReadMapping(m, inFlow),
                SequenceStart q => ReadList(q, inFlow),
                _ => throw Problem(e, "unexpected " + e.GetType().Name),
            };
        }

        private DocMap ReadMapping(MappingStart start, bool inFlow)
        {
            // Placed before its children are read, so Order lists a parent ahead of its contents
            // and line numbers do not go backwards.
            var map = Placed(new DocMap { Flow = start.Style == MappingStyle.Flow }, start, inFlow);
            // The mapping itself is recorded with its parent's flag, and only its contents count
            // as inside. For "pos: [1, 2] # note" the list is therefore the last node not in flow,
            // and the comment goes to it instead of to the 2.
            bool childrenInFlow = inFlow || map.Flow;
            HashSet<string>? keys = null;
            // If the events run out, Peek gives null, the loop goes on, and Next throws, so a
            // cut-off mapping cannot loop forever.
            while (Peek() is not MappingEnd)
            {
                var keyNode = ReadNode(childrenInFlow);
                if (keyNode is not DocScalar key) throw keyNode.Problem("a key must be a plain name");
                // Mappings in content files are small and a scan beats a set, until a broken file holds thousands of keys.
                if (map.Entries.Count == 16) keys = new HashSet<string>(map.Entries.Select(e => e.Key.Value), StringComparer.Ordinal);
                // The first 16 keys are compared by scanning. At the 17th the set is filled once
                // with those 16, and from then on Add both tests and records the key, returning
                // false for a repeat.
                bool twice = keys is null ? map.Find(key.Value) is not null : !keys.Add(key.Value);
                if (twice) throw key.Problem($"'{key.Value}' appears twice in this mapping");
                map.Entries.Add(new DocEntry(key, ReadNode(childrenInFlow)));
            }
            // Takes the end event that the loop only peeked at; left in place, it would be read as
            // the next key or value of the enclosing collection.
            Next();
            return map;
        }

        private DocList ReadList(SequenceStart start, bool inFlow)
        {
            var list = Placed(new DocList { Flow = start.Style == SequenceStyle.Flow }, start, inFlow);
            bool childrenInFlow = inFlow || list.Flow;
            while (Peek() is not SequenceEnd) list.Items.Add(ReadNode(childrenInFlow));
            Next();
            return list;
        }

        private T Placed<T>(T node, ParsingEvent? e, bool inFlow) where T : DocNode
        {
            node.File = file;
            node.Line = e is null ? 1 : (int)e.Start.Line;
            node.Column = e is null ? 1 : (int)e.Start.Column;
            if (keepLayout) Order.Add((node, inFlow));
            return node;
        }

        // The parser's current event is the next one not yet taken.
        private ParsingEvent? Peek() => parser.Current is null && !parser.MoveNext() ? null : parser.Current;

        /// <summary>
        /// Advances the parser before returning, so the scanner already stands beyond the event
        /// handed back. A syntax error in the following event can thus surface while this one is
        /// being taken.
        /// </summary>
        private ParsingEvent Next()
        {
            var e = Peek() ?? throw new ContentException(file, 0, 0, "the file ends too early");
            parser.MoveNext();
            return e;
        }

        /// <summary>
        /// Consumes the event even when it is of the wrong type, which does no harm because the
        /// mismatch ends the read.
        /// </summary>
        private void Expect<T>() where T : ParsingEvent
        {
            var e = Next();
            if (e is not T) throw Problem(e, "unexpected " + e.GetType().Name);
        }

        private ContentException Problem(ParsingEvent e, string message) =>
            new(file, (int)e.Start.Line, (int)e.Start.Column, message);

        /// <summary>
        /// Styles not listed become Plain. Keeping the quoted ones apart matters to
        /// DocScalar.IsNull: a plain null means nothing, while a quoted "null" stays text.
        /// </summary>
        private static DocScalarStyle StyleOf(ScalarStyle style) => style switch
        {
            ScalarStyle.SingleQuoted => DocScalarStyle.SingleQuoted,
            ScalarStyle.DoubleQuoted => DocScalarStyle.DoubleQuoted,
            ScalarStyle.Literal => DocScalarStyle.Literal,
            ScalarStyle.Folded => DocScalarStyle.Folded,
            _ => DocScalarStyle.Plain,
        };
    }
}
