/*
 * Runs the stress suite named by the first argument, prints its report and turns the outcome into
 * an exit code: 0 for a clean run, 1 when the suite found failures, 2 for a command line it cannot
 * use. The other arguments are read as name and value pairs into one dictionary, from which each
 * command takes its settings or falls back to defaults. Seed, work directory and content directory
 * are settled before the command is chosen.
 */
using System.Globalization;
using Icewake.Game;
using Icewake.Stress;

// Long forms of the robustness suites; the test suite runs short fixed-seed forms of each.
const string Usage = """
    usage: Icewake.Stress kill   [--kills N] [--seed S] [--dir DIR]
           Icewake.Stress fuzz   [--cases N] [--seed S] [--frames F] [--content-every K] [--content DIR]
           Icewake.Stress monkey [--minutes M] [--seed S] [--content DIR]
    """;

// The length test must come first, as args[0] does not exist without arguments. Asking for help
// exits with 0, giving no command with 2.
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}
string command = args[0];
// This must come before the option loop, which would reject the single bare argument.
if (command == "writer" && args.Length == 2) return KillSuite.Writer(args[1]);

var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 1; i < args.Length; i++)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"{command}: '{args[i]}' needs a value, or is not an option");
        Console.Error.WriteLine(Usage);
        return 2;
    }
    // The increment consumes the value as well, so the loop moves on by pairs; a repeated option
    // keeps its last value.
    options[args[i][2..]] = args[++i];
}

int Int(string name, int fallback)
{
    if (!options.TryGetValue(name, out string? text)) return fallback;
    // NumberStyles.None admits digits only, so "-5", "+5", " 5" and anything above int.MaxValue
    // end in the exception, which the catch below turns into exit code 2.
    if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return value;
    throw new ArgumentException($"--{name} needs a whole number that is not negative, not '{text}'");
}

try
{
    int seed = Int("seed", 1);
    string work = Directory.CreateTempSubdirectory("icewake-stress-").FullName;
    string content = GameSetup.FindContentDir(options.GetValueOrDefault("content"));
    switch (command)
    {
        case "kill":
        {
            var r = KillSuite.Run(Int("kills", 200), seed, options.GetValueOrDefault("dir") ?? work, Console.Out);
            Console.WriteLine();
            Console.WriteLine($"kills: {r.Kills}, torn files: {r.TornFiles}, temporaries left by a kill: {r.TemporariesFound}, left after the next start: {r.TemporariesLeft}, versions written up to: {r.WritesSeen}");
            foreach (string f in r.Failures) Console.WriteLine("  " + f);
            return r.Failures.Count == 0 ? 0 : 1;
        }
        case "fuzz":
        {
            if (options.TryGetValue("trace-from", out string? tf)) FuzzSuite.traceFrom = int.Parse(tf, CultureInfo.InvariantCulture);
            // Math.Max lifts --content-every 0 to 1.
            var r = FuzzSuite.Run(Int("cases", 3000), seed, content, work, Int("frames", 300), Console.Out, Math.Max(1, Int("content-every", 3)));
            Console.WriteLine($"{r.Cases} cases, seed {seed}, {r.Elapsed.TotalSeconds:F0} s");
            // The widths here must match those of the rows below, or the columns drift apart; a
            // negative width aligns left.
            Console.WriteLine($"{"kind",-12}{"cases",7}{"accepted",10}{"refused",9}{"no line",9}{"game runs",11}{"failures",10}");
            foreach (var (kind, k) in r.PerKind)
                Console.WriteLine($"{kind,-12}{k.Cases,7}{k.Accepted,10}{k.Refused,9}{k.RefusedWithoutLine,9}{k.GameRuns,11}{k.Failures,10}");
            // Only the first 100 failures are printed, but the exit code counts them all.
            foreach (string f in r.Failures.Take(100)) Console.WriteLine("  " + f);
            // Only the presence of this option matters, yet the option loop still demands a value
            // after it, as in --show-whole-file 1.
            if (options.ContainsKey("show-whole-file")) foreach (string f in r.WithoutLine) Console.WriteLine("  whole file: " + f);
            return r.Failures.Count == 0 ? 0 : 1;
        }
        case "monkey":
        {
            double minutes = options.TryGetValue("minutes", out string? m) ? double.Parse(m, CultureInfo.InvariantCulture) : 60;
            var r = MonkeySuite.Run(minutes, seed, content, Path.Combine(work, "data"), Console.Out);
            // 3600 frames make one game minute at the suite's 60 frames per second, so 5400 frames
            // print as 1.5.
            Console.WriteLine($"frames: {r.Frames} ({r.Frames / 3600.0:F1} game minutes in {r.Elapsed.TotalSeconds:F0} s), scenes visited: {r.ScenesVisited}, buttons pressed: {r.ButtonsPressed.Count} ({string.Join(", ", r.ButtonsPressed.Order(StringComparer.Ordinal))})");
            Console.WriteLine($"exceptions: {r.Exceptions}, logged errors: {r.Errors}");
            Console.WriteLine($"managed memory at the start: {r.MemoryAtStart / 1024} KB, after warm-up: {r.MemoryAfterWarmUp / 1024} KB, at the end: {r.MemoryAtEnd / 1024} KB");
            foreach (string f in r.Failures) Console.WriteLine("  " + f);
            // The counters decide here, because the suite caps the failure list and merges
            // repeated log errors.
            return r.Exceptions == 0 && r.Errors == 0 ? 0 : 1;
        }
        default:
            Console.Error.WriteLine($"unknown command '{command}'");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or DirectoryNotFoundException)
{
    Console.Error.WriteLine($"{command}: {e.Message}");
    return 2;
}
