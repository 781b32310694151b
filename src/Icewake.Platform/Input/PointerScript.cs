/*
 * Converts between input events and lines of text, in both directions. Load reads a file and hands
 * its lines to Parse, which yields a list whose frames never decrease, as ScriptedPointerSource
 * needs because it stops at the first event still in the future. InputSystem hands each applied
 * event to PointerRecorder, which writes it through Format, so the keywords and field order in
 * Parse and Format must change together. Numbers use the invariant culture both ways, so a script
 * reads the same under any locale.
 */
using Icewake.Platform.Content;
using System.Globalization;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Input;

/// <summary>
/// The text form of pointer events, one a line: <c>FRAME down|move|up X Y [POINTER]</c>, <c>FRAME key NAME</c>,
/// <c>FRAME hold NAME</c>, <c>FRAME release NAME</c>, <c>FRAME axis NAME VALUE</c> or <c>FRAME scroll NOTCHES</c>;
/// '#' starts a comment.
/// Frames count from 1 (the first frame the engine runs); events must not go back in frame order.
/// </summary>
public static class PointerScript
{
    /// <summary>
    /// Must keep its leading '#': recordings start with this line, and Parse drops it as a comment.
    /// </summary>
    public const string Header = "# Icewake pointer events: frame action x y [pointer]; screen pixels, y up";

    public static List<PointerEvent> Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, "the input script is missing");
        return Parse(File.ReadAllLines(path), path);
    }

    /// <summary>
    /// The first bad line throws and no partial list is returned. The source only names the origin
    /// in errors, where lines count from 1 while n counts from 0.
    /// </summary>
    public static List<PointerEvent> Parse(IReadOnlyList<string> lines, string source)
    {
        var events = new List<PointerEvent>();
        // Frames start at 1, so 0 lets any valid first frame through. Equal frames are accepted,
        // since several events may share one.
        int lastFrame = 0;
        for (int n = 0; n < lines.Count; n++)
        {
            string line = lines[n];
            // The comment is cut before splitting, so '3 key Space # jump' still counts three
            // parts, and a line holding only a comment counts none and is skipped.
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length == 3 && parts[1] is "key" or "scroll" or "hold" or "release")
            {
                int at = Frame(parts[0], lastFrame, source, n);
                // The last arm can only be scroll, because the condition above admits just these
                // four words.
                events.Add(parts[1] switch
                {
                    "key" => new PointerEvent(at, PointerAction.KeyDown, 0, 0, 0, KeyName(parts[2], source, n)),
                    "hold" => new PointerEvent(at, PointerAction.KeyHold, 0, 0, 0, KeyName(parts[2], source, n)),
                    "release" => new PointerEvent(at, PointerAction.KeyRelease, 0, 0, 0, KeyName(parts[2], source, n)),
                    _ => new PointerEvent(at, PointerAction.Scroll, 0, Number(parts[2], source, n, "notches")),
                });
                lastFrame = at;
                continue;
            }
            if (parts.Length == 4 && parts[1] == "axis")
            {
                int at = Frame(parts[0], lastFrame, source, n);
                // Enum.TryParse also accepts numerals, so '2' would pass as LeftTrigger without
                // the letter check. Splitting removed empty parts, so the first character exists.
                if (!Enum.TryParse(parts[2], ignoreCase: false, out PadAxis axis) || !char.IsLetter(parts[2][0]) || !Enum.IsDefined(axis))
                    throw new ContentException(source, n + 1, 1, $"axis '{parts[2]}' must be one of {string.Join(", ", Enum.GetNames<PadAxis>())}");
                float value = Number(parts[3], source, n, "axis value");
                if (value is < -1f or > 1f) throw new ContentException(source, n + 1, 1, $"axis value '{parts[3]}' must lie between -1 and 1");
                // The axis number travels in Pointer and its reading in Y, which is where
                // InputSystem looks for them.
                events.Add(new PointerEvent(at, PointerAction.Axis, 0, value, (int)axis));
                lastFrame = at;
                continue;
            }
            if (parts.Length is < 4 or > 5)
                throw new ContentException(source, n + 1, 1, "expected 'frame action x y [pointer]'");
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new ContentException(source, n + 1, 1, $"frame '{parts[0]}' must be a whole number from 1");
            if (frame < lastFrame)
                throw new ContentException(source, n + 1, 1, $"frame {frame} comes after frame {lastFrame}; events must be in frame order");
            var action = parts[1] switch
            {
                "down" => PointerAction.Down,
                "move" => PointerAction.Move,
                "up" => PointerAction.Up,
                _ => throw new ContentException(source, n + 1, 1, $"action '{parts[1]}' must be down, move or up"),
            };
            float x = Number(parts[2], source, n, "x"), y = Number(parts[3], source, n, "y");
            int pointer = 0;
            // NumberStyles.None refuses a sign, so negatives fail to parse and only the upper
            // bound needs a test. The limit of 9 matches the ten pointers InputSystem keeps.
            if (parts.Length == 5 && (!int.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out pointer) || pointer > 9))
                throw new ContentException(source, n + 1, 1, $"pointer '{parts[4]}' must be 0 to 9");
            events.Add(new PointerEvent(frame, action, x, y, pointer));
            lastFrame = frame;
        }
        return events;
    }

    /// <summary>
    /// The R format writes floats so that they parse back to the same value. Pointer 0 is left out
    /// because Parse assumes it: a press at (100.5, 40) in frame 12 gives '12 down 100.5 40', and
    /// with pointer 2 '12 down 100.5 40 2'.
    /// </summary>
    public static string Format(in PointerEvent e)
    {
        if (e.Action == PointerAction.KeyDown) return string.Create(CultureInfo.InvariantCulture, $"{e.Frame} key {e.Key}");
        if (e.Action == PointerAction.KeyHold) return string.Create(CultureInfo.InvariantCulture, $"{e.Frame} hold {e.Key}");
        if (e.Action == PointerAction.KeyRelease) return string.Create(CultureInfo.InvariantCulture, $"{e.Frame} release {e.Key}");
        if (e.Action == PointerAction.Axis) return string.Create(CultureInfo.InvariantCulture, $"{e.Frame} axis {(PadAxis)e.Pointer} {e.Y:R}");
        if (e.Action == PointerAction.Scroll) return string.Create(CultureInfo.InvariantCulture, $"{e.Frame} scroll {e.Y:R}");
        string action = e.Action switch { PointerAction.Down => "down", PointerAction.Move => "move", _ => "up" };
        string text = string.Create(CultureInfo.InvariantCulture, $"{e.Frame} {action} {e.X:R} {e.Y:R}");
        return e.Pointer == 0 ? text : text + " " + e.Pointer.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Only checks against lastFrame; the caller must advance it after adding the event. The line
    /// is zero-based.
    /// </summary>
    private static int Frame(string text, int lastFrame, string source, int line)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new ContentException(source, line + 1, 1, $"frame '{text}' must be a whole number from 1");
        if (frame < lastFrame)
            throw new ContentException(source, line + 1, 1, $"frame {frame} comes after frame {lastFrame}; events must be in frame order");
        return frame;
    }

    /// <summary>
    /// Names are case-sensitive, so 'enter' is refused, and digit keys are written D0 to D9. None
    /// parses but is rejected, hence Skip(1) drops it from the names offered.
    /// </summary>
    private static Key KeyName(string text, string source, int line) =>
        char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: false, out Key key) && key != Key.None && Enum.IsDefined(key)
            ? key
            : throw new ContentException(source, line + 1, 1, $"key '{text}' must be one of {string.Join(", ", Enum.GetNames<Key>().Skip(1))}");

    /// <summary>
    /// Accepts signs, decimals and exponents but no thousands separators. The finite check turns
    /// away NaN and infinity, which would otherwise spread into positions.
    /// </summary>
    private static float Number(string text, string source, int line, string name) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new ContentException(source, line + 1, 1, $"{name} '{text}' must be a number");
}

/// <summary>Writes the events the game applied, in the script format, so a run can be replayed exactly.</summary>
public sealed class PointerRecorder : IDisposable
{
    private readonly TextWriter writer;

    public PointerRecorder(string path)
    {
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // An existing file at this path is overwritten.
        writer = new StreamWriter(path);
        writer.WriteLine(PointerScript.Header);
    }

    /// <summary>
    /// Takes ownership of the writer: disposing the recorder disposes it too.
    /// </summary>
    public PointerRecorder(TextWriter writer)
    {
        this.writer = writer;
        writer.WriteLine(PointerScript.Header);
    }

    /// <summary>
    /// Nothing is flushed here, so lines may stay buffered until Dispose. The event should already
    /// carry the frame it took effect in, as InputSystem stamps it, to keep the output in frame
    /// order.
    /// </summary>
    public void Write(in PointerEvent e) => writer.WriteLine(PointerScript.Format(e));

    /// <summary>
    /// The text must be a single line, since only its start gets the '#'.
    /// </summary>
    public void WriteComment(string text) => writer.WriteLine("# " + text);

    public void Dispose() => writer.Dispose();
}
