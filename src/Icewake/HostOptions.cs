/*
 * Turns the command line into one set of options and refuses input that cannot be used. Parse
 * walks the arguments once, filling an object that begins with the defaults and has no public
 * setters, then takes a missing leaderboard address from the environment and checks the options
 * that depend on each other. The helpers at the end fetch and convert values; bad input surfaces
 * as an ArgumentException whose message names the option. Usage is written by hand, not derived
 * from the switch in Parse, so a new option has to be added to both.
 */
using System.Globalization;
using Icewake.Platform.Storage;
using Microsoft.Xna.Framework;

namespace Icewake;

/// <summary>The command line of the game.</summary>
public sealed class HostOptions
{
    /// <summary>The --help text, naming the data folder this machine would use.</summary>
    public static string Usage
    {
        get
        {
            // A variable holding just white space counts as unset here, so the help names it as
            // the source only when it has real content.
            bool fromEnv = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable));
            string data = DataFolder.Resolve() + (fromEnv ? $" from ${DataFolder.EnvironmentVariable}" : "");
            return UsageTemplate.Replace("{DATA}", data, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A raw string without a leading $, so {DATA} stays as written until Usage replaces it.
    /// Default values and test scene names are typed out here: changing DefaultSize, MaxFps or the
    /// scene catalog means changing this text too.
    /// </summary>
    private const string UsageTemplate = """
        Usage: Icewake [options]
          --size WxH            game picture size in pixels (default 540x960, portrait)
          --fullscreen          start fullscreen (F11 or Alt+Enter toggles; F12 saves a screenshot)
          --headless            run the scenes with no window, GPU or sound device
          --frames N            stop after N frames
          --scene N             start at build index N (default 0)
          --data-dir DIR        keep saves, preferences, the log and screenshots in DIR
                                (default {DATA};
                                headless runs without it use a throwaway folder, removed at exit)
          --content DIR         read the game's content from DIR
          --input FILE          replay pointer events from FILE instead of the mouse
          --record FILE         write the pointer events of this run to FILE
          --trace FILE          write one JSON line per frame to FILE
          --trace-objects A,B   objects whose place the trace reports, by name
          --screenshot FILE     save the game picture after the last frame (needs --frames) and exit
          --fixed-rate          advance exactly 1/60 s per frame, as headless runs do (reproducible pictures)
          --max-fps N           at most N frames a second when the display's vertical sync does not hold
                                the window back (default 60; 0 for no limit; --fixed-rate runs are not held)
          --stats               print frame statistics at exit (time split into update, draw submission and
                                present; draw calls; bytes allocated a frame; collections); F3 shows them live
          --leaderboard-url URL the online leaderboard server (default: $ICEWAKE_LEADERBOARD_URL; none: times stay on
                                this machine)
          --test-scene NAME     run a built-in test scene instead of the build list (render-smoke, drag-probe, ui-showcase, fault-probe, stuck-exit)
          --version             print the game's version and exit
          --help                show this text
        docs/input-and-trace.md describes the --input, --record and --trace formats.
        Exit codes: 0 done, 1 the game or its content failed, 2 a bad command line or folder,
        3 no display for the window, 128+N stopped by signal N.
        """;

    public static readonly Point DefaultSize = new(540, 960);

    public bool Headless { get; private set; }

    public bool Help { get; private set; }

    /// <summary>
    /// Null means no frame limit, while 0 is a real limit; GameSession.Finished compares the
    /// engine's frame count with it.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Parse checks just the lower bound. The upper one depends on the build list, so
    /// GameSession.CheckStartScene tests it once that list is attached.
    /// </summary>
    public int StartScene { get; private set; }

    public string? DataDir { get; private set; }

    public string? ContentDir { get; private set; }

    public Point Size { get; private set; } = DefaultSize;

    /// <summary>The command line named the size; the window then does not take the remembered one.</summary>
    public bool SizeGiven { get; private set; }

    public bool Version { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>
    /// Kept as given; GameSession checks that the file exists and then uses the script in place of
    /// the live pointer.
    /// </summary>
    public string? InputFile { get; private set; }

    public string? RecordFile { get; private set; }

    public string? TraceFile { get; private set; }

    /// <summary>
    /// GameSession hands these names to the trace it opens for TraceFile, so they have no effect
    /// without --trace.
    /// </summary>
    public IReadOnlyList<string> TraceObjects { get; private set; } = [];

    public string? ScreenshotFile { get; private set; }

    public bool FixedRate { get; private set; }

    public bool Stats { get; private set; }

    /// <summary>The window's frame cap, 0 for none.</summary>
    public int MaxFps { get; private set; } = 60;

    /// <summary>
    /// When set, GameSession takes its build list from the test scene catalog and leaves online
    /// leaderboards off, even if LeaderboardUrl has a value.
    /// </summary>
    public string? TestScene { get; private set; }

    /// <summary>The online leaderboard server, or null: the boards stay on this machine.</summary>
    public Uri? LeaderboardUrl { get; private set; }

    public const string LeaderboardUrlVariable = "ICEWAKE_LEADERBOARD_URL";

    /// <summary>
    /// A repeated option overwrites the earlier value: --frames 10 --frames 20 gives 20. --help and
    /// --version merely set a flag, so a bad option after them still throws.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Options match whole and case-sensitively, with the value as a separate argument;
            // --frames=10 ends up in the default case as unknown.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames": o.Frames = NonNegative(a, Value(args, ref i)); break;
                case "--scene": o.StartScene = NonNegative(a, Value(args, ref i)); break;
                case "--data-dir": o.DataDir = Value(args, ref i); break;
                case "--content": o.ContentDir = Value(args, ref i); break;
                case "--size":
                    o.Size = ParseSize(a, Value(args, ref i));
                    o.SizeGiven = true;
                    break;
                case "--version": o.Version = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--input": o.InputFile = Value(args, ref i); break;
                case "--record": o.RecordFile = Value(args, ref i); break;
                case "--trace": o.TraceFile = Value(args, ref i); break;
                case "--trace-objects":
                    // "A, B,," gives the two names A and B.
                    o.TraceObjects = Value(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    break;
                case "--screenshot": o.ScreenshotFile = Value(args, ref i); break;
                case "--fixed-rate": o.FixedRate = true; break;
                case "--stats": o.Stats = true; break;
                case "--max-fps": o.MaxFps = NonNegative(a, Value(args, ref i)); break;
                case "--leaderboard-url": o.LeaderboardUrl = ParseUrl(a, Value(args, ref i)); break;
                case "--test-scene":
                    o.TestScene = Value(args, ref i);
                    // Checked against the catalog itself, so the error lists the scenes that exist
                    // at this moment.
                    if (!TestScenes.TestSceneCatalog.Scenes.ContainsKey(o.TestScene))
                        throw new ArgumentException($"--test-scene {o.TestScene}: there is no such test scene; there are: {string.Join(", ", TestScenes.TestSceneCatalog.Scenes.Keys)}");
                    break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        // The command line wins over the variable, and an empty variable counts as unset. A
        // malformed one throws just as the option would, with the variable's name in the message.
        if (o.LeaderboardUrl is null && Environment.GetEnvironmentVariable(LeaderboardUrlVariable) is { Length: > 0 } fromEnv)
            o.LeaderboardUrl = ParseUrl("$" + LeaderboardUrlVariable, fromEnv);
        // The checks on combinations wait until the loop is done, so the order in which the
        // options were typed does not matter.
        if (o.ScreenshotFile is not null && o.Frames is null) throw new ArgumentException("--screenshot needs --frames N: the picture is taken after frame N");
        if (o.ScreenshotFile is not null && o.Headless) throw new ArgumentException("--screenshot needs the window; headless runs draw nothing");
        if (o.Fullscreen && o.Headless) throw new ArgumentException("--fullscreen and --headless cannot go together");
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"option '{args[i]}' needs a value");
        // Moving the caller's index makes the loop skip the value. With --frames 10 --stats, i
        // goes from 0 to 1 here, and the loop's own step then reaches --stats at 2.
        return args[++i];
    }

    private static int NonNegative(string option, string text)
    {
        // The sign is allowed so that -5 parses and gets the clearer message below. "+5" is
        // accepted as 5; "1.5", "1,000" and numbers too large for an int are refused here.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new ArgumentException($"option '{option}' needs a whole number, not '{text}'");
        if (n < 0) throw new ArgumentException($"option '{option}' cannot be negative ('{text}'){(option == "--scene" ? ": build indices start at 0" : "")}");
        return n;
    }

    private static Uri ParseUrl(string option, string text) =>
        Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Query.Length == 0
            ? uri
            : throw new ArgumentException($"{option} needs an http:// or https:// address like http://127.0.0.1:5080, not '{text}'");

    private static Point ParseSize(string option, string text)
    {
        string[] parts = text.Split('x', 'X');
        // Digits alone are accepted, so a sign or space fails. "540X960" gives width 540 and
        // height 960; "540x" leaves an empty part and "540x960x2" makes three parts, and both fall
        // through to the error, as does 15x960 for being under 16.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 16 and <= 8192 && h is >= 16 and <= 8192)
        {
            return new Point(w, h);
        }
        throw new ArgumentException($"option '{option}' needs a size like 540x960 (16 to 8192 pixels each way), not '{text}'");
    }
}
