/*
 * Checks what the game keeps between runs and what it can repeat: preferences, atomic file writes,
 * the data folder and seeded random numbers. The preference tests build a second PreferenceStore
 * on the same path to stand for a restart, since it can know only what the first one wrote to
 * disk. Files go into fresh temporary folders, but the environment variable and GameRandom's state
 * are shared by the process, so those tests set them explicitly.
 */
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Random;
using Icewake.Platform.Storage;

namespace Icewake.Platform.Tests.Core;

public class StorageTests
{
    [Fact]
    public void PreferencesSurviveARestart()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("icewake-prefs").FullName, "preferences.json");
        var log = new Log();
        var first = new PreferenceStore(file, log);
        Assert.Equal(1, first.GetInt("Music", 1));
        first.SetInt("Music", 0);
        first.SetInt("TutorialShown3", 1);

        var second = new PreferenceStore(file, log);
        Assert.Equal(0, second.GetInt("Music", 1));
        Assert.Equal(1, second.GetInt("TutorialShown3"));
        Assert.False(second.HasKey("Sound"));
        // A save goes through a temporary file, which must be gone once the call returns.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
    }

    [Fact]
    public void AMissingPreferenceFileIsAFirstRunNotADamagedOneAndSavingMakesItsFolders()
    {
        string dir = Path.Combine(Directory.CreateTempSubdirectory("icewake-prefs").FullName, "not", "yet");
        string file = Path.Combine(dir, "preferences.json");
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);

        var store = new PreferenceStore(file, log);
        Assert.Equal(1, store.GetInt("Music", 1));
        Assert.Empty(capture.Lines);
        Assert.False(Directory.Exists(dir));

        store.SetInt("Music", 0);
        Assert.Equal(0, new PreferenceStore(file, log).GetInt("Music", 1));
        Assert.Equal([file], Directory.GetFiles(dir));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void AnAtomicWriteIntoAFolderThatDoesNotExistYetMakesIt()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("icewake-save").FullName, "profile", "gamedata.dat");

        AtomicFile.WriteAllText(file, "first");
        AtomicFile.WriteAllText(file, "second");

        Assert.Equal("second", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    /// <summary>
    /// The cases are JSON that is cut off, JSON that parses but is not an object, and an object
    /// whose value has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"Music\": 0,")]
    [InlineData("null")]
    [InlineData("{\"Music\": \"loud\"}")]
    public void CorruptPreferencesAreKeptAsideAndDefaultsStand(string content)
    {
        string dir = Directory.CreateTempSubdirectory("icewake-prefs").FullName;
        string file = Path.Combine(dir, "preferences.json");
        File.WriteAllText(file, content);
        // Occupies the first name for a set-aside file, so the store must move on to .corrupt-2
        // and not overwrite this one.
        File.WriteAllText(file + ".corrupt-1", "an earlier bad file");
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);

        var store = new PreferenceStore(file, log);
        Assert.Equal(1, store.GetInt("Music", 1));
        Assert.Equal(content, File.ReadAllText(file + ".corrupt-2"));
        Assert.Equal("an earlier bad file", File.ReadAllText(file + ".corrupt-1"));
        var warning = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(file, warning.Message);

        store.SetInt("Music", 0);
        Assert.Equal(0, new PreferenceStore(file, log).GetInt("Music", 1));
    }

    [Fact]
    public void DataFolderPrefersTheCommandLineThenTheEnvironment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/given"), DataFolder.Resolve("/tmp/given"));
        string? before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/tmp/from-env");
            Assert.Equal("/tmp/from-env", DataFolder.Resolve());
        }
        finally
        {
            // The variable belongs to the whole process, so the old value goes back even when the
            // assertion fails; null removes it.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before);
        }
    }

    [Fact]
    public void RandomRepeatsForASeedAndKeepsItsRanges()
    {
        GameRandom.InitState(42);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(-3f, 3f)).ToArray();
        // Seeding again rewinds the shared generator, so the same 50 draws must come out with
        // exactly equal values.
        GameRandom.InitState(42);
        var second = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(-3f, 3f)).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, -3f, 3f));

        var ints = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(2, 5)).ToHashSet();
        // For integers the upper bound is left out; with 2000 draws the chance of missing one of
        // the three values is negligible.
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, ints);
        // Equal bounds leave no value below the upper one, and the bound itself comes back.
        Assert.Equal(7, GameRandom.Range(7, 7));
    }
}
