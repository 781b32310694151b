/*
 * Command-line front for the two LevelAuthoring operations that change level files. Each public
 * method passes its name and a lambda to Run, which parses the arguments, resolves the content
 * folder and scene file, calls the lambda and turns failures into messages and exit codes. The
 * lambda prints the outcome, and reports failure by throwing.
 */
using Icewake.Platform.Content;
using Icewake.Content.Authoring;
using Icewake.Platform.Scenes;

namespace Icewake.Content.Commands;

/// <summary>fix-hierarchy SCENE and update-level-data SCENE: the level authoring commands.</summary>
internal static class LevelCommands
{
    public static int FixHierarchy(string[] args) => Run("fix-hierarchy", args, (root, scene) =>
    {
        var moved = LevelAuthoring.FixHierarchy(root, scene);
        Console.WriteLine(moved.Count == 0
            ? $"{ContentFolder.Display(scene)}: nothing to move"
            : $"{ContentFolder.Display(scene)}: moved {string.Join(", ", moved)} under the finish line's parent");
    });

    public static int UpdateLevelData(string[] args) => Run("update-level-data", args, (root, scene) =>
    {
        string? written = LevelAuthoring.UpdateLevelData(root, scene);
        // Thrown rather than printed, so that Run writes the message and returns 1.
        if (written is null) throw new InvalidOperationException($"{ContentFolder.Display(scene)}: the level controller has no levelData to write to");
        Console.WriteLine($"{ContentFolder.Display(written)}: rescue counts updated from {ContentFolder.Display(scene)}");
    });

    /// <summary>
    /// Returns 0 when the command succeeds, 1 when it fails, and 2 for bad arguments or a content
    /// folder that is not found.
    /// </summary>
    private static int Run(string name, string[] args, Action<string, string> command)
    {
        string? given = null;
        string? scene = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content")
            {
                given = ContentFolder.OptionValue(args, ref i);
                if (given is null) return Usage(name, "option '--content' needs a folder");
            }
            else if (scene is null && !args[i].StartsWith("--", StringComparison.Ordinal)) scene = args[i];
            else return Usage(name, $"unknown option '{args[i]}'");
        }
        if (scene is null) return Usage(name, "which scene? give its file");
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
        try
        {
            string file = File.Exists(scene) ? scene : Path.Combine(root, scene);
            if (!File.Exists(file)) throw new FileNotFoundException($"{scene}: no such scene file");
            command(root, Path.GetFullPath(file));
            return 0;
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Usage(string name, string problem)
    {
        Console.Error.WriteLine($"{name}: {problem} (usage: Icewake.Content {name} SCENE [--content DIR])");
        return 2;
    }
}
