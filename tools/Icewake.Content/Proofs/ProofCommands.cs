/*
 * Checks and records the input replays that show levels can be perfected. Prove and RecordProof
 * both go through the private Run, which reads the command line, finds the content folder and
 * passes the parsed level numbers to the command's lambda. Prove plays each level three times,
 * with the proof and with two blind pilots. RecordProof lets a SteeringPilot play and saves its
 * events only after a perfect run.
 */
using System.Globalization;
using Icewake.Content.Commands;
using Icewake.Platform.Content;
using Icewake.Platform.Input;

namespace Icewake.Content.Proofs;

/// <summary>prove LEVELS and record-proof LEVEL: every level shown perfectable by a committed replay.</summary>
internal static class ProofCommands
{
    /// <summary>
    /// Returns 1 if anything failed, after going through all the levels. A proof that raises a
    /// ContentException instead ends the command at that level, through the catch in Run.
    /// </summary>
    public static int Prove(string[] args) => Run("prove", args, "prove LEVEL|FIRST-LAST|all [--content DIR]", (root, levels) =>
    {
        Console.WriteLine("level  proof s  par  margin  rescued  diamonds | do nothing       | straight ahead");
        int failures = 0;
        foreach (int level in levels)
        {
            var proof = ReplayProof(root, level, out string? missing);
            var idle = LevelRun.Play(root, level, BlindPilots.DoNothing());
            var straight = LevelRun.Play(root, level, BlindPilots.StraightAhead());
            // Both forms use the same column widths so the rows stay under the heading. The margin
            // carries its sign: par 60 and 57.80 s give 60 - 57 = +3.
            string proofText = proof is null
                ? $"{"-",7}  {"",3}  {"",6}  {"",7}  {missing,-8}"
                : string.Create(CultureInfo.InvariantCulture,
                    $"{proof.Seconds,7:0.00}  {proof.Par,3}  {proof.Margin,6:+0;-0;0}  {proof.Rescued,3}/{proof.Targets,-3}  {proof.Earned}/{proof.MaxDiamonds}{(proof.Perfect ? " ok" : " MISS"),-5}");
            Console.WriteLine($"{level,5}  {proofText} | {Blind(idle),-16} | {Blind(straight)}");
            // The pattern also matches null, so a level without a proof counts as a failure.
            if (proof is not { Perfect: true }) failures++;
            // Level 1 may be perfected without steering; later ones may not. One level can add two
            // failures, so the total counts problems, not levels.
            if (level > 1 && (idle.Perfect || straight.Perfect))
            {
                Console.Error.WriteLine($"level {level}: a pilot that never steers earns every diamond");
                failures++;
            }
        }
        if (failures > 0) Console.Error.WriteLine($"prove: {failures} problem{(failures == 1 ? "" : "s")}");
        return failures == 0 ? 0 : 1;
    });

    public static int RecordProof(string[] args) => Run("record-proof", args, "record-proof LEVEL [--content DIR]", (root, levels) =>
    {
        int failures = 0;
        foreach (int level in levels)
        {
            // A new pilot for each level, because it keeps its last knob position and its recorded
            // events.
            var pilot = new SteeringPilot(ProofFiles.LoadRoute(ProofFiles.Route(root, level)));
            var outcome = LevelRun.Play(root, level, pilot, track: true);
            // An imperfect run leaves an existing proof file untouched. The other levels are still
            // tried, and the exit code becomes 1.
            if (!outcome.Perfect)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {level}: the pilot did not perfect it ({Describe(outcome)}{(outcome.Track.Count > 0 ? $", last seen at {outcome.Track[^1].X:0.0}, {outcome.Track[^1].Y:0.0}" : "")}); nothing written. Bend its route in {ContentFolder.Display(ProofFiles.Route(root, level))}"));
                if (outcome.Ferries.Count > 0) Console.Error.WriteLine("  ferries at the end: " + string.Join(", ", outcome.Ferries));
                failures++;
                continue;
            }
            string file = ProofFiles.Proof(root, level);
            ProofFiles.WriteProof(file, level, outcome, pilot.Recorded);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{ContentFolder.Display(file)}: {outcome.Seconds:0.00} s, par {outcome.Par} ({outcome.Margin:+0;-0;0}), {pilot.Recorded.Count} events"));
        }
        return failures == 0 ? 0 : 1;
    });

    /// <summary>The level's proof replayed; null with the reason when it has none or it cannot be read.</summary>
    public static RunOutcome? ReplayProof(string root, int level, out string? missing)
    {
        string file = ProofFiles.Proof(root, level);
        missing = null;
        if (!File.Exists(file))
        {
            missing = "no proof";
            return null;
        }
        // Only an absent file gives null; a ContentException from loading or playing passes to the
        // caller. Prove stops on it, ProofCheck notes it and goes on.
        return LevelRun.Play(root, level, new ScriptedPointerSource(PointerScript.Load(file)));
    }

    /// <summary>
    /// Line breaks in the headline become spaces to keep the message on one line.
    /// </summary>
    public static string Describe(RunOutcome run) => string.Create(CultureInfo.InvariantCulture,
        $"{run.Headline.Replace('\n', ' ')} after {run.Seconds:0.00} s, {run.Rescued}/{run.Targets} rescued, {run.Earned}/{run.MaxDiamonds} diamonds{(run.Missed.Count > 0 ? "; missed " + string.Join(", ", run.Missed) : "")}");

    /// <summary>
    /// For a lost run, shows what follows the headline's first line break. Without a break IndexOf
    /// gives -1, so the slice starts at 0 and keeps the whole headline.
    /// </summary>
    private static string Blind(RunOutcome run) => run.Finished
        ? string.Create(CultureInfo.InvariantCulture, $"{run.Earned}/{run.MaxDiamonds}{(run.Perfect ? " PERFECT" : "")}, {run.Rescued}/{run.Targets} rescued")
        : "lost: " + run.Headline[(run.Headline.IndexOf('\n') + 1)..];

    /// <summary>
    /// Returns 2 for a bad command line or a missing content folder, 1 when the command raises a
    /// ContentException, and otherwise the command's own result.
    /// </summary>
    private static int Run(string name, string[] args, string usage, Func<string, List<int>, int> command)
    {
        string? given = null;
        string? which = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content")
            {
                given = ContentFolder.OptionValue(args, ref i);
                if (given is null) return Usage(name, usage, "option '--content' needs a folder");
            }
            else if (which is null && !args[i].StartsWith("--", StringComparison.Ordinal)) which = args[i];
            else return Usage(name, usage, $"unknown option '{args[i]}'");
        }
        if (which is null) return Usage(name, usage, "which level? give its number, FIRST-LAST or all");
        string root;
        try
        {
            root = ContentFolder.Find(given);
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"{name}: {e.Message}");
            return 2;
        }
        var levels = ProofFiles.ParseLevels(which, ProofFiles.BuiltLevels(root), out string problem);
        if (levels is null) return Usage(name, usage, problem);
        try
        {
            return command(root, levels);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Usage(string name, string usage, string problem)
    {
        Console.Error.WriteLine($"{name}: {problem} (usage: Icewake.Content {usage})");
        return 2;
    }
}
