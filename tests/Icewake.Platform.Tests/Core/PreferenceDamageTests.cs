/*
 * Feeds PreferenceStore files it cannot use and checks that it falls back to defaults, logs a
 * warning and does not destroy the bad data. A test puts an odd file at File1, builds a store on
 * it, and then looks at the values, the files left in the folder and the captured log lines. A
 * second store on the same path shows what really reached the disk. xUnit makes a new instance for
 * each test, so the folder, log and capture are not shared.
 */
using System.Diagnostics;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Storage;
using Icewake.Tests.Shared;

namespace Icewake.Platform.Tests.Core;

/// <summary>A preference file that is damaged, odd or stuck never stops the game and is never written over.</summary>
public sealed class PreferenceDamageTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("icewake-prefs").FullName;
    private readonly Log log = new();
    private readonly CaptureLogSink capture = new();

    public PreferenceDamageTests() => log.AddSink(capture);

    private string File1 => Path.Combine(dir, "preferences.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_byte_order_mark_is_read_past_and_invalid_utf8_is_damage()
    {
        File.WriteAllBytes(File1, [0xEF, 0xBB, 0xBF, .. "{\"Music\": 0}"u8]);
        Assert.Equal(0, new PreferenceStore(File1, log).GetInt("Music", 1));

        // 0xFF occurs nowhere in valid UTF-8; the rest is well-formed JSON, so only the decoding
        // can give this file away.
        byte[] bad = [.. "{\"Music\": 0, \""u8, 0xFF, .. "\": 1}"u8];
        File.WriteAllBytes(File1, bad);
        Assert.Equal(1, new PreferenceStore(File1, log).GetInt("Music", 1));
        Assert.Equal(bad, File.ReadAllBytes(File1 + ".corrupt-1"));
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning);
    }

    [AppendOnlyFolderFact]
    public void A_bad_file_that_cannot_be_moved_aside_is_left_alone_and_the_defaults_play_on()
    {
        File.WriteAllText(File1, "{\"Music\": ");
        using (OddFiles.AppendOnly(dir))
        {
            var store = new PreferenceStore(File1, log);
            // The change lives in memory for this store, though it cannot be saved.
            store.SetInt("Music", 0);
            Assert.Equal(0, store.GetInt("Music", 1));
        }
        Assert.Equal("{\"Music\": ", File.ReadAllText(File1));
        var warning = Assert.Single(capture.Lines);
        Assert.Contains("not saved", warning.Message);
    }

    [UnixFact]
    public void A_pipe_or_an_endless_device_is_refused_without_waiting()
    {
        // Opening a pipe that has no writer blocks and /dev/zero never ends, so a plain read would
        // hang here.
        foreach (var make in new Action[] { () => OddFiles.MakeFifo(File1), () => File.CreateSymbolicLink(File1, "/dev/zero") })
        {
            make();
            var watch = Stopwatch.StartNew();
            var store = new PreferenceStore(File1, log);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
            store.SetInt("Sound", 0);
            Assert.Equal(0, new PreferenceStore(File1, log).GetInt("Sound", 1));
            // Clears both names so that the second kind of file starts from the same state.
            File.Delete(File1);
            File.Delete(File1 + ".corrupt-1");
        }
        Assert.Equal(2, capture.Lines.Count(l => l.Message.Contains("not a plain file")));
    }

    [Fact]
    public void Temporaries_of_killed_writers_go_at_start_but_not_a_live_writers()
    {
        // The name carries the writer's process id, which is how a leftover is told from a file
        // still being written.
        string stale = Path.Combine(dir, $".preferences.json.{OddFiles.DeadProcessId()}.tmp");
        string live = Path.Combine(dir, $".preferences.json.{Environment.ProcessId}.tmp");
        File.WriteAllText(stale, "{");
        File.WriteAllText(live, "{");

        new PreferenceStore(File1, log);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(live));
    }
}
