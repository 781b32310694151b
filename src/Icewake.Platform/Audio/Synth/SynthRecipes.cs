using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Icewake.Platform.Content;

namespace Icewake.Platform.Audio.Synth;

/// <summary>
/// Turns sound recipes (text) into clips: "*.sfx" effects (mono) and "*.song" music (stereo, parts "opening"
/// and "loop"). The same text always gives the same samples, so a rendered recipe is kept per run, keyed by a
/// hash of its text, and on disk in <see cref="CacheFolder"/> when a host sets one.
/// </summary>
public static class SynthRecipes
{
    public const string EffectSuffix = ".sfx";
    public const string SongSuffix = ".song";

    /// <summary>Bump when the synthesizer's sound changes, so cached renders are made again.</summary>
    private const string Version = "synth-2";

    private static readonly ConcurrentDictionary<string, Lazy<Rendered>> Memory = new(StringComparer.Ordinal);

    /// <summary>Where rendered recipes are kept between runs, or null to render once per run.</summary>
    public static string? CacheFolder { get; set; }

    /// <summary>Forgets what this run rendered, as a new run would start (tests).</summary>
    internal static void ForgetRendered() => Memory.Clear();

    public static bool IsRecipe(string path) =>
        path.EndsWith(EffectSuffix, StringComparison.OrdinalIgnoreCase) || path.EndsWith(SongSuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The clip of a recipe file: an effect's only clip, or a song's <paramref name="part"/> ("loop", the
    /// default, or "opening"). A missing or broken recipe raises a <see cref="ContentException"/> naming the file.
    /// </summary>
    public static SoundClip Load(string path, string? part = null)
    {
        var rendered = Render(path);
        if (rendered.Opening is null)
        {
            if (part is not null && part != "loop") throw new ContentException(path, 0, 0, $"'{part}': only a song with an 'opening' line has parts; this one has just its loop");
            return rendered.Main;
        }
        return part switch
        {
            null or "loop" => rendered.Main,
            "opening" => rendered.Opening,
            _ => throw new ContentException(path, 0, 0, $"a song has the parts 'opening' and 'loop', not '{part}'"),
        };
    }

    /// <summary>Every clip of a recipe; a song's opening is null when it has none.</summary>
    public static (SoundClip Main, SoundClip? Opening) RenderClips(string path)
    {
        var r = Render(path);
        return (r.Main, r.Opening);
    }

    /// <summary>
    /// Renders recipe text without any cache (tests, the content tool): an effect's samples, or a song's loop and
    /// opening (interleaved stereo). <paramref name="file"/> names it in messages and tells effect from song.
    /// </summary>
    public static (float[] Main, float[]? Opening, int Channels) RenderText(string file, string text)
    {
        var lines = RecipeText.Read(file, text);
        if (file.EndsWith(SongSuffix, StringComparison.OrdinalIgnoreCase))
        {
            var song = SongRecipe.Parse(lines);
            try
            {
                var (opening, loop) = song.Render();
                return (loop, opening, 2);
            }
            catch (InvalidOperationException e)
            {
                throw new ContentException(file, 0, 0, e.Message);
            }
        }
        return (EffectRecipe.Parse(lines).Render(), null, 1);
    }

    private sealed record Rendered(SoundClip Main, SoundClip? Opening);

    private static Rendered Render(string path)
    {
        if (!IsRecipe(path)) throw new ContentException(path, 0, 0, $"not a sound recipe; use {EffectSuffix} or {SongSuffix}");
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, "sound recipe not found");
        string text = File.ReadAllText(path);
        string key = Hash(Version + "\n" + Path.GetExtension(path).ToLowerInvariant() + "\n" + text);
        var lazy = Memory.GetOrAdd(key, _ => new Lazy<Rendered>(() => Make(path, text, key)));
        try
        {
            return lazy.Value;
        }
        catch
        {
            Memory.TryRemove(key, out _);
            throw;
        }
    }

    private static Rendered Make(string path, string text, string key)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        var (main, opening, channels) = ReadCache(key) ?? WriteCache(key, RenderText(path, text));
        return new Rendered(
            SoundClip.FromSamples(opening is null ? name : name + "-loop", main, channels),
            opening is null ? null : SoundClip.FromSamples(name + "-opening", opening, channels));
    }

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32].ToLowerInvariant();

    private static string? CachePath(string key) => CacheFolder is { } folder ? Path.Combine(folder, key + ".pcm") : null;

    private static (float[] Main, float[]? Opening, int Channels)? ReadCache(string key)
    {
        if (CachePath(key) is not { } file || !File.Exists(file)) return null;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(file));
            int channels = reader.ReadInt32();
            var main = ReadFloats(reader);
            var opening = reader.ReadBoolean() ? ReadFloats(reader) : null;
            if (channels is not (1 or 2)) return null;
            reader.Close();
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow); // in use: kept when old renders are cleared out
            return (main, opening, channels);
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or UnauthorizedAccessException or OutOfMemoryException)
        {
            return null; // a damaged cache entry is rendered again
        }
    }

    private static (float[] Main, float[]? Opening, int Channels) WriteCache(string key, (float[] Main, float[]? Opening, int Channels) rendered)
    {
        if (CachePath(key) is not { } file) return rendered;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string temporary = $"{file}.{Environment.ProcessId}.tmp"; // runs side by side may render the same sound
            using (var writer = new BinaryWriter(File.Create(temporary)))
            {
                writer.Write(rendered.Channels);
                WriteFloats(writer, rendered.Main);
                writer.Write(rendered.Opening is not null);
                if (rendered.Opening is not null) WriteFloats(writer, rendered.Opening);
            }
            File.Move(temporary, file, overwrite: true);
            ClearOut(Path.GetDirectoryName(file)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cache only saves time; without it the recipe is rendered at the next run too.
        }
        return rendered;
    }

    /// <summary>Renders of recipes that changed stay behind; those no run has read for a month go.</summary>
    private static void ClearOut(string folder)
    {
        var cutoff = DateTime.UtcNow - CacheKeepsFor;
        foreach (string old in Directory.EnumerateFiles(folder, "*.pcm"))
        {
            if (File.GetLastWriteTimeUtc(old) < cutoff) File.Delete(old);
        }
    }

    internal static readonly TimeSpan CacheKeepsFor = TimeSpan.FromDays(30);

    private static float[] ReadFloats(BinaryReader reader)
    {
        int count = reader.ReadInt32();
        if (count < 0 || count > 64 * 1024 * 1024) throw new EndOfStreamException("implausible sample count");
        var bytes = reader.ReadBytes(count * sizeof(float));
        if (bytes.Length != count * sizeof(float)) throw new EndOfStreamException();
        var result = new float[count];
        Buffer.BlockCopy(bytes, 0, result, 0, bytes.Length);
        return result;
    }

    private static void WriteFloats(BinaryWriter writer, float[] samples)
    {
        writer.Write(samples.Length);
        var bytes = new byte[samples.Length * sizeof(float)];
        Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
        writer.Write(bytes);
    }
}
