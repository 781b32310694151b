/*
 * Renders the audio recipes in the content folder and checks the results in two ways. One test
 * compares freshly computed checksum lines, in order, with the recorded ones; the other examines
 * the samples themselves for loudness and for a click where a loop restarts. Both read the real
 * source folder through Sources and write nothing.
 */
using Icewake.Content.Audio;
using Icewake.Game;
using Icewake.Platform.Audio.Synth;

namespace Icewake.Content.Tests;

public class AudioRecipeTests
{
    private static string Sources => Path.Combine(GameSetup.FindContentDir(), GameContentTypes.AudioSourceFolder);

    [Fact]
    public void EveryRecipeRendersToTheBytesRecordedInTheChecksums()
    {
        var now = AudioChecksums.Compute(Sources);
        Assert.True(AudioChecksums.Read(Sources).SequenceEqual(now),
            "the rendered sound differs from content/audio-src/checksums.txt; if the change was meant, run render-audio:\n" + string.Join("\n", now));
    }

    [Fact]
    public void TheLoopingSoundsWrapWithoutAStepAndNoClipIsSilentOrClipped()
    {
        foreach (string file in AudioChecksums.Recipes(Sources))
        {
            var (main, opening, channels) = SynthRecipes.RenderText(file, File.ReadAllText(file));
            string name = Path.GetFileName(file);
            // A recipe may have no opening part; OfType drops the null, so only parts that exist
            // are measured.
            foreach (var samples in new[] { main, opening }.OfType<float[]>())
            {
                float peak = samples.Max(Math.Abs);
                Assert.InRange(peak, 0.1f, 0.95f);
            }
            bool loops = file.EndsWith(SynthRecipes.SongSuffix, StringComparison.Ordinal) || File.ReadAllLines(file).Any(l => l.StartsWith("loop ", StringComparison.Ordinal));
            if (!loops) continue;
            for (int c = 0; c < channels; c++)
            {
                // Samples of the channels are interleaved: with two channels, indices 0, 2, 4 are
                // one side and 1, 3, 5 the other.
                var side = main.Where((_, i) => i % channels == c).ToArray();
                float wrap = Math.Abs(side[0] - side[^1]);
                // The join may step no more than the sound does from one sample to the next anywhere near it.
                float near = Steps(side.AsSpan(0, 480)).Concat(Steps(side.AsSpan(side.Length - 480))).Max();
                // The 1% and the tiny constant absorb rounding, and keep a flat stretch with no
                // steps from failing.
                Assert.True(wrap <= near * 1.01f + 1e-6f, $"{name}: the loop's join steps by {wrap}; nearby steps reach {near}");
            }
        }
    }

    private static IEnumerable<float> Steps(ReadOnlySpan<float> s)
    {
        // There is one step fewer than samples: 480 samples give 479 steps.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        return steps;
    }
}
