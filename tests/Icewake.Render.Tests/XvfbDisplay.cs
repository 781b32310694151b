/*
 * Owns one virtual X server that the display tests share. Ensure starts it on first need and
 * returns its display name, which tests hand to the game and to xdotool. xUnit creates the object
 * once for the collection and disposes it after the collection's tests, which stops the server.
 */
using System.Diagnostics;

namespace Icewake.Render.Tests;

/// <summary>A private Xvfb server for this test run, so the tests and xdotool share one known display.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private Process? server;

    public string Name { get; private set; } = "";

    /// <summary>Starts the server on the first call; later calls return the running one.</summary>
    public string Ensure()
    {
        if (server is { HasExited: false }) return Name;
        RenderRequirements.Require();
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int number = Random.Shared.Next(200, 900);
            // A socket or lock file means the number is taken; the skip still uses up an attempt.
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(RenderEnvironment.FindProgram("Xvfb")!, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Keeps the redirected pipes drained, so the server cannot block on a full one.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}")) Thread.Sleep(50);
            // Both conditions matter: if another server took the number meanwhile, the socket
            // exists but this process has exited.
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                server = p;
                Name = $":{number}";
                return Name;
            }
            if (!p.HasExited) p.Kill();
        }
        throw new InvalidOperationException("Xvfb did not start");
    }

    public void Dispose()
    {
        // The server is null when no test called Ensure.
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server?.Dispose();
    }
}

/// <summary>
/// Classes marked with this collection name get the same XvfbDisplay and do not run in parallel
/// with one another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "display";
}
