using Icewake.Platform.Scenes;
using Icewake.Platform.Storage;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Icewake.Platform.Content.Documents;

/// <summary>
/// The bounds every content file is read within. Reading nests as deep as the file does, so without a
/// bound a file of a few kilobytes of '{a:' would overflow the stack; and a file far beyond any real
/// scene's size is a mistake, not content.
/// </summary>
public static class YamlLimits
{
    /// <summary>Shipped scenes nest fewer than 20 levels; a template tree several times deeper is still fine.</summary>
    public const int MaxDepth = 96;

    /// <summary>The text of a content file: a plain UTF-8 file within <see cref="BoundedFile.ContentLimit"/>.</summary>
    public static string ReadText(string path)
    {
        try
        {
            return BoundedFile.ReadAllText(path, BoundedFile.ContentLimit);
        }
        catch (FileRefusedException e)
        {
            throw new ContentException(path, e.Line, e.Line > 0 ? 1 : 0, e.Reason);
        }
        catch (FileNotFoundException)
        {
            throw new ContentException(path, 0, 0, "the file is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, 0, 0, "the file could not be read: " + e.Message);
        }
    }

    /// <summary>A YAML parser over <paramref name="text"/> that gives up, naming the place, past <see cref="MaxDepth"/>.</summary>
    public static IParser Parser(string text, string file)
    {
        var scanner = new Scanner(new StringReader(text));
        return new DepthLimitedParser(new Parser(scanner), file, () => scanner.CurrentPosition);
    }

    /// <param name="stoppedAt">Where the scanner stopped, for the problem when it gives up on a broken file.</param>
    public static IParser Limit(IParser parser, string file, Func<Mark> stoppedAt) => new DepthLimitedParser(parser, file, stoppedAt);

    private sealed class DepthLimitedParser(IParser inner, string file, Func<Mark> stoppedAt) : IParser
    {
        private int depth;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            try
            {
                if (!inner.MoveNext()) return false;
            }
            catch (Exception e) when (e is not (YamlException or ContentException))
            {
                // The scanner gives up this way on some unclosed brackets; where it stopped is the best place to point at.
                var at = stoppedAt();
                throw new ContentException(file, Math.Max(1, (int)at.Line), Math.Max(1, (int)at.Column), "not valid YAML: look for an unclosed bracket, brace or quote");
            }
            switch (inner.Current)
            {
                case MappingStart or SequenceStart:
                    if (++depth > MaxDepth)
                    {
                        var at = inner.Current.Start;
                        throw new ContentException(file, (int)at.Line, (int)at.Column, $"nested more than {MaxDepth} levels deep");
                    }
                    break;
                case MappingEnd or SequenceEnd:
                    depth--;
                    break;
            }
            return true;
        }
    }
}
