/*
 * Turns recipe text into lines of words, and those words into range-checked numbers, pitches and
 * patch settings. `Read` drops comments and blank lines and yields `RecipeLine` records; the
 * effect and song parsers walk them in order and pass indented lines to `SetPatch`. The accessors
 * on `RecipeLine` count the key as word 0 and throw a `ContentException` carrying the file and
 * line, so a value that comes back is already in range. Numbers are parsed with the invariant
 * culture, so a recipe reads alike under any system locale.
 */
using System.Globalization;
using Icewake.Platform.Content;

namespace Icewake.Platform.Audio.Synth;

/// <summary>One line of a recipe: its words, whether it is indented (it belongs to the block above), where it is.</summary>
internal sealed record RecipeLine(string File, int LineNo, bool Indented, string[] Words)
{
    /// <summary>
    /// `Read` skips blank lines, so its records hold at least one word and this index is valid.
    /// </summary>
    public string Key => Words[0];

    public ContentException Problem(string problem) => new(File, LineNo, 1, problem);

    /// <summary>
    /// Both bounds are inclusive. NaN and infinities are refused before the range test, which NaN
    /// would otherwise pass; this also keeps NaN free for `Patch` to mean "not set".
    /// </summary>
    public double Number(int index, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
    {
        if (index >= Words.Length) throw Problem($"'{Key}' needs a number in place {index}");
        if (!double.TryParse(Words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw Problem($"'{Key}': '{Words[index]}' is not a number");
        if (v < min || v > max) throw Problem($"'{Key}': {Words[index]} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>
    /// The fallback covers only an absent word; one that is present but malformed or out of range
    /// still throws.
    /// </summary>
    public double NumberOr(int index, double fallback, double min = double.NegativeInfinity, double max = double.PositiveInfinity) =>
        index < Words.Length ? Number(index, min, max) : fallback;

    /// <summary>
    /// The range is tested before rounding, so whole-number bounds also hold for the result. Halves
    /// go to the even neighbour: 2.5 gives 2.
    /// </summary>
    public int Whole(int index, int min, int max) => (int)Math.Round(Number(index, min, max));

    /// <summary>The number after the word <paramref name="word"/>, e.g. "every 0.1", or the fallback.</summary>
    public double After(string word, double fallback, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
    {
        // The search starts after the key. The fallback is returned without a range test, so a
        // caller may pass one outside the range, as `over` does with 0 for "no time given".
        int i = Array.IndexOf(Words, word, 1);
        return i < 0 ? fallback : Number(i + 1, min, max);
    }

    public string Word(int index) => index < Words.Length ? Words[index] : throw Problem($"'{Key}' needs a value in place {index}");
}

/// <summary>Splits a recipe file into lines of words; '#' at the start of a word begins a comment (so C#4 is a note).</summary>
internal static class RecipeText
{
    private static int CommentStart(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || line[i - 1] == ' ')) return i;
        }
        return -1;
    }

    public static List<RecipeLine> Read(string file, string text)
    {
        var lines = new List<RecipeLine>();
        int number = 0;
        foreach (string raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so messages give the line's true place in
            // the file.
            number++;
            string line = raw.TrimEnd('\r');
            int hash = CommentStart(line);
            if (hash >= 0) line = line[..hash];
            if (line.Trim().Length == 0) continue;
            // Tested after the comment is cut off, so tabs inside a comment do no harm.
            if (line.Contains('\t', StringComparison.Ordinal)) throw new ContentException(file, number, line.IndexOf('\t') + 1, "use spaces, not tabs");
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // One leading space is enough to indent a line, and the depth is not kept.
            lines.Add(new RecipeLine(file, number, line[0] == ' ', words));
        }
        return lines;
    }

    /// <summary>Reads a pitch: a frequency in Hz or a note name such as A4, C#3, Eb5.</summary>
    public static double Hz(RecipeLine line, int index)
    {
        string word = line.Word(index);
        // The first character decides: a letter means a note name, so A4 becomes note 69 and then
        // 440 Hz.
        if (word.Length > 0 && char.IsLetter(word[0])) return DetMath.NoteHz(NoteNumber(line, word));
        return line.Number(index, 1, 20000);
    }

    /// <summary>
    /// Counts semitones with C4 = 60: Eb5 is 12 * (5 + 1) + 4 - 1 = 75. An accidental may cross the
    /// octave, so Cb4 is 59, the same as B3.
    /// </summary>
    public static double NoteNumber(RecipeLine line, string word)
    {
        int semitone = char.ToUpperInvariant(word[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw line.Problem($"'{word}' is not a note (C D E F G A B, then # or b, then the octave)"),
        };
        int i = 1;
        if (i < word.Length && word[i] == '#') { semitone++; i++; }
        else if (i < word.Length && word[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(word.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave) || octave < 0 || octave > 9)
            throw line.Problem($"'{word}' needs an octave from 0 to 9, as in C4");
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>Sets one patch parameter from a line; false if the key is not a patch parameter.</summary>
    public static bool SetPatch(Patch p, RecipeLine line)
    {
        // Lines apply in file order and later ones overwrite earlier ones, so `attack` after `env`
        // changes just that stage. The limits also protect the renderer, which for example divides
        // by the arpeggio step.
        switch (line.Key)
        {
            case "wave":
                p.Wave = line.Word(1) switch
                {
                    "sine" => Wave.Sine, "triangle" => Wave.Triangle, "saw" => Wave.Saw, "square" => Wave.Square,
                    "noise" => Wave.Noise, "hiss" => Wave.Hiss,
                    var w => throw line.Problem($"unknown wave '{w}'; use sine, triangle, saw, square, noise or hiss"),
                };
                // A `wave` line without `duty` puts the duty back to 0.5.
                p.Duty = line.After("duty", 0.5, 0.01, 0.99);
                break;
            case "pitch":
                p.Pitch = Hz(line, 1);
                if (line.Words.Length > 3 && line.Words[2] == "->")
                {
                    // The slide is kept as a ratio, so it works from whatever pitch a voice starts
                    // at: `pitch 880 -> 440` stores 0.5. A time of 0 spreads it over the whole
                    // voice.
                    p.Slide = Hz(line, 3) / p.Pitch;
                    p.SlideTime = line.After("over", 0, 0.001, 60);
                }
                break;
            case "slide":
                p.Slide = line.Number(1, 0.01, 100);
                p.SlideTime = line.After("over", 0, 0.001, 60);
                break;
            case "vibrato":
                p.VibratoDepth = line.Number(1, 0, 12);
                p.VibratoRate = line.Number(2, 0.01, 100);
                break;
            case "arp":
                var steps = new List<double>();
                // Semitones are stored as frequency factors: 0 gives 1, 12 gives 2 and -12 gives
                // 0.5.
                for (int i = 1; i < line.Words.Length && line.Words[i] != "every"; i++) steps.Add(DetMath.Exp2(line.Number(i, -48, 48) / 12));
                p.Arpeggio = steps.ToArray();
                p.ArpeggioStep = line.After("every", 0.1, 0.005, 10);
                break;
            case "env":
                p.Attack = line.Number(1, 0, 30);
                p.Decay = line.Number(2, 0, 30);
                p.Sustain = line.Number(3, 0, 1);
                p.Hold = line.Number(4, 0, 120);
                p.Release = line.Number(5, 0, 30);
                break;
            case "attack": p.Attack = line.Number(1, 0, 30); break;
            case "decay": p.Decay = line.Number(1, 0, 30); break;
            case "sustain": p.Sustain = line.Number(1, 0, 1); break;
            case "hold": p.Hold = line.Number(1, 0, 120); break;
            case "release": p.Release = line.Number(1, 0, 30); break;
            case "tremolo":
                p.TremoloDepth = line.Number(1, 0, 1);
                p.TremoloRate = line.Number(2, 0.01, 200);
                break;
            case "lowpass":
                p.Lowpass = line.Number(1, 10, 22000);
                // NaN tells the filter to hold its starting cutoff instead of gliding.
                p.LowpassEnd = line.Words.Length > 3 && line.Words[2] == "->" ? line.Number(3, 10, 22000) : double.NaN;
                p.Resonance = line.After("q", 0.7, 0.1, 20);
                break;
            case "highpass":
                p.Highpass = line.Number(1, 10, 22000);
                p.HighpassEnd = line.Words.Length > 3 && line.Words[2] == "->" ? line.Number(3, 10, 22000) : double.NaN;
                break;
            case "drive": p.Drive = line.Number(1, 0, 100); break;
            case "gain": p.Gain = line.Number(1, 0, 10); break;
            case "pan": p.Pan = line.Number(1, -1, 1); break;
            case "unison":
                p.Unison = line.Whole(1, 1, 8);
                // Detune is in cents, 10 if left out; the outermost voices sit that far above and
                // below the pitch.
                p.Detune = line.NumberOr(2, 10, 0, 100);
                break;
            case "fm":
                p.FmRatio = line.Number(1, 0, 32);
                p.FmIndex = line.Number(2, 0, 50);
                p.FmIndexEnd = line.Words.Length > 4 && line.Words[3] == "->" ? line.Number(4, 0, 50) : double.NaN;
                break;
            case "echo":
                p.EchoTime = line.Number(1, 0.01, 2);
                p.EchoGain = line.Number(2, 0, 0.95);
                p.EchoTaps = line.Whole(3, 1, 12);
                break;
            case "at": p.At = line.Number(1, 0, 60); break;
            case "repeat":
                p.Repeat = line.Whole(1, 1, 200);
                p.Every = line.After("every", 0.1, 0, 10);
                p.Jitter = line.After("jitter", 0, 0, 10);
                break;
            case "pitch-jitter": p.PitchJitter = line.Number(1, 0, 24); break;
            case "gain-jitter": p.GainJitter = line.Number(1, 0, 1); break;
            case "gate": p.Gate = line.Number(1, 0.01, 4); break;
            case "fixed": p.FixedPitch = true; break;
            // The caller raises the error, since it knows whether the block is a layer or an
            // instrument.
            default: return false;
        }
        return true;
    }
}
