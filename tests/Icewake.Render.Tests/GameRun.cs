using System.Diagnostics;
using System.Text;

namespace Icewake.Render.Tests;

/// <summary>Runs the game executable and collects what it printed.</summary>
internal sealed class GameRun : IDisposable
{
    private readonly Process process;
    private readonly string? dataDir;
    /// <summary>
    /// Also serves as the lock: the output events arrive on other threads, and StringBuilder is not
    /// safe for concurrent use.
    /// </summary>
    private readonly StringBuilder output = new();

    private GameRun(Process process, string? dataDir)
    {
        this.process = process;
        this.dataDir = dataDir;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    public bool HasExited => process.HasExited;

    public static GameRun Start(string? display, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(RenderEnvironment.Executable);
        foreach (string a in args) info.ArgumentList.Add(a);
        if (display is not null)
        {
            // Only the test's own X display: a desktop's Wayland session or video driver choice must not take the window.
            info.Environment["DISPLAY"] = display;
            info.Environment.Remove("WAYLAND_DISPLAY");
            info.Environment.Remove("SDL_VIDEODRIVER");
        }
        // No sound card on test machines; keep OpenAL quiet and working.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        int data = Array.IndexOf(args, "--data-dir");
        return new GameRun(Process.Start(info)!, data >= 0 && data + 1 < args.Length ? args[data + 1] : null);
    }

    /// <summary>Waits for the game to end and returns its exit code; kills it after <paramref name="timeout"/>.</summary>
    public int Wait(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout.TotalSeconds} s; it printed:\n{Output}{LogTail()}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The last lines of the game's log file: where a run that never ended got to.</summary>
    private string LogTail()
    {
        string? file = dataDir is null ? null : Path.Combine(dataDir, "icewake.log");
        if (file is null || !File.Exists(file)) return "\n(no log file)";
        string[] lines = File.ReadAllLines(file);
        return $"\nthe end of its log {file}:\n{string.Join('\n', lines[Math.Max(0, lines.Length - 15)..])}";
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }
}

/// <summary>Runs a short tool (xdotool) on the test display.</summary>
internal static class Tool
{
    /// <summary>
    /// Throws on a non-zero exit code, with the tool's error text in the message. The result is
    /// trimmed, so an id printed with a line break can go straight into the next command.
    /// </summary>
    public static string Run(string display, string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr}");
        return stdout.Trim();
    }
}
