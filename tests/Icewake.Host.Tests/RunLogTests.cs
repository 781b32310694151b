/*
 * Checks the icewake.log that runs leave in their data folder: its header, its last line, the
 * rotation of older logs and the size limit. Most tests run the real game through HostProcess and
 * read the file after it has ended; the size test writes through RunLog directly, without starting
 * a game. They all use the same "data" path inside a temporary folder made for each test. That
 * folder does not exist at first, so a test that needs it before the game runs has to create it.
 */
using Icewake.Platform.Diagnostics;

namespace Icewake.Host.Tests;

/// <summary>Each run's log starts with what the run is, keeps the earlier runs, and ends with why the run ended.</summary>
public sealed class RunLogTests : IDisposable
{
    private readonly TempFolder temp = new();

    private string Data => temp["data"];

    private string LogFile => Path.Combine(Data, "icewake.log");

    /// <summary>
    /// Each row gives the options, the exit code, text for the last line and text expected between
    /// the header and that line.
    /// </summary>
    public static TheoryData<string, int, string, string> Endings => new()
    {
        { "--headless --frames 3", 0, "exit 0: ran the 3 frames asked for", "" },
        { "--headless --frames 1 --scene 999", 2, "exit 2: --scene 999: the build list", "error: --scene 999" },
        { "--headless --frames 10 --test-scene fault-probe", 1, "exit 1: crashed: System.InvalidOperationException: the fault probe failed on purpose", "at Icewake.TestScenes.FaultProbeScene" },
        { "--frames 1", 3, "exit 3: no display to open the window on", "error: no display" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_log_starts_with_the_run_and_ends_with_why_it_ended(string commandLine, int exitCode, string lastLine, string alsoLogged)
    {
        // The data folder is appended here so that args is the full list, which the log must
        // repeat word for word in its second line.
        string[] args = [.. commandLine.Split(' '), "--data-dir", Data];
        var result = HostProcess.Run(args, temp.Path);

        Assert.True(result.ExitCode == exitCode, result.ToString());
        string[] lines = File.ReadAllLines(LogFile);
        Assert.StartsWith("Icewake ", lines[0], StringComparison.Ordinal);
        Assert.Equal("command line: Icewake " + string.Join(' ', args), lines[1]);
        Assert.Equal($"data folder: {Data} (--data-dir)", lines[2]);
        Assert.Equal("content folder: " + RepoContent, lines[3]);
        // The reason is looked for in the very last line, so anything logged after it fails the
        // test.
        Assert.Contains(lastLine, lines[^1], StringComparison.Ordinal);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} exit ", lines[^1]);
        Assert.Contains(alsoLogged, string.Join('\n', lines[4..^1]), StringComparison.Ordinal);
    }

    [Fact]
    public void A_signal_stops_the_run_at_a_frame_end_and_the_log_says_so()
    {
        // No frame count is given, so the run goes on until the signal stops it.
        using var run = HostProcess.Start(["--headless", "--data-dir", Data], temp.Path);
        // Wait until the game is past its start, so the signal meets the running loop.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !(File.Exists(LogFile) && File.ReadAllText(LogFile).Contains("content folder:", StringComparison.Ordinal)))
            Thread.Sleep(20);
        // The header line appears before the loop does, so a little more time is allowed.
        Thread.Sleep(300);
        run.Signal(15);
        var result = run.Wait(TimeSpan.FromSeconds(30));

        // 143 is 128 + 15, the usual exit code for a process ended by SIGTERM, which is signal 15.
        Assert.True(result.ExitCode == 143, result.ToString());
        Assert.Matches(@"exit 143: stopped by SIGTERM after frame \d+$", File.ReadAllLines(LogFile)[^1]);
    }

    [Fact]
    public void The_last_four_runs_are_kept_and_a_run_that_died_unsaid_is_pointed_out()
    {
        // A log cut off mid-run, as kill -9 leaves it.
        Directory.CreateDirectory(Data);
        // This log has a header and one entry but no exit line, so the next run must move it to
        // icewake.log.1 and mention it in its own log.
        File.WriteAllText(LogFile, "Icewake 1.0\ncommand line: Icewake --killed\n12:00:00.000 [5] Max diamonds 2\n");
        var first = HostProcess.Run(["--headless", "--frames", "1", "--data-dir", Data], temp.Path);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("icewake.log.1) ends without saying why", File.ReadAllText(LogFile), StringComparison.Ordinal);

        // The frame count doubles as a label: each run repeats it in its command line, so the log
        // files can be told apart afterwards.
        for (int frames = 2; frames <= 5; frames++)
        {
            var result = HostProcess.Run(["--headless", "--frames", frames.ToString(), "--data-dir", Data], temp.Path);
            Assert.True(result.ExitCode == 0, result.ToString());
        }

        // Newest first: this run's log, then the four before it; the cut-off log has gone.
        string[] expected = ["--frames 5", "--frames 4", "--frames 3", "--frames 2", "--frames 1"];
        string[] files = ["icewake.log", "icewake.log.1", "icewake.log.2", "icewake.log.3", "icewake.log.4"];
        // Index 1 is the command line, the second line of each log.
        for (int i = 0; i < files.Length; i++)
            Assert.Contains(expected[i], File.ReadAllLines(Path.Combine(Data, files[i]))[1], StringComparison.Ordinal);
        // The cut-off log and five runs make six logs, and five are kept, so the oldest must be
        // gone rather than renamed to .5.
        Assert.False(File.Exists(LogFile + ".5"));
        // The run before this one ended with an exit line, so there is nothing to point out.
        Assert.DoesNotContain("ends without saying why", File.ReadAllText(LogFile), StringComparison.Ordinal);
    }

    [Fact]
    public void A_flood_of_lines_stops_at_the_size_limit_but_the_exit_line_is_still_written()
    {
        Directory.CreateDirectory(Data);
        // The block closes the log before the file is measured and read.
        using (var log = RunLog.Open(Data))
        {
            string text = new('x', 200);
            // The texts alone come to 10,000 × 200 = 2,000,000 characters, meant to run into the
            // limit.
            for (int i = 0; i < 10_000; i++) log.Write(new LogLine(LogLevel.Error, text, i));
            log.WriteExit(1, "crashed: flood");
            // A line written after the exit line must be dropped, or the exit line would not be
            // last.
            log.Write(new LogLine(LogLevel.Info, "after the end", 0));
        }

        var info = new FileInfo(LogFile);
        // The lower bound shows that the log really filled up; the 200 bytes above the limit leave
        // room for the closing lines.
        Assert.InRange(info.Length, RunLog.MaxBytes / 2, RunLog.MaxBytes + 200);
        string[] lines = File.ReadAllLines(LogFile);
        Assert.Contains("log file full", lines[^2], StringComparison.Ordinal);
        Assert.EndsWith("exit 1: crashed: flood", lines[^1], StringComparison.Ordinal);
    }

    public void Dispose() => temp.Dispose();

    private static string RepoContent
    {
        get
        {
            // Climbs from the executable's folder to the root and takes the first "content" folder
            // that holds build-list.yaml, so another folder of that name is passed over. From
            // /r/bin/x it can find /r/content.
            for (var dir = new DirectoryInfo(Path.GetDirectoryName(HostProcess.Executable)!); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build-list.yaml"))) return candidate;
            }
            throw new InvalidOperationException("no content folder above the executable");
        }
    }
}
