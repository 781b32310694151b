/*
 * Starts the built content tool as a separate process and checks what a user would see: the exit
 * code and the text on both output streams. The constructor lays out a temporary folder with a
 * plain file and a folder lacking its build list, and Dispose removes it. Each case is a command
 * line with its expected message; the placeholder in both is replaced by the real folder before
 * RunTool is called.
 */
using System.Diagnostics;

namespace Icewake.Content.Tests;

/// <summary>The content tool, run as a process: a folder or option it cannot use gets one line and exit code 2, never a trace.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("icewake-tool-").FullName;

    public CommandLineTests()
    {
        File.WriteAllText(Path.Combine(temp, "a-file"), "not a folder");
        // A copy of a content folder that lost its build list.
        Directory.CreateDirectory(Path.Combine(temp, "no-build-list", "scenes"));
        // The folder looks like content apart from the missing list, so the refusal must come from
        // that list and not from an empty folder.
        File.WriteAllText(Path.Combine(temp, "no-build-list", "scenes", "empty.scene.yaml"), "objects: []\n");
    }

    /// <summary>{tmp} stands for this test's folder.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "validate --content /", "validate: --content /: not a content folder: it has no build-list.yaml" },
        { "validate --content {tmp}/a-file", "validate: --content {tmp}/a-file: that is a file, not a content folder" },
        { "validate --content {tmp}/missing", "validate: --content {tmp}/missing: no such folder" },
        { "validate --content {tmp}/no-build-list", "validate: --content {tmp}/no-build-list: not a content folder: it has no build-list.yaml" },
        { "validate --content", "validate: option '--content' needs a folder" },
        { "fix-hierarchy level.scene.yaml --content", "fix-hierarchy: option '--content' needs a folder" },
        { "update-level-data level.scene.yaml --content {tmp}/missing", "update-level-data: --content {tmp}/missing: no such folder" },
        { "render-art --out", "render-art: option '--out' needs a folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_folder_or_option_the_tool_cannot_use_gets_one_line_and_exit_code_2(string commandLine, string message)
    {
        // The line is cut at every space, so no single argument in a case can contain one.
        var (code, stdout, stderr) = RunTool(commandLine.Replace("{tmp}", temp, StringComparison.Ordinal).Split(' '));

        Assert.True(code == 2, $"exit {code}\n{stdout}\n{stderr}");
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one non-empty line is allowed; a stack trace would add more.
        Assert.Single(lines);
        // Only the start is compared, so the tool may add a hint after the expected message.
        Assert.StartsWith(message.Replace("{tmp}", temp, StringComparison.Ordinal), lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", stdout + stderr, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static (int Code, string Stdout, string Stderr) RunTool(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Icewake.Content.dll"));
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read while the tool runs. If they were left until after the wait, a
        // full pipe could block the tool and the wait would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The whole tree is killed so that no child process lives on after the failed test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the content tool did not finish within 60 s");
        }
        // Result waits until each stream has reached its end, so the text is complete.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
