/*
 * Renders each sound recipe to WAV files, prints their levels and render times, and draws all
 * clips on one picture. Run parses the options, finds the content folder, then takes the recipes
 * one by one: SynthRecipes renders, Wav16 writes the file, Levels measures it, and a row is kept
 * for AudioSheet. Checksums and the sheet come after the loop, so a recipe that throws leaves both
 * unwritten, though earlier WAV files stay. Run returns 0 on success, 1 on a content or file error
 * and 2 on bad arguments.
 */
using System.Diagnostics;
using Icewake.Content.Commands;
using Icewake.Game;
using Icewake.Platform.Audio;
using Icewake.Platform.Audio.Synth;
using Icewake.Platform.Content;

namespace Icewake.Content.Audio;

/// <summary>
/// <c>render-audio</c>: renders every sound recipe under content/audio-src/ to a WAV under content/audio/ for
/// listening, and draws their waveforms and spectrograms on one sheet under out/. The game renders the same
/// recipes itself when it loads them, so none of this output is kept in the repository.
/// </summary>
public static class RenderAudioCommand
{
    public static int Run(string[] args)
    {
        string? content = null, output = null, sheet = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option given last, without its value, fails the guard and is reported by the
                // default case as an unknown argument.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
                default:
                    Console.Error.WriteLine($"render-audio: unknown argument '{args[i]}'");
                    Console.Error.WriteLine("usage: Icewake.Content render-audio [--content DIR] [--out DIR] [--sheet FILE]");
                    return 2;
            }
        }
        try
        {
            string folder = ContentFolder.Find(content);
            string sources = Path.Combine(folder, GameContentTypes.AudioSourceFolder);
            output ??= Path.Combine(folder, "audio");
            sheet ??= Path.Combine(Path.GetDirectoryName(folder)!, "out", "audio-sheet.png");
            var rows = new List<AudioSheet.Row>();
            foreach (string file in AudioChecksums.Recipes(sources))
            {
                var watch = Stopwatch.StartNew();
                var (main, opening) = SynthRecipes.RenderClips(file);
                watch.Stop();
                string relative = Path.GetRelativePath(sources, file);
                string stem = Path.Combine(output, Path.ChangeExtension(relative, null));
                // A recipe without an opening gives one file, such as wind.wav; one with an
                // opening gives wind-opening.wav and wind-loop.wav. Both were rendered in one
                // call, so both lines print the same time.
                foreach (var (clip, suffix) in new[] { (opening, "-opening"), (main, opening is null ? "" : "-loop") })
                {
                    if (clip is null) continue;
                    string wav = stem + suffix + ".wav";
                    Wav16.Write(wav, clip.Samples, clip.Channels);
                    var level = Levels.Of(clip.Samples);
                    Console.WriteLine($"{ContentFolder.Display(wav),-52} {clip.Length,6:0.00} s  peak {level.PeakDb,6:0.0} dBFS  rms {level.RmsDb,6:0.0} dBFS  {watch.ElapsedMilliseconds,5} ms");
                    rows.Add(new AudioSheet.Row(Path.ChangeExtension(relative, null).Replace('\\', '/') + suffix, clip));
                }
            }
            AudioChecksums.Write(sources, AudioChecksums.Compute(sources));
            AudioSheet.Write(rows, sheet);
            Console.WriteLine($"{rows.Count} clips; sheet {ContentFolder.Display(sheet)}");
            return 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"render-audio: {e.Message}");
            return 1;
        }
    }
}

/// <summary>Peak and RMS levels of samples, in dB below full scale.</summary>
public readonly record struct Levels(double PeakDb, double RmsDb)
{
    /// <summary>
    /// Squares are summed as doubles to keep precision over long clips. An empty span gives zero
    /// for both values, hence minus infinity in dB.
    /// </summary>
    public static Levels Of(ReadOnlySpan<float> samples)
    {
        double peak = 0, sum = 0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sum += (double)s * s;
        }
        double rms = samples.Length > 0 ? Math.Sqrt(sum / samples.Length) : 0;
        return new Levels(Db(peak), Db(rms));
    }

    /// <summary>
    /// An amplitude of 1 is 0 dB and 0.5 is about -6 dB; zero is handled apart because it has no
    /// logarithm.
    /// </summary>
    public static double Db(double x) => x > 0 ? 20 * Math.Log10(x) : double.NegativeInfinity;
}

/// <summary>16-bit PCM WAV, which every player opens.</summary>
internal static class Wav16
{
    public static void Write(string path, ReadOnlySpan<float> samples, int channels)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var writer = new BinaryWriter(File.Create(path));
        int rate = AudioSystem.SampleRate, bytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        // The size counts what follows these first eight bytes: 36 bytes of remaining header plus
        // the data. For 1000 samples, counted over all channels, that is 2036.
        writer.Write(36 + bytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(rate);
        writer.Write(rate * channels * 2);
        writer.Write((short)(channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        // Clamping comes first because a sample beyond full scale would not fit a short; the range
        // written is -32767 to 32767.
        foreach (float s in samples) writer.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
