/*
 * Checks the ordinary life of the save through SavedData: defaults on a first run, changes that
 * outlast a restart, unreadable files and a write that fails. Setters write to SavePath at once,
 * while getters answer from memory after the first load. Forget drops that memory, so a read after
 * it shows what really reached the disk.
 */
using Icewake.Game.Progress;
using Icewake.Platform.Diagnostics;

namespace Icewake.Game.Tests.Progress;

public class SavedDataTests : GameTestBase
{
    private static readonly LevelCompletionData TwoFlags = new(rescuedMOB: true, rescuedSOS: false, rescuedAnimals: false, timeCompleted: true);

    [Fact]
    public void FirstRunReadsDefaultsAndWritesNothingUntilAChange()
    {
        Assert.Equal(1, SavedData.GetMaxLevel());
        Assert.Equal(default, SavedData.GetData(7));
        Assert.False(File.Exists(SavePath));

        SavedData.SetData(5, TwoFlags);
        Assert.True(File.Exists(SavePath));
        // The earlier read of level 7 returned a default, and that default must not be stored as
        // an entry.
        Assert.DoesNotContain("\"7\"", File.ReadAllText(SavePath));
    }

    [Fact]
    public void ChangesSurviveARestartAndReplaceWhole()
    {
        SavedData.SetData(5, TwoFlags);
        SavedData.SetData(250, new LevelCompletionData(true, true, true, true));
        SavedData.SetMaxLevel(12);
        SavedData.SetMaxLevel(3); // a lower value is stored as given

        SavedData.Forget(); // as if the game had been killed and started again
        Assert.Equal(3, SavedData.GetMaxLevel());
        Assert.Equal(TwoFlags, SavedData.GetData(5));
        Assert.Equal(new LevelCompletionData(true, true, true, true), SavedData.GetData(250));

        // Two flags go from true to false and one from false to true, so merging with the old
        // entry instead of replacing it would show.
        SavedData.SetData(5, new LevelCompletionData(false, true, false, false));
        SavedData.Forget();
        Assert.Equal(new LevelCompletionData(false, true, false, false), SavedData.GetData(5));
        // Each change goes through a temporary file, and none may remain once the writes are done.
        Assert.Empty(Directory.GetFiles(Engine.PersistentDataPath, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"maxLevel\": 4, \"levelsData\": {\"1\": {\"rescuedMOB\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void UnreadableSaveIsKeptAsideAndDefaultsStand(string content)
    {
        File.WriteAllText(SavePath, content);
        // The first name is already taken, so the damaged save has to go to .corrupt-2 and leave
        // the older copy as it was.
        File.WriteAllText(SavePath + ".corrupt-1", "older");

        Assert.Equal(1, SavedData.GetMaxLevel());
        Assert.Equal(content, File.ReadAllText(SavePath + ".corrupt-2"));
        Assert.Equal("older", File.ReadAllText(SavePath + ".corrupt-1"));
        var warning = Assert.Single(Captured.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(SavePath, warning.Message);

        // After the damaged file has been moved away, saving must work again and survive a reload.
        SavedData.SetMaxLevel(2);
        SavedData.Forget();
        Assert.Equal(2, SavedData.GetMaxLevel());
    }

    [Fact]
    public void AFailedWriteIsLoggedAndPlayGoesOn()
    {
        // A folder where the save file should be makes the final rename fail.
        Directory.CreateDirectory(SavePath);
        ExpectError("could not be written");
        SavedData.SetMaxLevel(4);
        // The new value holds in memory although nothing reached the disk.
        Assert.Equal(4, SavedData.GetMaxLevel());
        Assert.Contains(Captured.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));
    }
}
