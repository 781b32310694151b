/*
 * Starts the game under dotnet, collects what it prints and reports how it ended. Start builds the
 * command line and environment, and the constructor begins reading both output streams in the
 * background. Wait blocks until the game ends and returns a RunResult, or kills it and throws at
 * the timeout; Run does all this in one call. A caller of Start owns the process and must dispose
 * it, which also kills a game that is still running.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Icewake.Host.Tests;

/// <summary>What a finished run of the game printed and how it ended.</summary>
public sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>
    /// The streams are joined one after the other, so this does not show the order in which lines
    /// were printed across them.
    /// </summary>
    public string Output => Stdout + Stderr;

    public override string ToString() => $"exit {ExitCode}\nstdout:\n{Stdout}\nstderr:\n{Stderr}";
}

/// <summary>
/// Starts the built game as a separate process, with a clean environment: no display, no data-folder
/// override, and a private XDG_DATA_HOME so no test can touch a real player's folder.
/// </summary>
public sealed class HostProcess : IDisposable
{
    private readonly Process process;
    private readonly string logFile;
    /// <summary>
    /// Filled by the output callbacks on other threads; each builder is also the lock that guards
    /// it.
    /// </summary>
    private readonly StringBuilder stdout = new(), stderr = new();

    private HostProcess(Process process, string logFile)
    {
        this.process = process;
        this.logFile = logFile;
        // The handlers are attached before reading begins, so no line is missed. Reading both
        // streams in the background also keeps the game from blocking on a full pipe.
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// The path is read from metadata in the test assembly, and First throws if the key is absent.
    /// </summary>
    public static string Executable => typeof(HostProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "IcewakeExecutable").Value!;

    /// <summary>
    /// Reuses the dotnet that runs the tests if the process is dotnet itself; otherwise the name is
    /// left to a PATH lookup.
    /// </summary>
    public static string Dotnet => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    public int Id => process.Id;

    public string Stdout
    {
        get
        {
            lock (stdout) return stdout.ToString();
        }
    }

    /// <param name="dataHome">XDG_DATA_HOME for the run: where the player's own data folder would be.</param>
    /// <param name="user">Run as this user (through runuser), for checks that root would pass through.</param>
    public static HostProcess Start(IEnumerable<string> args, string dataHome, string? executable = null,
        IReadOnlyDictionary<string, string>? environment = null, string? user = null)
    {
        var info = user is null ? new ProcessStartInfo(Dotnet) : new ProcessStartInfo("runuser");
        if (user is not null)
        {
            info.ArgumentList.Add("-u");
            info.ArgumentList.Add(user);
            info.ArgumentList.Add("--");
            // An absolute path, so the start does not depend on how the other user's PATH is
            // searched.
            info.ArgumentList.Add(Path.GetFullPath(Dotnet == "dotnet" ? RealDotnet() : Dotnet));
        }
        info.ArgumentList.Add(executable ?? Executable);
        foreach (string a in args) info.ArgumentList.Add(a);
        // Redirecting the streams and changing the environment both require this to be false.
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.WorkingDirectory = dataHome;
        foreach (string name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER", "ICEWAKE_DATA_DIR" }) info.Environment.Remove(name);
        info.Environment["XDG_DATA_HOME"] = dataHome;
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (user is not null) info.Environment["HOME"] = dataHome;
        // The caller's values come last so that they win over the removals and defaults above; a
        // test can put DISPLAY back this way.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        string[] given = [.. info.ArgumentList];
        // Finds the log for the timeout message: "--data-dir /t/d" gives /t/d/icewake.log, and
        // without the option it is looked for in the default folder under dataHome.
        int data = Array.IndexOf(given, "--data-dir");
        string dataDir = data >= 0 && data + 1 < given.Length ? given[data + 1] : Path.Combine(dataHome, "Icewake");
        return new HostProcess(Process.Start(info)!, Path.Combine(dataDir, "icewake.log"));
    }

    public static RunResult Run(IEnumerable<string> args, string dataHome, string? executable = null,
        IReadOnlyDictionary<string, string>? environment = null, string? user = null)
    {
        using var p = Start(args, dataHome, executable, environment, user);
        return p.Wait(TimeSpan.FromSeconds(60));
    }

    public RunResult Wait(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            // The whole tree is killed because under runuser the game is a child of the process
            // started here.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds} s:\n{stdout}\n{stderr}{LogTail()}");
        }
        // The wait with a timeout can return before the last output has been delivered; this one
        // also waits for both streams to end.
        process.WaitForExit();
        string o, e;
        lock (stdout) o = stdout.ToString();
        lock (stderr) e = stderr.ToString();
        return new RunResult(process.ExitCode, o, e);
    }

    /// <summary>The last lines of the game's log file: where a run that never ended got to.</summary>
    private string LogTail()
    {
        if (!File.Exists(logFile)) return "\n(no log file)";
        string[] lines = File.ReadAllLines(logFile);
        // Keeps the last 15 lines: 40 lines start at index 25, and Max makes a shorter log start
        // at 0.
        return $"\nthe end of its log {logFile}:\n{string.Join('\n', lines[Math.Max(0, lines.Length - 15)..])}";
    }

    /// <summary>Sends a signal as a shell's kill would (Process.Kill only sends SIGKILL).</summary>
    public void Signal(int signal)
    {
        if (SysKill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private static string RealDotnet()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, "dotnet");
            // ResolveLinkTarget returns null for a file that is not a link, and then the path
            // itself is used.
            if (File.Exists(path)) return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        return "dotnet";
    }

    private static void Append(StringBuilder into, string? line)
    {
        // A null line marks the end of the stream.
        if (line is null) return;
        lock (into) into.AppendLine(line);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);
}
