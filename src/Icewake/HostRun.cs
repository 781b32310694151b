using System.Reflection;
using System.Runtime.InteropServices;
using Icewake.Game;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Storage;

namespace Icewake;

/// <summary>
/// What one launch of the game stands on, whatever it runs: the data folder (checked before anything is
/// written), the log (console and the rotated log file, headed with what this run is), the content folder,
/// and the signals that ask it to stop. Every way the run ends is written to the log with its exit code.
/// </summary>
internal sealed class HostRun : IDisposable
{
    private readonly RunLog? file;
    private readonly string? throwawayDir;
    private readonly List<PosixSignalRegistration> signals = new();
    private volatile int stopSignal;

    private HostRun(HostOptions options, string dataDir, bool readOnly, string? throwawayDir, RunLog? file)
    {
        Options = options;
        DataDir = dataDir;
        DataReadOnly = readOnly;
        this.throwawayDir = throwawayDir;
        this.file = file;
        Log.AddSink(new ConsoleLogSink());
        if (file is not null) Log.AddSink(file);
    }

    public HostOptions Options { get; }

    public Log Log { get; } = new();

    public string DataDir { get; }

    /// <summary>The data folder exists but takes no writes: the game plays on and keeps nothing.</summary>
    public bool DataReadOnly { get; }

    public string? LogFile => file?.Path;

    /// <summary>The signal number that asked the run to stop, or 0.</summary>
    public int StopSignal => stopSignal;

    public static string Version =>
        typeof(HostRun).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Checks the data folder and opens the log. A folder that cannot be used ends the launch here.</summary>
    /// <exception cref="HostFailure">The data folder is a file or cannot be created.</exception>
    public static HostRun Start(HostOptions options, IReadOnlyList<string> args)
    {
        string? explicitDir = options.DataDir ?? NonEmpty(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable));
        string source = options.DataDir is not null ? "--data-dir" : explicitDir is not null ? "$" + DataFolder.EnvironmentVariable : "the player's data folder";
        string? throwaway = null;
        string dataDir;
        if (explicitDir is null && options.Headless)
        {
            // Headless runs are tests and scripts: they must never read or write a player's progress.
            throwaway = Directory.CreateTempSubdirectory("icewake-headless-").FullName;
            dataDir = throwaway;
            source = "a throwaway folder for this headless run, removed at exit";
        }
        else
        {
            dataDir = DataFolder.Resolve(explicitDir);
            Prepare(dataDir);
        }

        bool readOnly = !CanWriteIn(dataDir);
        RunLog? log = null;
        if (!readOnly)
        {
            try
            {
                log = RunLog.Open(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                readOnly = true;
            }
        }
        var run = new HostRun(options, dataDir, readOnly, throwaway, log);
        log?.WriteRaw($"Icewake {Version}, started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC, process {Environment.ProcessId}");
        log?.WriteRaw("command line: " + CommandLine(args));
        log?.WriteRaw($"data folder: {dataDir} ({source})");
        if (log?.PreviousRunEndedUnsaid == true)
            run.Log.Warning($"the previous run's log ({RunLog.FileName}.1) ends without saying why: that run was killed or the machine stopped");
        if (readOnly)
            run.Log.Warning($"the data folder {dataDir} is read-only: playing on, but nothing will be saved (progress, settings, log, screenshots)");
        run.WatchSignals();
        return run;
    }

    /// <summary>Finds the content folder and writes it under the log's header.</summary>
    /// <exception cref="HostFailure">The folder given is not a content folder, or none was found.</exception>
    public string FindContent()
    {
        try
        {
            // Test scenes are built in code and take only art and fonts from the folder.
            string dir = Options.TestScene is not null && Options.ContentDir is { } given && Directory.Exists(given)
                ? Path.GetFullPath(given)
                : GameSetup.FindContentDir(Options.ContentDir);
            file?.WriteRaw("content folder: " + dir);
            return dir;
        }
        catch (DirectoryNotFoundException e)
        {
            file?.WriteRaw("content folder: none");
            throw new HostFailure(ExitCode.BadCommandLine, e.Message);
        }
    }

    /// <summary>On Linux the window needs an X or Wayland display; say so at once rather than run unseen.</summary>
    /// <exception cref="HostFailure">No display is set.</exception>
    public static void RequireDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? driver = NonEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"));
        // Other video drivers (kmsdrm, offscreen) need no display variable.
        if (driver is not null && driver is not ("x11" or "wayland")) return;
        bool x11 = NonEmpty(Environment.GetEnvironmentVariable("DISPLAY")) is not null;
        bool wayland = NonEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) is not null;
        if (x11 && !wayland && driver is null)
        {
            // Left to choose, SDL falls back to an invisible driver when the X server cannot be reached, and
            // the game runs unseen; held to x11 it fails, and the failure says which display it could not open.
            setenv("SDL_VIDEODRIVER", "x11", 0);
        }
        if (x11 || wayland) return;
        throw new HostFailure(ExitCode.NoDisplay,
            "no display to open the window on: DISPLAY and WAYLAND_DISPLAY are not set (start Icewake from a desktop session, or run it with --headless)");
    }

    /// <summary>Logs why the run ends (an error line for a failure) and closes the log with the exit line.</summary>
    public int End(int code, string reason)
    {
        if (code >= ExitCode.ForSignal(0)) Log.Warning(reason);
        else if (code != ExitCode.Done) Log.Error(reason);
        file?.WriteExit(code, reason);
        return code;
    }

    /// <summary>A fault nothing else caught: the whole trace goes to the console and the log file.</summary>
    public int Crash(Exception e, string where = "")
    {
        Log.Error($"Icewake stopped{where}: {e}");
        if (file is not null) Console.Error.WriteLine($"the log is in {file.Path}");
        file?.WriteExit(ExitCode.Failed, $"crashed{where}: {e.GetType().FullName}: {e.Message}");
        return ExitCode.Failed;
    }

    public void Dispose()
    {
        foreach (var s in signals) s.Dispose();
        file?.Dispose();
        if (throwawayDir is not null)
        {
            try
            {
                Directory.Delete(throwawayDir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"warning: could not remove the throwaway data folder {throwawayDir}: {e.Message}");
            }
        }
    }

    /// <summary>Makes sure the folder exists, or says in one line why it cannot.</summary>
    private static void Prepare(string dir)
    {
        if (File.Exists(dir)) throw new HostFailure(ExitCode.BadCommandLine, $"the data folder {dir} is a file, not a folder (name a folder with --data-dir DIR)");
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostFailure(ExitCode.BadCommandLine, $"cannot create the data folder {dir}: {Obstacle(dir, e)} (name another with --data-dir DIR)");
        }
    }

    /// <summary>The nearest existing place above <paramref name="dir"/> and why nothing goes under it.</summary>
    private static string Obstacle(string dir, Exception e)
    {
        for (string? up = Path.GetDirectoryName(dir); up is not null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return $"{up} is a file";
            if (Directory.Exists(up))
                return e is UnauthorizedAccessException ? $"no permission to create anything in {up}" : $"nothing can be created in {up}";
        }
        return e.Message;
    }

    private static bool CanWriteIn(string dir)
    {
        string probe = Path.Combine(dir, $".icewake-write-check.{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void WatchSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
        {
            signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (stopSignal == 0)
                {
                    // Stop at the end of the frame, so saves finish and the log says why.
                    stopSignal = number;
                    context.Cancel = true;
                    return;
                }
                // A second signal: the run did not stop in time, so let it end at once.
                file?.WriteExit(ExitCode.ForSignal(number), $"stopped at once by a second signal ({SignalName(number)})");
            }));
        }
    }

    public static string SignalName(int number) => number switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        15 => "SIGTERM",
        _ => "signal " + number,
    };

    [DllImport("libc")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string CommandLine(IReadOnlyList<string> args) =>
        string.Join(' ', new[] { "Icewake" }.Concat(args.Select(a => a.Length > 0 && a.All(c => char.IsLetterOrDigit(c) || "-_./=:,+@".Contains(c)) ? a : "'" + a.Replace("'", "'\\''") + "'")));
}
