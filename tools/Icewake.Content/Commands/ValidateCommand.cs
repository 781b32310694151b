using Icewake.Game;
using Icewake.Platform.Content;

namespace Icewake.Content.Commands;

/// <summary>
/// validate: checks every scene, template and data asset of the content folder and lists every problem; then
/// replays every built level's proof (unless --no-proofs), which must still rescue every target within par.
/// Exit code 0 when all is well, 1 when anything is wrong, 2 for a bad command line.
/// </summary>
internal static class ValidateCommand
{
    public static int Run(string[] args)
    {
        string? given = null;
        bool proofs = true;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--no-proofs") proofs = false;
            else if (args[i] == "--content")
            {
                given = ContentFolder.OptionValue(args, ref i);
                if (given is null) return Usage("option '--content' needs a folder");
            }
            else
            {
                return Usage($"unknown option '{args[i]}'");
            }
        }
        string root;
        try
        {
            root = ContentFolder.Find(given);
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine("validate: " + e.Message);
            return 2;
        }
        var report = Check(root);
        // Replaying every proof takes a moment per level; --no-proofs leaves it out of quick runs.
        if (report.Ok && proofs) report = report with { Problems = Proofs.ProofCheck.Run(root) };
        foreach (var problem in report.Problems)
        {
            string place = problem.Line > 0 ? $"({problem.Line},{problem.Column})" : "";
            Console.Error.WriteLine($"{ContentFolder.Display(problem.File)}{place}: {problem.Problem}");
        }
        Console.WriteLine(report.Ok
            ? $"content OK: {report.FilesChecked} files checked in {ContentFolder.Display(root)}"
            : $"{report.Problems.Count} problem{(report.Problems.Count == 1 ? "" : "s")} in {report.FilesChecked} files checked");
        return report.Ok ? 0 : 1;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"validate: {problem} (usage: Icewake.Content validate [--content DIR] [--no-proofs])");
        return 2;
    }

    /// <summary>Every problem of the content folder: the files one by one, then what the game needs of them together.</summary>
    public static ValidationReport Check(string root)
    {
        var library = new ContentLibrary(root, GameContentTypes.Create());
        var report = ContentValidator.Validate(library);
        // Level rules and counts need scenes that load; check them only once every file is sound.
        if (report.Ok) report = report with { Problems = Authoring.GameRulesCheck.Run(library) };
        if (report.Ok) report = report with { Problems = Authoring.LevelCountCheck.Run(library) };
        return report;
    }
}
