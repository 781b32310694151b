using Icewake.Platform.Content;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.Timing;
using Icewake.Window;

namespace Icewake;

/// <summary>
/// Entry point: parses the command line, checks the folders, and runs the game headless or in a window.
/// Whatever goes wrong ends in one line saying what and an exit code from <see cref="ExitCode"/>; only a
/// real fault in the game prints a trace, and that also goes to the log file.
/// </summary>
public static class HostProgram
{
    public static int Run(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{e.Message} (Icewake --help lists the options)");
            return ExitCode.BadCommandLine;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return ExitCode.Done;
        }
        if (options.Version)
        {
            Console.WriteLine("Icewake " + HostRun.Version);
            return ExitCode.Done;
        }

        HostRun run;
        try
        {
            run = HostRun.Start(options, args);
        }
        catch (HostFailure e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return e.ExitCode;
        }
        using (run)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex) run.Crash(ex, $" on thread '{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString()}'");
            };
            // Armed only once a window starts to close; a headless run never starts it.
            var closing = new CloseWatchdog(run);
            try
            {
                string contentDir = run.FindContent();
                var (code, reason) = options.Headless ? RunHeadless(run, contentDir) : RunWindow(run, contentDir, closing);
                return closing.Ended(run.End(code, reason));
            }
            catch (Exception e)
            {
                return closing.Ended(EndWith(run, e));
            }
        }
    }

    /// <summary>Logs why <paramref name="e"/> ended the run, in one line where it is not a fault in the game, and returns the exit code.</summary>
    internal static int EndWith(HostRun run, Exception e)
    {
        if (e is HostFailure f) return run.End(f.ExitCode, f.Message);
        if (e is ContentException) return run.End(ExitCode.Failed, e.Message);
        if (DisplayErrors.IsNoDisplay(e))
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $" on display {d}" : "";
            return run.End(ExitCode.NoDisplay,
                $"cannot open the window{display} ({e.Message}): Icewake needs a running display with OpenGL, or run it with --headless");
        }
        return run.Crash(e);
    }

    /// <summary>No MonoGame graphics, window or sound: the null renderer, and input only from --input.</summary>
    private static (int, string) RunHeadless(HostRun run, string contentDir)
    {
        using var session = GameSession.Create(run, contentDir, new FixedRateTimer(), new NullRenderBackend());
        // Nothing looks at a headless picture, so no draw list is built.
        session.Render.BuildsFrames = false;
        session.LoadStartScene();
        var stats = run.Options.Stats ? new FrameStats() : null;
        while (!session.Finished)
        {
            if (stats is null)
            {
                session.Engine.Tick();
                continue;
            }
            long bytes = FrameStats.AllocatedBytes(), start = FrameStats.Timestamp();
            session.Engine.Tick();
            double whole = FrameStats.Seconds(start, FrameStats.Timestamp());
            double draw = session.Render.LastDrawSeconds;
            stats.Record(whole - draw, draw, 0, session.Render.BuildsFrames ? session.Render.LastStats.DrawCalls : 0, FrameStats.AllocatedBytes() - bytes);
        }
        if (stats is not null) run.Log.Info(stats.Report("frame statistics, headless"));
        return session.Outcome("done");
    }

    private static (int, string) RunWindow(HostRun run, string contentDir, CloseWatchdog closing)
    {
        HostRun.RequireDisplay();
        Window.BundledNatives.Preload();
        using var window = new WindowHost(run, contentDir, closing);
        window.RunToEnd();
        return window.Outcome;
    }
}
