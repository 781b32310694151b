using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Icewake.Render.Tests;

/// <summary>
/// A private Xvfb server for one test, so no window of another test or program can take the game's focus
/// (a window that loses focus opens the pause menu) and xdotool and the game share one known display.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    /// <summary>A loaded machine can take a while to start a server; a server that never starts fails the test.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly StringBuilder errors = new();
    private Process? server;

    public string Name { get; private set; } = "";

    /// <summary>Starts the server on the first call; later calls return the running one.</summary>
    public string Ensure()
    {
        if (server is { HasExited: false }) return Name;
        RenderRequirements.Require();
        // With -displayfd the server takes the first free display number itself and writes it once it
        // accepts connections: no race with other servers for a number, and no polling for its socket.
        var p = Process.Start(new ProcessStartInfo(RenderEnvironment.FindProgram("Xvfb")!, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(StartLimit) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            server = p;
            Name = $":{number}";
            return Name;
        }
        if (!p.HasExited) p.Kill();
        p.WaitForExit(5000);
        string said;
        lock (errors) said = errors.ToString();
        p.Dispose();
        throw new InvalidOperationException($"Xvfb did not start within {StartLimit.TotalSeconds} s; it printed:\n{said}");
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            // SIGTERM lets the server remove its socket and lock file; a killed one leaves them behind.
            _ = kill(server.Id, 15);
            if (!server.WaitForExit(5000)) server.Kill();
            server.WaitForExit(5000);
        }
        server?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);
}

/// <summary>The window tests run one at a time: each has its own display, but they share the machine's processors.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "display";
}
