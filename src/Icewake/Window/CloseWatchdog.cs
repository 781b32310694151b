using System.Runtime.InteropServices;

namespace Icewake.Window;

/// <summary>
/// Bounds the window's teardown. A graphics driver can hang while the window closes (a software renderer's
/// worker threads left waiting on each other, a display connection that never answers), and a game that has
/// quit must not stay behind unseen. Once closing starts, the rest of the run has <see cref="Limit"/>; past it,
/// one warning names the step that hung and the process ends with the exit code the run was going to end with.
/// </summary>
internal sealed class CloseWatchdog(HostRun run)
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly Lock gate = new();
    private string step = "";
    private Func<int>? end;
    private Thread? thread;

    /// <summary>
    /// Starts the clock (on the first call only) and says how the run ends if it has to be cut short:
    /// <paramref name="end"/> writes the run's last log line and returns its exit code.
    /// </summary>
    public void Begin(string firstStep, Func<int> end)
    {
        lock (gate)
        {
            if (thread is not null) return;
            step = firstStep;
            this.end = end;
            thread = new Thread(Watch) { IsBackground = true, Name = "close watchdog" };
            thread.Start();
        }
    }

    /// <summary>Names what the teardown does next, for the warning if it never comes back.</summary>
    public void Step(string name)
    {
        lock (gate) step = name;
    }

    /// <summary>The run has written its last line and returns <paramref name="code"/>; only leaving the process is left.</summary>
    public int Ended(int code)
    {
        lock (gate)
        {
            step = "leaving the process";
            end = () => code;
        }
        return code;
    }

    private void Watch()
    {
        Thread.Sleep(Limit);
        string stuck;
        Func<int> finish;
        lock (gate)
        {
            stuck = step;
            finish = end!;
        }
        run.Log.Warning($"the window did not close within {Limit.TotalSeconds:0} s ({stuck}); ending the process");
        int code = finish();
        Console.Out.Flush();
        Console.Error.Flush();
        // The stuck step may hold locks the runtime's own shutdown needs, so leave without it.
        if (OperatingSystem.IsWindows()) Environment.Exit(code);
        else _exit(code);
    }

    [DllImport("libc")]
    private static extern void _exit(int status);
}
