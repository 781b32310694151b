using YamlDotNet.Core;
using YamlDotNet.Core.Tokens;

namespace Icewake.Platform.Content.Documents;

/// <summary>
/// Takes the comment tokens out of the stream before the parser sees them (the parser trips over a comment
/// after a one-line list) and keeps them aside, so the reader can put them back by position.
/// </summary>
internal sealed class CommentCollectingScanner(Scanner inner, List<Comment> comments) : IScanner
{
    public Mark CurrentPosition => inner.CurrentPosition;

    public Token? Current => inner.Current;

    public bool MoveNextWithoutConsuming()
    {
        while (inner.MoveNextWithoutConsuming())
        {
            if (inner.Current is not Comment comment) return true;
            comments.Add(comment);
            inner.ConsumeCurrent();
        }
        return false;
    }

    public bool MoveNext()
    {
        if (inner.Current is not null) inner.ConsumeCurrent();
        return MoveNextWithoutConsuming();
    }

    public void ConsumeCurrent() => inner.ConsumeCurrent();
}
