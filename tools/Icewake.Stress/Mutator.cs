/*
 * Damages the bytes of a file in one randomly picked way. Mutate picks the kind and hands it to
 * Apply, which deals with the byte-level kinds first and returns at once; the other kinds edit the
 * decoded text line by line and share the re-encoding at the end. The random choices all come from
 * the caller's Random, so the same seed, inputs and order of calls give the same damage.
 */
using System.Text;

namespace Icewake.Stress;

/// <summary>Damage of the kinds files meet: flipped bits, cut ends, lost and doubled lines, swapped types, odd numbers, deep nesting, long text, bad UTF-8.</summary>
internal static class Mutator
{
    /// <summary>
    /// Each name needs a matching case in Apply: a name without one falls through both switches and
    /// comes back as re-encoded but otherwise unedited text. Adding or reordering names changes
    /// what a given seed produces.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "bit-flip", "truncate", "delete-line", "duplicate-line", "swap-lines", "type-swap", "huge-number",
        "non-finite", "negative", "deep-nesting", "long-string", "invalid-utf8", "empty",
    ];

    private static readonly string[] OddNumbers = ["1e39", "-1e39", "3.4e39", "1e308", "99999999999", "-2147483649", "2147483648", "1e-45", "0.0000001"];
    private static readonly string[] NonFinite = ["NaN", ".nan", "Infinity", "-Infinity", ".inf", "-.inf", "1e999"];
    private static readonly string[] Swaps = ["[]", "{}", "~", "null", "true", "\"text\"", "[1, 2]", "{a: 1}", "''", "0", "-1"];

    public static (byte[] Bytes, string Kind) Mutate(byte[] original, Random random, bool json)
    {
        string kind = Kinds[random.Next(Kinds.Length)];
        return (Apply(kind, original, random, json), kind);
    }

    public static byte[] Apply(string kind, byte[] original, Random random, bool json)
    {
        // With no bytes there is no valid index for a flip, so empty input becomes a single "x"
        // for every kind but "empty".
        if (original.Length == 0) return kind == "empty" ? [] : "x"u8.ToArray();
        switch (kind)
        {
            case "bit-flip":
            {
                var b = (byte[])original.Clone();
                int flips = 1 + random.Next(4);
                // Two flips can land on the same bit and cancel out, so the result may equal the
                // input.
                for (int i = 0; i < flips; i++) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                return b;
            }
            case "truncate":
                // The kept length runs from 0 to Length - 1, so at least one byte is lost.
                return original[..random.Next(original.Length)];
            case "invalid-utf8":
            {
                int at = random.Next(original.Length);
                byte[][] bad = [[0xC3, 0x28], [0xFF], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xC0, 0xAF]];
                // The bad bytes are inserted before an existing byte; nothing is overwritten.
                return [.. original[..at], .. bad[random.Next(bad.Length)], .. original[at..]];
            }
            case "empty":
                return [];
        }
        // Splitting on '\n' alone leaves any '\r' at the end of its line, and a final newline
        // yields an empty last line that can be picked too.
        var lines = Encoding.UTF8.GetString(original).Split('\n').ToList();
        int line = random.Next(lines.Count);
        switch (kind)
        {
            case "delete-line":
                lines.RemoveAt(line);
                break;
            case "duplicate-line":
                lines.Insert(line, lines[line]);
                break;
            case "swap-lines":
                int other = random.Next(lines.Count);
                (lines[line], lines[other]) = (lines[other], lines[line]);
                break;
            case "type-swap":
                lines[line] = ReplaceValue(lines[line], random, Swaps[random.Next(Swaps.Length)], json);
                break;
            case "huge-number":
                lines[line] = ReplaceNumber(lines[line], random, OddNumbers[random.Next(OddNumbers.Length)]);
                break;
            case "non-finite":
                lines[line] = ReplaceNumber(lines[line], random, NonFinite[random.Next(NonFinite.Length)]);
                break;
            case "negative":
                lines[line] = ReplaceNumber(lines[line], random, "-" + random.Next(1, 1000));
                break;
            case "deep-nesting":
            {
                int depth = random.Next(2) == 0 ? 200 : 20_000;
                string open = json ? "{\"a\":" : "{a: ";
                // Depth and closing are drawn separately, so both depths occur balanced and
                // unclosed. Depth 2 in JSON would give {"a":{"a":1}}, or {"a":{"a":1 when left
                // open.
                string nest = string.Concat(Enumerable.Repeat(open, depth)) + "1" + new string('}', random.Next(2) == 0 ? depth : 0);
                lines[line] = ReplaceValue(lines[line], random, nest, json);
                break;
            }
            case "long-string":
                lines[line] = ReplaceValue(lines[line], random, (json ? "\"" : "") + new string('w', 100_000 + random.Next(1000)) + (json ? "\"" : ""), json);
                break;
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    /// <summary>The text after the line's first ':' (or the whole line), replaced.</summary>
    private static string ReplaceValue(string line, Random random, string value, bool json)
    {
        int colon = line.IndexOf(':');
        if (colon < 0) return value;
        string tail = line[(colon + 1)..].TrimEnd();
        // Keeping the comma confines the damage to the value: "n": 5, with [] becomes "n": [], and
        // the next property still parses.
        string keep = json && tail.EndsWith(',') ? "," : "";
        return line[..(colon + 1)] + " " + value + keep;
    }

    private static string ReplaceNumber(string line, Random random, string number)
    {
        var spans = new List<(int Start, int Length)>();
        for (int i = 0; i < line.Length; i++)
        {
            if (!char.IsDigit(line[i])) continue;
            int start = i;
            // A minus directly before the digits belongs to the number: "x: -1.5, 20" gives the
            // spans (3, 4) and (9, 2).
            if (start > 0 && line[start - 1] == '-') start--;
            while (i < line.Length && (char.IsDigit(line[i]) || line[i] == '.')) i++;
            spans.Add((start, i - start));
        }
        if (spans.Count == 0) return line + " " + number;
        var (s, l) = spans[random.Next(spans.Count)];
        return line[..s] + number + line[(s + l)..];
    }
}
