/*
 * Runs the built game as a child process and checks its exit code and printed text, for bad
 * command lines and for runs that should succeed. HostProcess does the starting and waiting; each
 * test passes its own temporary folder as the run's working directory and XDG_DATA_HOME. The
 * player's default data folder would therefore be "Icewake" inside that folder, which lets tests
 * check that it was not created. Bad options and folders are expected to give exit code 2, and a
 * display that is missing or unreachable gives 3.
 */
namespace Icewake.Host.Tests;

/// <summary>Bad options and unusable folders end at once with one line saying what is wrong and a distinct exit code.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row of Cases gets a
    /// folder of its own.
    /// </summary>
    private readonly TempFolder temp = new();

    public CommandLineTests()
    {
        // Two obstacles for the cases: a file where a folder is expected, and a real folder that
        // lacks build-list.yaml.
        File.WriteAllText(temp["a-file"], "not a folder");
        Directory.CreateDirectory(temp["no-build-list"]);
    }

    /// <summary>{tmp} stands for this test's folder; each run is headless unless it says otherwise.</summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "--headless --frames 1 --data-dir {tmp}/data --scene 999", 2, "--scene 999: the build list" },
        { "--headless --frames 1 --data-dir {tmp}/data --scene -1", 2, "'--scene' cannot be negative" },
        { "--headless --frames x", 2, "'--frames' needs a whole number, not 'x'" },
        { "--headless --frames 1 --bogus", 2, "unknown option '--bogus'" },
        { "--headless --frames 1 --data-dir", 2, "'--data-dir' needs a value" },
        { "--headless --frames 1 --data-dir {tmp}/a-file", 2, "the data folder {tmp}/a-file is a file, not a folder" },
        { "--headless --frames 1 --data-dir {tmp}/a-file/data", 2, "cannot create the data folder {tmp}/a-file/data: {tmp}/a-file is a file" },
        { "--headless --frames 1 --data-dir /proc/icewake-test/data", 2, "cannot create the data folder /proc/icewake-test/data: nothing can be created in /proc" },
        { "--headless --frames 1 --data-dir {tmp}/data --content {tmp}/missing", 2, "--content {tmp}/missing: no such folder" },
        { "--headless --frames 1 --data-dir {tmp}/data --content {tmp}/a-file", 2, "--content {tmp}/a-file: that is a file" },
        { "--headless --frames 1 --data-dir {tmp}/data --content {tmp}/no-build-list", 2, "it has no build-list.yaml" },
        { "--headless --frames 1 --data-dir {tmp}/data --content /", 2, "--content /: not a content folder" },
        { "--headless --frames 1 --data-dir {tmp}/data --test-scene nope", 2, "there is no such test scene" },
        { "--frames 1 --data-dir {tmp}/data", 3, "DISPLAY and WAYLAND_DISPLAY are not set" },
        { "--headless --frames 1 --data-dir {tmp}/data --input {tmp}/missing.txt", 2, "--input {tmp}/missing.txt: no such file" },
        { "--headless --frames 1 --data-dir {tmp}/data --record /proc/icewake-test.txt", 2, "--record /proc/icewake-test.txt: cannot write it" },
        { "--headless --frames 1 --data-dir {tmp}/data --trace {tmp}/a-file/trace.jsonl", 2, "--trace {tmp}/a-file/trace.jsonl: cannot write it" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_option_or_folder_gets_one_line_and_its_exit_code(string commandLine, int exitCode, string message)
    {
        // Cases is static and cannot know the instance's folder, so the placeholder is filled in
        // here. The line is then split at each space, so no argument in a case may contain one.
        var args = commandLine.Replace("{tmp}", temp.Path, StringComparison.Ordinal).Split(' ');
        var result = HostProcess.Run(args, temp.Path);

        // Assert.True with the whole result as its message shows both output streams on failure,
        // where Assert.Equal would show just the two codes.
        Assert.True(exitCode == result.ExitCode, result.ToString());
        Assert.Contains(message.Replace("{tmp}", temp.Path, StringComparison.Ordinal), result.Stderr, StringComparison.Ordinal);
        // Blank lines are dropped before counting, so a final newline is allowed, but a second
        // message or a stack trace fails the test.
        string[] lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, result.ToString());
        Assert.DoesNotContain("Exception", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_that_cannot_be_reached_ends_the_window_run_at_once()
    {
        // Takes the first display number from 400 to 599 that has neither an X11 socket nor a lock
        // file, so that no server answers there.
        int unused = Enumerable.Range(400, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        // HostProcess removes DISPLAY from the inherited environment and applies these values
        // afterwards, so this one reaches the game.
        var environment = new Dictionary<string, string> { ["DISPLAY"] = $":{unused}" };

        var result = HostProcess.Run(["--frames", "600", "--data-dir", temp["data"]], temp.Path, environment: environment);

        Assert.True(result.ExitCode == 3, result.ToString());
        Assert.Contains($"error: cannot open the window on display :{unused}", result.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Run_away_from_its_content_folder_the_game_says_how_to_point_at_it()
    {
        string copy = temp["elsewhere"];
        // The build output is copied into the temporary folder because the usual executable has a
        // content folder in a directory above it, and the copy does not.
        CopyFolder(Path.GetDirectoryName(HostProcess.Executable)!, copy);

        var result = HostProcess.Run(["--headless", "--frames", "1", "--data-dir", temp["data"]], temp.Path, executable: Path.Combine(copy, "Icewake.dll"));

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("no content folder", result.Stderr, StringComparison.Ordinal);
        Assert.Contains("point at it with --content DIR", result.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_names_the_default_data_folder()
    {
        var result = HostProcess.Run(["--help"], temp.Path);

        Assert.Equal(0, result.ExitCode);
        // XDG_DATA_HOME is the temporary folder for this run, so the default that the help prints
        // must lie inside it.
        Assert.Contains(Path.Combine(temp.Path, "Icewake"), result.Stdout, StringComparison.Ordinal);
        Assert.Contains("throwaway", result.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_version_and_touches_no_folder()
    {
        var result = HostProcess.Run(["--version"], temp.Path);

        Assert.Equal(0, result.ExitCode);
        // The pattern is anchored only at the start, so text after the three version numbers is
        // accepted.
        Assert.Matches(@"^Icewake \d+\.\d+\.\d+", result.Stdout.Trim());
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "Icewake")), "--version made the player's data folder");
    }

    [Fact]
    public void A_headless_run_without_a_data_folder_leaves_the_players_folder_alone_and_cleans_up()
    {
        string tmp = temp["tmp"];
        // A private TMPDIR keeps leftovers of other runs out of the final check, which requires
        // that no icewake-headless-* entry remains.
        Directory.CreateDirectory(tmp);

        var result = HostProcess.Run(["--headless", "--frames", "30"], temp.Path, environment: new Dictionary<string, string> { ["TMPDIR"] = tmp });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "Icewake")), "the headless run made the player's data folder");
        Assert.Empty(Directory.EnumerateFileSystemEntries(tmp, "icewake-headless-*"));
    }

    [ReadOnlyFact]
    public void A_read_only_data_folder_plays_on_saving_nothing_and_says_so()
    {
        string data = temp["read-only"];
        Directory.CreateDirectory(data);
        // The file has to be written before the write permission is taken away.
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{}");
        // The bits are r-xr-xr-x: everyone may list and enter the folder, and nobody may add to
        // it. Root is not held back by them, which is why the run below may switch to another
        // user.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101);

        var result = HostProcess.Run(["--headless", "--frames", "120", "--data-dir", data], temp.Path, user: ReadOnlyCheck.User);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains($"the data folder {data} is read-only: playing on, but nothing will be saved", result.Stderr, StringComparison.Ordinal);
        // The one entry is the file written above, so the run added nothing, not even a log.
        Assert.Equal(["preferences.json"], Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName));
        Assert.DoesNotContain("Exception", result.Output, StringComparison.Ordinal);
    }

    public void Dispose() => temp.Dispose();

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders: from/a/b.dll becomes to/a/b.dll. File.Copy
            // does not create folders, so the target's folder is made first; creating one that
            // exists does nothing.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
