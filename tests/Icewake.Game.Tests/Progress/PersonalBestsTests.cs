/*
 * Checks how best times are stored per level, in milliseconds, in a file of their own beside the
 * save. Submit returns whether a time was stored and Get returns the best or null; Forget drops
 * what is held in memory, so the next Get has to read the file again, which is how the tests
 * imitate a restart.
 */
using Icewake.Game.Progress;
using Icewake.Platform.Diagnostics;

namespace Icewake.Game.Tests.Progress;

public class PersonalBestsTests : GameTestBase
{
    private string BestsPath => Path.Combine(Engine.PersistentDataPath, PersonalBests.FileName);

    [Theory]
    // finishes of level 3 in order → which were stored, and the best after a restart
    [InlineData(new long[] { 20000 }, new[] { true }, 20000)]
    [InlineData(new long[] { 20000, 21000, 20000, 15500 }, new[] { true, false, false, true }, 15500)]
    [InlineData(new long[] { 9000, 9001 }, new[] { true, false }, 9000)]
    public void A_time_is_stored_only_when_it_beats_the_best_and_survives_a_restart(long[] finishes, bool[] stored, long best)
    {
        // ToArray runs the submissions here and in order; a lazy query would put them off until
        // the comparison.
        var got = finishes.Select(ms => PersonalBests.Submit(3, ms)).ToArray();
        Assert.Equal(stored, got);

        PersonalBests.Forget(); // a new process reads the file
        Assert.Equal(best, PersonalBests.Get(3));
        Assert.Null(PersonalBests.Get(4));
    }

    [Fact]
    public void An_old_save_without_best_times_loads_whole_and_keeps_its_bytes_when_a_best_is_stored()
    {
        byte[] old = "{\"levelsData\": {\"1\": {\"rescuedMOB\": true, \"rescuedSOS\": false, \"rescuedAnimals\": false, \"timeCompleted\": true}}, \"maxLevel\": 2}"u8.ToArray();
        File.WriteAllBytes(SavePath, old);

        Assert.Equal(2, SavedData.GetMaxLevel());
        Assert.True(SavedData.GetData(1).rescuedMOB && SavedData.GetData(1).timeCompleted);
        // The old save marks level 1 as completed in time, yet that yields no best time.
        Assert.Null(PersonalBests.Get(1));

        Assert.True(PersonalBests.Submit(1, 16170));
        // Compared byte for byte, so even rewriting the save with equal content in another layout
        // would fail.
        Assert.Equal(old, File.ReadAllBytes(SavePath));
        Assert.True(File.Exists(BestsPath));
    }

    [Fact]
    public void A_damaged_best_times_file_is_kept_aside_and_the_bests_start_empty()
    {
        // Well-formed JSON whose value is not a number, so the damage lies in the content and not
        // the syntax.
        File.WriteAllText(BestsPath, "{\"1\": \"fast\"}");
        Assert.Null(PersonalBests.Get(1));
        Assert.Contains(Captured.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be read", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(Engine.PersistentDataPath, PersonalBests.FileName + ".corrupt-*"));

        Assert.True(PersonalBests.Submit(1, 30000));
        PersonalBests.Forget();
        Assert.Equal(30000, PersonalBests.Get(1));
    }

    /// <summary>
    /// Hundredths are cut, not rounded: 65009 ms is 1 min 5 s and 9 ms, which reads as .00.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(16170, "0:16.17")]
    [InlineData(65009, "1:05.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(long ms, string text) => Assert.Equal(text, PersonalBests.Format(ms));
}
