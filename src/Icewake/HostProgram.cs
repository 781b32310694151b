using Icewake.Platform.Content;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.Timing;
using Icewake.Window;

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
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (DisplayErrors.IsNoDisplay(e))
        {
            Console.Error.WriteLine("Icewake needs a display with OpenGL for its window (or run with --headless): " + e.Message);
            return 3;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Icewake stopped: " + e);
            return 1;
        }
    }

    /// <summary>No MonoGame graphics, window or sound: the null renderer, and input only from --input.</summary>
    private static int RunHeadless(HostOptions options)
    {
        using var session = GameSession.Create(options, new FixedRateTimer(), new NullRenderBackend());
        session.LoadStartScene();
        while (!session.Finished) session.Engine.Tick();
        return 0;
    }

    private static int RunWindow(HostOptions options)
    {
        using var window = new WindowHost(options);
        window.Run();
        return window.ExitCode;
    }
}
