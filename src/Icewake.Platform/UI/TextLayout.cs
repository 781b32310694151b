namespace Icewake.Platform.UI;

/// <summary>One line of laid-out text: a slice of the string and its width.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks a string into lines: at every line break, and at spaces when a line would pass the width.</summary>
internal static class TextLayout
{
    public static void Break(string text, TextMetrics font, float size, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > lineStart && text[i - 1] == '\r' ? i - 1 : i;
            if (wrap) Wrap(text, lineStart, end, font, size, maxWidth, lines);
            else lines.Add(new TextLine(lineStart, end - lineStart, font.Measure(text, lineStart, end - lineStart, size)));
            lineStart = i + 1;
        }
    }

    /// <summary>Greedy word wrap of text[from..to); a word wider than the line stands alone and overflows.</summary>
    private static void Wrap(string text, int from, int to, TextMetrics font, float size, float maxWidth, List<TextLine> lines)
    {
        int start = from;
        while (true)
        {
            int fitEnd = -1;
            float fitWidth = 0;
            int scan = start;
            while (scan <= to)
            {
                int wordEnd = scan;
                while (wordEnd < to && text[wordEnd] != ' ') wordEnd++;
                float width = font.Measure(text, start, wordEnd - start, size);
                if (width > maxWidth && fitEnd >= 0) break;
                fitEnd = wordEnd;
                fitWidth = width;
                if (wordEnd >= to) break;
                scan = wordEnd + 1;
            }
            lines.Add(new TextLine(start, fitEnd - start, fitWidth));
            if (fitEnd >= to) return;
            start = fitEnd;
            while (start < to && text[start] == ' ') start++;
            if (start >= to) return;
        }
    }
}
