using Icewake.Platform.Audio;
using Icewake.Platform.Audio.Synth;
using Icewake.Platform.Content;

namespace Icewake.Platform.Tests.Audio.Synth;

public sealed class SynthRecipeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "icewake-synth-" + Guid.NewGuid().ToString("N"));

    public SynthRecipeTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SynthRecipes.CacheFolder = null;
        Directory.Delete(folder, recursive: true);
    }

    // Sustained pad, echoing lead and noise drums: everything that rings across a join.
    private const string Song = """
        tempo 120
        peak 0.5
        instrument pad
          wave saw
          unison 3 12
          env 0.2 0.2 0.6 0 0.5
          lowpass 1500
          gate 1
        instrument lead
          wave square duty 0.3
          env 0.01 0.1 0.6 0 0.2
          echo 0.25 0.4 3
          pan -0.5
        instrument hat
          wave hiss
          env 0.001 0.02 0 0 0.03
          pan 0.5
        pattern intro
          pad: D3+F3+A3:4
          hat: x:1 x:1 x:1 x:1
        pattern a
          pad: D3+F3+A3:4 C3+E3+G3:4
          lead: D5:1 F5:1 A5:2 G5:1.5 E5:2.5
          hat: x:0.5 x:0.5 x:0.5 x:0.5 x:0.5 x:0.5 x:0.5 x:0.5 x:1 x:1 x:1 x:1
        pattern b
          pad: Bb2+D3+F3:4 A2+C#3+E3:4
          lead: F5:2 E5:2 C#5:4
          hat: x:1 x:1 x:1 x:1 x:1 x:1 x:1 x:1
        """;

    [Fact]
    public void OpeningAndLoopAreSlicesOfOneContinuousSignal()
    {
        var (loop, opening, channels) = SynthRecipes.RenderText("test.song", Song + "\nopening intro\nloop a b\n");
        // The same notes laid out straight: the opening, then the loop three times over, never sliced.
        var (_, straight, _) = SynthRecipes.RenderText("test.song", Song + "\nopening intro a b a b a b\nloop a b\n");
        Assert.Equal(2, channels);

        Assert.NotNull(opening);
        Assert.NotNull(straight);
        var played = opening.Concat(loop).Concat(loop).ToArray();
        Assert.True(played.Length < straight.Length);
        // Each render is scaled to its own peak; line them up on the loudest sample of the played stretch.
        int loudest = Array.IndexOf(played, played.MaxBy(Math.Abs));
        double scale = straight[loudest] / played[loudest];
        double worst = 0;
        for (int i = 0; i < played.Length; i++) worst = Math.Max(worst, Math.Abs(played[i] * scale - straight[i]));
        Assert.True(worst < 1e-5, $"the played opening and loops differ from the straight render by up to {worst}");
        // 2 s of intro plus one bar carried on into the loop, which is 8 s long.
        Assert.Equal((2 + 2) * 48000 * 2, opening.Length);
        Assert.Equal(8 * 48000 * 2, loop.Length);
    }

    [Fact]
    public void TheSameTextRendersTheSameSamples()
    {
        var first = SynthRecipes.RenderText("a.song", Song + "\nloop a b\n");
        var second = SynthRecipes.RenderText("b.song", Song + "\nloop a b\n");
        Assert.Equal(first.Main, second.Main);
        var changed = SynthRecipes.RenderText("c.song", Song.Replace("peak 0.5", "peak 0.5\nseed 2") + "\nloop a b\n");
        Assert.NotEqual(first.Main, changed.Main); // the seed moves the noise and the unison phases
    }

    [Fact]
    public void AFoldedLoopRepeatsWithoutAStepAndEventsRingOnAcrossTheJoin()
    {
        // A long ping near the end rings past the loop's length; folding brings its tail round to the start.
        var (samples, _, _) = SynthRecipes.RenderText("ping.sfx", """
            loop 1
            layer ping
              at 0.9
              wave sine
              pitch 1003
              env 0.001 0 1 0 0.4
            """);
        Assert.Equal(48000, samples.Length);
        Assert.True(Math.Abs(samples[0]) > 0.01f, "the ping's tail should sound at the loop's start");
        float wrapStep = Math.Abs(samples[0] - samples[^1]);
        float largestStep = samples.Zip(samples.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(wrapStep <= largestStep * 1.01f, $"the wrap steps by {wrapStep}, the largest step inside is {largestStep}");
    }

    [Theory]
    [InlineData("x.sfx", "layer a\n  wave sine\n  pitch H4\n", 3, "'H4' is not a note")]
    [InlineData("x.sfx", "layer a\n  wave buzz\n", 2, "unknown wave 'buzz'")]
    [InlineData("x.sfx", "peak 2\nlayer a\n", 1, "'peak': 2 is outside 0.01..1")]
    [InlineData("x.sfx", "  wave sine\n", 1, "must follow a 'layer' line")]
    [InlineData("x.sfx", "layer a\n  wobble 3\n", 2, "unknown layer setting 'wobble'")]
    [InlineData("x.song", "instrument p\npattern a\n  p: C4:1 D4\nloop a\n", 3, "'D4' is not a note; write NOTE:BEATS")]
    [InlineData("x.song", "instrument p\npattern a\n  q: C4:1\nloop a\n", 3, "unknown instrument 'q'")]
    [InlineData("x.song", "instrument p\nloop a\n", 2, "names pattern 'a', which is not defined")]
    public void ABrokenRecipeNamesItsLineAndTheProblem(string file, string text, int line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => SynthRecipes.RenderText(file, text));
        Assert.Equal((file, line), (e.File, e.Line));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void RendersAreKeptOnDiskAndADamagedCopyIsRenderedAgain()
    {
        string recipe = Path.Combine(folder, "blip.sfx");
        File.WriteAllText(recipe, "seed 3\nlayer a\n  wave noise\n  pitch 3000\n  env 0.001 0 1 0.05 0.05\n");
        var fresh = SynthRecipes.RenderText(recipe, File.ReadAllText(recipe)).Main;
        SynthRecipes.CacheFolder = Path.Combine(folder, "cache");

        var loaded = SynthRecipes.Load(recipe);
        Assert.Equal(fresh, loaded.Samples.ToArray());
        string cached = Assert.Single(Directory.GetFiles(SynthRecipes.CacheFolder));

        // A new run reads the kept copy back.
        SynthRecipes.ForgetRendered();
        Assert.Equal(fresh, SynthRecipes.Load(recipe).Samples.ToArray());

        // One that finds it cut short renders again, and keeps a whole copy.
        long whole = new FileInfo(cached).Length;
        File.WriteAllBytes(cached, File.ReadAllBytes(cached)[..100]);
        SynthRecipes.ForgetRendered();
        Assert.Equal(fresh, SynthRecipes.Load(recipe).Samples.ToArray());
        Assert.Equal(whole, new FileInfo(cached).Length);

        // Renders of older versions of the recipe go once nothing has read them for a month; the one in use stays.
        string stale = Path.Combine(SynthRecipes.CacheFolder, "0123456789abcdef0123456789abcdef.pcm");
        File.WriteAllBytes(stale, new byte[16]);
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - SynthRecipes.CacheKeepsFor - TimeSpan.FromDays(1));
        File.SetLastWriteTimeUtc(cached, DateTime.UtcNow - SynthRecipes.CacheKeepsFor + TimeSpan.FromDays(1));
        SynthRecipes.ForgetRendered();
        SynthRecipes.Load(recipe);
        File.AppendAllText(recipe, "# new text, new render\n");
        SynthRecipes.Load(recipe);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(cached));
    }
}
