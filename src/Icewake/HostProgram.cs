/*
 * Carries a run from raw arguments to a process exit code: 2 for a bad command line, 1 for a run
 * that failed, 0 for help or a normal end. Run parses first and then hands the options to
 * RunHeadless, which builds the log, engine and content in that order and steps the frames.
 */
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Scenes;
using Icewake.Platform.Storage;
using Icewake.Platform.Timing;

namespace Icewake;

/// <summary>Entry point: parses the command line and runs the game headless or in a window.</summary>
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
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        // Kept apart from the parsing try, so an ArgumentException thrown during the run gives
        // code 1 without the usage text.
        try
        {
            return RunHeadless(options);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Icewake stopped: " + e);
            return 1;
        }
    }

    private static int RunHeadless(HostOptions options)
    {
        string dataDir = DataFolder.Resolve(options.DataDir);
        Directory.CreateDirectory(dataDir);
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using var file = new FileLogSink(Path.Combine(dataDir, "icewake.log"));
        log.AddSink(file);
        // Declared after the log file, so it is disposed before it and can still log while
        // shutting down.
        using var engine = new Engine(new FixedRateTimer(), log, new PreferenceStore(Path.Combine(dataDir, "preferences.json"), log));
        // Must come before LoadNow, which finds the scene by its index in the attached build list.
        GameContent.Attach(engine, options.ContentDir);
        engine.Scenes.LoadNow(options.StartScene);
        engine.RunFrames(options.Frames ?? int.MaxValue);
        return 0;
    }
}
