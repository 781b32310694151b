using System.Buffers.Binary;
using System.Security.Cryptography;
using Icewake.Platform.Audio.Synth;

namespace Icewake.Content.Audio;

/// <summary>
/// content/audio-src/checksums.txt: the SHA-256 of every clip the recipes render (little-endian floats), one
/// line per clip. <c>render-audio</c> writes it; a test renders everything again and compares, so a change to
/// the synthesizer that alters any sound shows up, and so does any render that differs between machines.
/// </summary>
public static class AudioChecksums
{
    public const string FileName = "checksums.txt";

    public static IEnumerable<string> Recipes(string sources) =>
        Directory.EnumerateFiles(sources, "*", SearchOption.AllDirectories).Where(SynthRecipes.IsRecipe).Order(StringComparer.Ordinal);

    /// <summary>"relative/path.sfx SHA" lines (songs: one per part), rendered now.</summary>
    public static List<string> Compute(string sources)
    {
        var lines = new List<string>();
        foreach (string file in Recipes(sources))
        {
            string relative = Path.GetRelativePath(sources, file).Replace('\\', '/');
            var (main, opening, _) = SynthRecipes.RenderText(file, File.ReadAllText(file));
            if (opening is not null) lines.Add($"{relative}#opening {Sha(opening)}");
            lines.Add($"{relative}{(opening is null ? "" : "#loop")} {Sha(main)}");
        }
        return lines;
    }

    public static void Write(string sources, IEnumerable<string> lines) =>
        File.WriteAllLines(Path.Combine(sources, FileName), new[] { "# Written by render-audio: the hash of every rendered clip. A test renders them again and compares." }.Concat(lines));

    public static List<string> Read(string sources) =>
        File.ReadAllLines(Path.Combine(sources, FileName)).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    private static string Sha(float[] samples)
    {
        var bytes = new byte[samples.Length * 4];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), samples[i]);
        return Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
    }
}
