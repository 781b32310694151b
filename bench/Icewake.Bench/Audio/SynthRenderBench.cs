using BenchmarkDotNet.Attributes;
using Icewake.Game;
using Icewake.Platform.Audio.Synth;

namespace Icewake.Bench.Audio;

/// <summary>
/// What the game's sound recipes cost when nothing is cached (a first run): the level music (opening and loop,
/// 42 s of stereo), the menu music (64 s), one effect; and reading a rendered recipe back from the disk cache.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SynthRenderBench
{
    private string sources = null!;
    private string levelSong = null!, menuSong = null!, rockHit = null!;
    private string cache = null!;

    [GlobalSetup]
    public void Setup()
    {
        sources = Path.Combine(GameSetup.FindContentDir(), GameContentTypes.AudioSourceFolder);
        levelSong = File.ReadAllText(Path.Combine(sources, "music", "level.song"));
        menuSong = File.ReadAllText(Path.Combine(sources, "music", "menu.song"));
        rockHit = File.ReadAllText(Path.Combine(sources, "effects", "rock-hit.sfx"));
        cache = Path.Combine(Path.GetTempPath(), "icewake-synth-bench");
        SynthRecipes.CacheFolder = cache;
        SynthRecipes.Load(Path.Combine(sources, "music", "level.song"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SynthRecipes.CacheFolder = null;
        Directory.Delete(cache, recursive: true);
    }

    [Benchmark(Description = "render the level music (10 s opening + 32 s loop)")]
    public int RenderLevelMusic() => SynthRecipes.RenderText("level.song", levelSong).Main.Length;

    [Benchmark(Description = "render the menu music (64 s loop)")]
    public int RenderMenuMusic() => SynthRecipes.RenderText("menu.song", menuSong).Main.Length;

    [Benchmark(Description = "render the rock-hit effect")]
    public int RenderRockHit() => SynthRecipes.RenderText("rock-hit.sfx", rockHit).Main.Length;

    [Benchmark(Description = "read the level music back from the disk cache")]
    public int ReadLevelMusicFromCache()
    {
        SynthRecipes.ForgetRendered();
        return SynthRecipes.Load(Path.Combine(sources, "music", "level.song")).FrameCount;
    }
}
