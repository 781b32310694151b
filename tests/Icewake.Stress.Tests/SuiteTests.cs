using Icewake.Game;

// The suites share the game's class-wide state; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Icewake.Stress.Tests;

/// <summary>Short fixed-seed forms of the robustness suites; `Icewake.Stress kill|fuzz|monkey` runs the long ones.</summary>
public sealed class SuiteTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("icewake-stress-test-").FullName;

    private static string Content => GameSetup.FindContentDir();

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void Killed_writers_leave_every_file_whole_and_no_temporary_after_the_next_start()
    {
        var result = KillSuite.Run(kills: 30, seed: 1, folder: work);

        Assert.Empty(result.Failures);
        Assert.Equal((30, 0, 0), (result.Kills, result.TornFiles, result.TemporariesLeft));
        Assert.True(result.WritesSeen > 30, $"the writer got through only {result.WritesSeen} versions, so kills did not land mid-loop");
    }

    [Fact]
    public void Damaged_files_of_every_kind_are_refused_by_name_and_line_or_run_cleanly()
    {
        // Records are cheap; content cases each validate the whole folder, so one in ten is content here.
        var result = FuzzSuite.Run(cases: 3000, seed: 1, Content, work, gameFrames: 300, contentEvery: 10);

        Assert.Empty(result.Failures);
        Assert.Empty(result.WithoutLine);
        foreach (var (kind, figures) in result.PerKind)
        {
            // Every kind must be tried both ways, or a path of the suite went untested.
            Assert.True(figures.Refused > 0, $"no damaged {kind} file was refused");
            Assert.True(figures.Accepted > 0, $"no {kind} mutation was accepted, so none was played or kept");
        }
    }

    [Fact]
    public void A_monkey_across_every_scene_raises_nothing_and_memory_stays_flat()
    {
        var result = MonkeySuite.Run(gameMinutes: 8, seed: 1, Content, Path.Combine(work, "data"));

        Assert.Empty(result.Failures);
        Assert.Equal((0, 0), (result.Exceptions, result.Errors));
        Assert.Equal(new Platform.Content.ContentLibrary(Content, GameContentTypes.Create()).LoadBuildList().Count, result.ScenesVisited);
        Assert.NotEmpty(result.ButtonsPressed);
        Assert.True(result.MemoryAtEnd - result.MemoryAfterWarmUp < 1 << 20,
            $"managed memory grew from {result.MemoryAfterWarmUp / 1024} KB after warm-up to {result.MemoryAtEnd / 1024} KB");
    }
}
