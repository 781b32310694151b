/*
 * Parses a song recipe and renders it to an optional opening clip and a loop clip, both
 * interleaved stereo. `Parse` makes one pass from top to bottom, so an instrument must stand above
 * the pattern lines that play it, and a pattern above the section lines that name it. `Render`
 * lays the opening and two passes of the loop on one timeline counted in samples, turns each
 * sounding pitch into an event with its own seed, renders the instruments in parallel and cuts
 * both clips from the mixed result. Section lengths and note positions both build on
 * `SamplesPerBeat`, which keeps them aligned.
 */
using System.Globalization;

namespace Icewake.Platform.Audio.Synth;

/// <summary>
/// Music as note data: instruments (patches), patterns of notes per instrument, and two sections, an
/// optional opening played once and a loop. Rendered in stereo, in whole samples per beat, so every join
/// falls on an exact sample.
/// </summary>
internal sealed class SongRecipe
{
    private readonly Dictionary<string, Patch> instruments = new(StringComparer.Ordinal);
    /// <summary>
    /// File order, used to sum the instruments: floating-point sums can change in the last bits
    /// with the order of adding.
    /// </summary>
    private readonly List<string> instrumentOrder = new();
    private readonly Dictionary<string, Pattern> patterns = new(StringComparer.Ordinal);
    public List<string> Opening { get; } = new();
    public List<string> Loop { get; } = new();
    public double Tempo = 100;
    public int BeatsPerBar = 4;
    public double Peak = 0.7;
    public int Seed = 1;

    /// <summary>
    /// `Beat` counts from the start of the pattern. An empty `Pitches` is a rest, and a NaN pitch
    /// stands for the instrument's own.
    /// </summary>
    private sealed record Note(double Beat, double Beats, double[] Pitches, double Velocity);

    private sealed class Pattern
    {
        /// <summary>
        /// May be fractional. Notes that run past it raise it to the next whole bar.
        /// </summary>
        public double Bars;
        public Dictionary<string, List<Note>> Tracks { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Rounded to a whole sample, so the tempo heard can differ very slightly from the one written,
    /// but beats do not drift against the clip's length.
    /// </summary>
    public int SamplesPerBeat => (int)Math.Round(AudioSystem.SampleRate * 60 / Tempo);

    public static SongRecipe Parse(List<RecipeLine> lines)
    {
        var song = new SongRecipe();
        Patch? instrument = null;
        Pattern? pattern = null;
        foreach (var line in lines)
        {
            if (line.Indented)
            {
                if (instrument is not null)
                {
                    if (!RecipeText.SetPatch(instrument, line)) throw line.Problem($"unknown instrument setting '{line.Key}'");
                }
                else if (pattern is not null) song.ReadPatternLine(pattern, line);
                else throw line.Problem("an indented line must follow an 'instrument' or 'pattern' line");
                continue;
            }
            // An unindented line closes the open block, so an indented line after `tempo`, say, is
            // an error.
            instrument = null;
            pattern = null;
            switch (line.Key)
            {
                case "tempo": song.Tempo = line.Number(1, 20, 400); break;
                case "bar": song.BeatsPerBar = line.Whole(1, 1, 16); break;
                case "peak": song.Peak = line.Number(1, 0.01, 1); break;
                case "seed": song.Seed = line.Whole(1, 0, int.MaxValue); break;
                case "instrument":
                    // Hold starts at 0 because each note supplies its own in `Render`.
                    instrument = new Patch { Name = line.Word(1), Hold = 0 };
                    if (!song.instruments.TryAdd(instrument.Name, instrument)) throw line.Problem($"instrument '{instrument.Name}' is defined twice");
                    song.instrumentOrder.Add(instrument.Name);
                    break;
                case "pattern":
                    pattern = new Pattern();
                    if (!song.patterns.TryAdd(line.Word(1), pattern)) throw line.Problem($"pattern '{line.Word(1)}' is defined twice");
                    break;
                case "opening":
                case "loop":
                    // Names are appended, so a section may span several lines and repeat a
                    // pattern. Checking them here means the lookups in `Render` cannot miss.
                    var section = line.Key == "opening" ? song.Opening : song.Loop;
                    foreach (string name in line.Words.Skip(1))
                    {
                        if (!song.patterns.ContainsKey(name)) throw line.Problem($"'{line.Key}' names pattern '{name}', which is not defined above it");
                        section.Add(name);
                    }
                    break;
                default: throw line.Problem($"unknown song setting '{line.Key}'");
            }
        }
        if (song.Loop.Count == 0) throw new Content.ContentException(lines.Count > 0 ? lines[0].File : "", 1, 1, "a song needs a 'loop' line naming its patterns");
        return song;
    }

    private void ReadPatternLine(Pattern pattern, RecipeLine line)
    {
        if (line.Key == "bars")
        {
            pattern.Bars = line.Number(1, 0.25, 256);
            return;
        }
        if (!line.Key.EndsWith(':')) throw line.Problem($"a pattern line is 'bars N' or 'INSTRUMENT: notes', not '{line.Key}'");
        string name = line.Key[..^1];
        if (!instruments.ContainsKey(name)) throw line.Problem($"unknown instrument '{name}'");
        if (!pattern.Tracks.TryGetValue(name, out var notes)) pattern.Tracks[name] = notes = new List<Note>();
        // A further line for the same instrument carries on where its last note or rest ended:
        // after `C4:1 r:0.5` the next line starts at beat 1.5.
        double beat = notes.Count == 0 ? 0 : notes[^1].Beat + notes[^1].Beats;
        foreach (string token in line.Words.Skip(1))
        {
            // Bar marks are for the reader's eye; their position is not checked.
            if (token == "|") continue;
            notes.Add(ReadNote(line, token, beat));
            beat += notes[^1].Beats;
        }
        double beats = beat / BeatsPerBar;
        // With 4 beats to the bar, 9 beats make 2.25 bars and so 3. This uses the bar size read so
        // far, so a `bar` line belongs above the patterns.
        if (beats > pattern.Bars) pattern.Bars = Math.Ceiling(beats);
    }

    /// <summary>"C4:1", "C3+E3+G3:2@0.6", "r:0.5" (a rest), "x:1" (the instrument's own pitch).</summary>
    private static Note ReadNote(RecipeLine line, string token, double beat)
    {
        int colon = token.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0) throw line.Problem($"'{token}' is not a note; write NOTE:BEATS, e.g. C4:1 or r:0.5");
        string pitches = token[..colon], rest = token[(colon + 1)..];
        double velocity = 1;
        int at = rest.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            if (!double.TryParse(rest[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out velocity) || velocity < 0 || velocity > 2)
                throw line.Problem($"'{token}': the loudness after @ must be a number from 0 to 2");
            rest = rest[..at];
        }
        if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out double beats) || beats <= 0 || beats > 256)
            throw line.Problem($"'{token}': the length after ':' must be a number of beats above 0");
        // A rest is stored as a note because its length moves the next note along.
        if (pitches == "r") return new Note(beat, beats, Array.Empty<double>(), 0);
        if (pitches == "x") return new Note(beat, beats, new[] { double.NaN }, velocity);
        var notes = pitches.Split('+').Select(p => RecipeText.NoteNumber(line, p)).ToArray();
        return new Note(beat, beats, notes, velocity);
    }

    /// <summary>
    /// Hashes the song's seed, the pattern and instrument names, the note's offset within the
    /// pattern and its place in the chord. `string.GetHashCode` would not do, as it varies between
    /// runs of the program.
    /// </summary>
    private int NoteSeed(string pattern, long offset, string instrument, int voice)
    {
        uint h = 2166136261;
        void Mix(long v)
        {
            for (int b = 0; b < 8; b++, v >>= 8) h = (h ^ (uint)(v & 0xFF)) * 16777619;
        }
        Mix(Seed);
        foreach (char c in pattern) Mix(c);
        Mix(offset);
        foreach (char c in instrument) Mix(c);
        Mix(voice);
        return (int)h;
    }

    /// <summary>
    /// Each pattern is rounded to whole beats: 1.3 bars of 4 beats make 5. `Render` advances its
    /// cursor by the same formula, and the two must stay in step or the clips are cut in the wrong
    /// place.
    /// </summary>
    private long SectionSamples(List<string> section) => section.Sum(name => (long)Math.Round(patterns[name].Bars * BeatsPerBar) * SamplesPerBeat);

    /// <summary>The longest any note rings past its end: release and echoes.</summary>
    private long TailSamples() => (long)Math.Ceiling(instruments.Values.Select(i => i.Attack + i.Decay + i.Release + i.EchoTail).DefaultIfEmpty(0).Max() * AudioSystem.SampleRate);

    /// <summary>
    /// Renders the opening (if any) and the loop. The opening clip carries on a little into the loop, by whole
    /// bars, until everything the opening played has rung out; the loop clip starts from there and wraps round
    /// to the same point. Both joins (opening to loop, loop to itself) are then continuations of one signal.
    /// </summary>
    public (float[]? Opening, float[] Loop) Render()
    {
        long bar = (long)BeatsPerBar * SamplesPerBeat;
        long open = SectionSamples(Opening), loop = SectionSamples(Loop);
        long tail = TailSamples();
        // Rounds the tail up to whole bars, with at least one: for a bar of 1000 samples, a tail
        // of 2500 gives 3000 and a tail of 0 gives 1000.
        long carry = Math.Max(bar, (tail + bar - 1) / bar * bar);
        // Only two passes of the loop are laid down and the loop clip ends `carry` samples into
        // the second, so `carry` has to stay below one pass.
        if (carry >= loop) throw new InvalidOperationException($"the loop ({loop / (double)AudioSystem.SampleRate:0.##} s) must be longer than its notes' ring-out ({carry / (double)AudioSystem.SampleRate:0.##} s)");
        long loopStart = open + carry, total = loopStart + loop;
        var events = new List<(string Instrument, long Start, double Hz, double Hold, double Velocity, int Seed)>();
        long cursor = 0;
        // With an opening of 8 bars, a loop of 16 and a carry of 2, the opening clip covers bars 0
        // to 10 and the loop clip bars 10 to 26, which takes in the first 2 bars of the second
        // pass.
        foreach (string name in Opening.Concat(Loop).Concat(Loop))
        {
            // Each pass of the loop must sound alike to the sample, so a note's noise and phases come from the
            // pattern and its place in it, not from how much was rendered before it.
            var pattern = patterns[name];
            foreach (var (instrument, notes) in pattern.Tracks)
            {
                var patch = instruments[instrument];
                foreach (var note in notes)
                {
                    long start = cursor + (long)Math.Round(note.Beat * SamplesPerBeat);
                    if (note.Pitches.Length == 0 || start >= total) continue; // past the loop clip's end: never heard
                    double seconds = note.Beats * SamplesPerBeat / (double)AudioSystem.SampleRate;
                    // Attack and decay are played before the hold, so they come out of the gated
                    // time: 0.5 s at gate 0.9 with attack 0.05 and decay 0.1 leaves 0.3 s. A
                    // negative result counts as 0 in the voice renderer, so a very short note
                    // still plays its full attack and decay.
                    double hold = seconds * patch.Gate - patch.Attack - patch.Decay;
                    int voice = 0;
                    foreach (double pitch in note.Pitches)
                    {
                        double hz = double.IsNaN(pitch) || patch.FixedPitch ? patch.Pitch : DetMath.NoteHz(pitch);
                        events.Add((instrument, start, hz, hold, note.Velocity, NoteSeed(name, start - cursor, instrument, voice++)));
                    }
                }
            }
            cursor += (long)Math.Round(pattern.Bars * BeatsPerBar) * SamplesPerBeat;
        }

        // Instruments render side by side, each into its own buffers, and are summed in a fixed order: the
        // result does not depend on how the threads were scheduled.
        var names = instrumentOrder.ToArray();
        var parts = new (double[] Left, double[] Right)[names.Length];
        // Each task reads the shared events and instruments but writes only its own entry in
        // `parts`. It needs its own `VoiceRenderer`, whose scratch buffer is overwritten by each
        // voice.
        Parallel.For(0, names.Length, k =>
        {
            var patch = instruments[names[k]];
            var l = new double[total];
            var r = new double[total];
            var voices = new VoiceRenderer();
            foreach (var e in events)
            {
                if (e.Instrument != names[k]) continue;
                // A fresh generator per event keeps a note's randomness independent of the notes
                // rendered before it.
                var random = new SynthRandom(e.Seed);
                voices.Place(patch, e.Hz, e.Hold, e.Velocity, e.Start, l, r, ref random);
            }
            parts[k] = (l, r);
        });
        var left = new double[total];
        var right = new double[total];
        foreach (var (l, r) in parts)
        {
            for (long i = 0; i < total; i++)
            {
                left[i] += l[i];
                right[i] += r[i];
            }
        }

        double max = 0;
        // The peak is taken over both clips and both channels, and one scale serves them all;
        // separate scales would make the level jump at the join. Silence gives a scale of 0 and
        // avoids dividing by zero.
        for (long i = 0; i < loopStart + loop; i++) max = Math.Max(max, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        double scale = max > 0 ? Peak / max : 0;
        float[] Slice(long from, long count)
        {
            var result = new float[count * 2];
            for (long i = 0; i < count; i++)
            {
                result[2 * i] = (float)(left[from + i] * scale);
                result[2 * i + 1] = (float)(right[from + i] * scale);
            }
            return result;
        }
        // The loop clip starts `carry` samples into the loop even when there is no opening, so its
        // first sample is not the first beat of the first pattern.
        return (Opening.Count > 0 ? Slice(0, loopStart) : null, Slice(loopStart, loop));
    }
}
