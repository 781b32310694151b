using System.Globalization;
using Icewake.Game;
using Icewake.Platform.Content;
using Icewake.Platform.Input;
using Microsoft.Xna.Framework;

namespace Icewake.Content.Proofs;

/// <summary>
/// Where a level's proof lives: content/proofs/level-NN.input, a pointer script in the game's --input format
/// recorded on the headless screen, and the optional content/proofs/level-NN.route the recording pilot steers by.
/// </summary>
internal static class ProofFiles
{
    public const string Folder = "proofs";

    public static string Proof(string root, int level) => Path.Combine(root, Folder, $"level-{level:00}.input");

    public static string Route(string root, int level) => Path.Combine(root, Folder, $"level-{level:00}.route");

    /// <summary>The number of levels whose scenes are in the build list.</summary>
    public static int BuiltLevels(string root)
    {
        var library = new ContentLibrary(root, GameContentTypes.Create(null));
        return library.LoadBuildList().Count - LevelRun.FirstLevelBuildIndex;
    }

    /// <summary>"7", "1-10" or "all"; null (with <paramref name="problem"/>) when it names no built level.</summary>
    public static List<int>? ParseLevels(string text, int built, out string problem)
    {
        problem = "";
        int first, last;
        if (text == "all") (first, last) = (1, built);
        else if (text.Split('-') is [var a, var b] && int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out first)
                 && int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out last))
        {
        }
        else if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out first)) last = first;
        else
        {
            problem = $"'{text}' is not a level, a range FIRST-LAST or 'all'";
            return null;
        }
        if (first < 1 || last > built || first > last)
        {
            problem = $"'{text}': the built levels are 1 to {built}";
            return null;
        }
        return Enumerable.Range(first, last - first + 1).ToList();
    }

    /// <summary>The route's points, "x y" a line ('#' starts a comment); none when the level has no route file.</summary>
    public static List<Vector2> LoadRoute(string file)
    {
        var points = new List<Vector2>();
        if (!File.Exists(file)) return points;
        string[] lines = File.ReadAllLines(file);
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                || !float.IsFinite(x) || !float.IsFinite(y))
                throw new ContentException(file, n + 1, 1, "expected 'x y', two numbers");
            points.Add(new Vector2(x, y));
        }
        return points;
    }

    public static void WriteProof(string file, int level, RunOutcome outcome, IReadOnlyList<PointerEvent> events)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string temp = file + ".tmp";
        using (var recorder = new PointerRecorder(temp))
        {
            recorder.WriteComment($"screen {LevelRun.Screen.X}x{LevelRun.Screen.Y}");
            recorder.WriteComment(string.Create(CultureInfo.InvariantCulture,
                $"proof of level {level}: {outcome.Seconds:0.00} s against par {outcome.Par}, {outcome.Rescued}/{outcome.Targets} rescued (record-proof {level})"));
            foreach (var e in events) recorder.Write(e);
        }
        File.Move(temp, file, overwrite: true);
    }
}
