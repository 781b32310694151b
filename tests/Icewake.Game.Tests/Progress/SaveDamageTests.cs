/*
 * Puts damaged, extended or blocked save files at SavePath and checks what SavedData makes of
 * them. A test writes the file, reads it through SavedData, then looks at the returned values, at
 * the file kept under the .corrupt-1 name and at the captured log lines. SavedData is static and
 * answers from memory once it has loaded, so a test that changes the file after a read or a set
 * calls Forget before it reads again.
 */
using System.Diagnostics;
using System.Text;
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Platform.Diagnostics;
using Icewake.Tests.Shared;

namespace Icewake.Game.Tests.Progress;

/// <summary>A save that is damaged, odd or stuck never costs the player progress silently.</summary>
public class SaveDamageTests : GameTestBase
{
    /// <summary>
    /// A complete entry with all four flags, so the cases that embed it are damaged only by what
    /// stands around it.
    /// </summary>
    private const string Level1 = "\"1\": {\"rescuedMOB\": true, \"rescuedSOS\": false, \"rescuedAnimals\": false, \"timeCompleted\": true}";

    public SaveDamageTests()
    {
        // Sets the upper bound for a stored maxLevel: with 10 levels, the 22 in DamagedSaves is
        // out of range while 2 and 3 are within it.
        GameManager.maxGameLevel = 10;
    }

    /// <summary>
    /// The last row is joined from raw bytes because 0xC3 opens a two-byte sequence that 0x28
    /// cannot continue; encoding a C# string as UTF-8 would not yield such a pair.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedSaves => new()
    {
        { "a misspelt levelsData", Encoding.UTF8.GetBytes("{\"levelData\": {" + Level1 + "}, \"maxLevel\": 2}") },
        { "no maxLevel", Encoding.UTF8.GetBytes("{\"levelsData\": {" + Level1 + "}}") },
        { "maxLevel -1", Encoding.UTF8.GetBytes("{\"levelsData\": {}, \"maxLevel\": -1}") },
        { "maxLevel 0", Encoding.UTF8.GetBytes("{\"levelsData\": {}, \"maxLevel\": 0}") },
        { "maxLevel past the last level", Encoding.UTF8.GetBytes("{\"levelsData\": {}, \"maxLevel\": 22}") },
        { "maxLevel as text", Encoding.UTF8.GetBytes("{\"levelsData\": {}, \"maxLevel\": \"3\"}") },
        { "a level without a flag", Encoding.UTF8.GetBytes("{\"levelsData\": {\"1\": {\"rescuedMOB\": true}}, \"maxLevel\": 2}") },
        { "a flag that is a number", Encoding.UTF8.GetBytes("{\"levelsData\": {\"1\": {\"rescuedMOB\": 1, \"rescuedSOS\": false, \"rescuedAnimals\": false, \"timeCompleted\": true}}, \"maxLevel\": 2}") },
        { "a level number that is not one", Encoding.UTF8.GetBytes("{\"levelsData\": {\"x\": {}}, \"maxLevel\": 2}") },
        { "a key twice", Encoding.UTF8.GetBytes("{\"levelsData\": {}, \"maxLevel\": 2, \"maxLevel\": 3}") },
        { "a key of invalid UTF-8", [.. "{\"levelsData\": {"u8, .. Encoding.UTF8.GetBytes(Level1), .. "}, \"maxLevel\": 2, \""u8, 0xC3, 0x28, .. "\": 1}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_save_that_is_not_a_whole_record_in_range_is_kept_aside_with_one_warning(string what, byte[] bytes)
    {
        File.WriteAllBytes(SavePath, bytes);

        Assert.Equal(1, SavedData.GetMaxLevel());
        Assert.Equal(default, SavedData.GetData(1));

        Assert.True(File.Exists(SavePath + ".corrupt-1"), $"{what}: the file was not kept aside");
        // Compared as bytes, since decoding the invalid UTF-8 case to text would hide a change.
        Assert.Equal(bytes, File.ReadAllBytes(SavePath + ".corrupt-1"));
        // Two reads came before this, so a single line also shows that the second read does not
        // report the damage again.
        var warning = Assert.Single(Captured.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains(SavePath, warning.Message);
    }

    [Fact]
    public void What_the_game_writes_reads_back_with_or_without_a_byte_order_mark_including_the_developer_maximum()
    {
        SavedData.SetData(1, new LevelCompletionData(true, false, false, true));
        SavedData.SetMaxLevel(SaveFile.AllLevelsOpen);
        byte[] written = File.ReadAllBytes(SavePath);

        // The second pass puts the three bytes of the UTF-8 byte order mark in front of the same
        // content.
        foreach (var bytes in new[] { written, [0xEF, 0xBB, 0xBF, .. written] })
        {
            File.WriteAllBytes(SavePath, bytes);
            // Without this the values would come from memory and the file just written would not
            // be read.
            SavedData.Forget();
            Assert.Equal(SaveFile.AllLevelsOpen, SavedData.GetMaxLevel());
            Assert.Equal(new LevelCompletionData(true, false, false, true), SavedData.GetData(1));
        }
        Assert.DoesNotContain(Captured.Lines, l => l.Level >= LogLevel.Warning);
        Assert.False(File.Exists(SavePath + ".corrupt-1"));
    }

    [Fact]
    public void Members_this_version_does_not_know_survive_a_rewrite()
    {
        // Unknown members sit at two depths: bestTime inside a level's entry, cloudId beside
        // levelsData with an object and an array in it.
        File.WriteAllText(SavePath, "{\"levelsData\": {\"1\": {\"rescuedMOB\": true, \"rescuedSOS\": false, \"rescuedAnimals\": false, " +
            "\"timeCompleted\": true, \"bestTime\": 41.5}}, \"maxLevel\": 2, \"cloudId\": {\"id\": \"abc\", \"n\": [1, 2]}}");

        // Setting level 2 forces a rewrite of the whole file while level 1, which holds bestTime,
        // is left alone.
        SavedData.SetData(2, new LevelCompletionData(false, false, false, true));
        SavedData.Forget();

        string text = File.ReadAllText(SavePath);
        // The match includes the space after the colon, so it also depends on how the writer lays
        // out its JSON.
        Assert.Contains("\"bestTime\": 41.5", text);
        Assert.Contains("\"cloudId\"", text);
        Assert.Contains("\"abc\"", text);
        Assert.Equal(2, SavedData.GetMaxLevel());
        Assert.Equal(new LevelCompletionData(false, false, false, true), SavedData.GetData(2));
    }

    [AppendOnlyFolderFact]
    public void A_bad_save_that_cannot_be_moved_aside_is_never_written_over_and_play_goes_on()
    {
        byte[] bad = "{\"levelsData\": {}, \"maxLevel\": 0}"u8.ToArray();
        File.WriteAllBytes(SavePath, bad);
        using (OddFiles.AppendOnly(Engine.PersistentDataPath))
        {
            Assert.Equal(1, SavedData.GetMaxLevel());
            SavedData.SetMaxLevel(2);
            SavedData.SetData(1, new LevelCompletionData(true, true, true, true));
            // The 2 can only come from memory, as the file still holds maxLevel 0.
            Assert.Equal(2, SavedData.GetMaxLevel());
        }
        Assert.Equal(bad, File.ReadAllBytes(SavePath));
        // One load and two changes ran while the folder was locked, and together they may log only
        // one line.
        var warning = Assert.Single(Captured.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("not saved", warning.Message);
    }

    [UnixFact]
    public void A_save_that_is_a_pipe_or_an_endless_device_is_refused_without_waiting()
    {
        // Opening a pipe that has no writer blocks, and reading /dev/zero never reaches an end, so
        // either would hang a plain read.
        foreach (var make in new Action[] { () => OddFiles.MakeFifo(SavePath), () => File.CreateSymbolicLink(SavePath, "/dev/zero") })
        {
            make();
            // In the second round memory still holds the 3 set at the end of the first, which
            // would hide the device.
            SavedData.Forget();
            var watch = Stopwatch.StartNew();
            Assert.Equal(1, SavedData.GetMaxLevel());
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
            // Frees the kept-aside name for the next round; the set and delete that follow show
            // that saving works again and clear SavePath.
            File.Delete(SavePath + ".corrupt-1");
            SavedData.SetMaxLevel(3);
            File.Delete(SavePath);
        }
        Assert.Equal(2, Captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("not a plain file")));
    }

    [Fact]
    public void Temporaries_left_by_a_killed_writer_are_removed_at_start_and_nothing_else()
    {
        string folder = Engine.PersistentDataPath;
        // Only this name has both the save file's prefix and a process id; the next two each lack
        // one of them.
        string stale = Path.Combine(folder, $".gamedata.dat.{OddFiles.DeadProcessId()}.tmp");
        string notOurs = Path.Combine(folder, ".gamedata.dat.backup.tmp");
        string otherFile = Path.Combine(folder, $".preferences.json.{OddFiles.DeadProcessId()}.tmp");
        foreach (string f in new[] { stale, notOurs, otherFile }) File.WriteAllText(f, "half");

        // Called for its side effect: the first load is what clears the leftovers.
        SavedData.GetMaxLevel();

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(notOurs));
        Assert.True(File.Exists(otherFile));
    }
}
