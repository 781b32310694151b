using System.Diagnostics;
using System.Text.Json;
using Icewake.Game.Progress;
using Icewake.Platform.Services;
using Icewake.Platform.Storage;

namespace Icewake.Stress;

/// <summary>
/// kill: a child process rewrites the save and the preferences in a loop and is killed (SIGKILL) at random
/// moments. After each kill both files must read whole, as one of the versions written, and the next start
/// must leave no temporary behind.
/// </summary>
internal static class KillSuite
{
    /// <param name="TemporariesFound">Kills that landed mid-write, leaving a temporary for the next start to clear.</param>
    public sealed record Result(int Kills, int TornFiles, int TemporariesFound, int TemporariesLeft, int WritesSeen, List<string> Failures);

    public const string SaveName = SaveFile.FileName;
    public const string PreferencesName = "preferences.json";
    public const string Board = "Kill";

    public static Result Run(int kills, int seed, string folder, TextWriter? progress = null)
    {
        var random = new Random(seed);
        Directory.CreateDirectory(folder);
        var failures = new List<string>();
        int torn = 0, temporaries = 0, found = 0;
        long lastSeen = 0;
        int scoresSeen = 0;
        for (int k = 0; k < kills; k++)
        {
            using var child = StartWriter(folder);
            // The child says "ready" once it has written a first time; then it is killed somewhere in its loop.
            string? line = child.StandardOutput.ReadLine();
            if (line != "ready")
            {
                failures.Add($"kill {k + 1}: the writer did not start ({line ?? child.StandardError.ReadToEnd()})");
                child.Kill();
                continue;
            }
            Thread.Sleep(random.Next(1, 60));
            child.Kill();
            child.WaitForExit();

            // Before the next start: each file is one whole version, save and preferences alike.
            long save = ReadSaveVersion(Path.Combine(folder, SaveName), failures, k);
            long prefs = ReadPreferenceVersion(Path.Combine(folder, PreferencesName), failures, k);
            if (save < 0) torn++;
            if (prefs < 0) torn++;
            if (!ScoresHold(folder, save, ref scoresSeen, failures, k)) torn++;
            lastSeen = Math.Max(lastSeen, Math.Max(save, prefs));

            found += Directory.GetFiles(folder, "*.tmp").Length;

            // The next start clears what the killed writer left half done.
            var log = new Platform.Diagnostics.Log();
            SaveFile.Load(Path.Combine(folder, SaveName), log);
            _ = new PreferenceStore(Path.Combine(folder, PreferencesName), log);
            int left = Directory.GetFiles(folder, "*.tmp").Length;
            if (left > 0) failures.Add($"kill {k + 1}: {left} temporary file(s) left after the next start");
            temporaries += left;
            if (Directory.GetFiles(folder, "*.corrupt-*").Length > 0)
            {
                failures.Add($"kill {k + 1}: a file was moved aside as unreadable");
                foreach (string f in Directory.GetFiles(folder, "*.corrupt-*")) File.Delete(f);
            }
            progress?.Write(k % 50 == 49 ? $"{k + 1}\n" : ".");
        }
        return new Result(kills, torn, found, temporaries, (int)lastSeen, failures);
    }

    /// <summary>The writer's own loop, in the child process: version n of both files, forever.</summary>
    public static int Writer(string folder)
    {
        string save = Path.Combine(folder, SaveName);
        var log = new Platform.Diagnostics.Log();
        long n = ReadSaveVersion(save, [], 0);
        var prefs = new PreferenceStore(Path.Combine(folder, PreferencesName), log);
        using var scores = LeaderboardStore.Open(Path.Combine(folder, LocalGameServices.DatabaseFile));
        long player = scores.EnsurePlayer("kill").Id;
        for (long i = Math.Max(n, 0) + 1; ; i++)
        {
            SaveFile.Save(save, RecordFor(i), log);
            prefs.SetInt("Version", (int)i);
            prefs.SetInt("Check", Check(i));
            scores.AddScore(player, Board, i, DateTime.UtcNow);
            if (i == Math.Max(n, 0) + 1)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }

    /// <summary>A record whose every part follows from its version, so a mix of two versions shows.</summary>
    internal static GameSaveData RecordFor(long version)
    {
        var record = new GameSaveData { maxLevel = (int)(version % 50) + 1 };
        int levels = (int)(version % 40) + 1;
        for (int level = 1; level <= levels; level++)
            record.levelsData[level] = new LevelCompletionData(level % 2 == 0, (version + level) % 3 == 0, level % 5 == 0, (version & 1) == 0);
        // The version itself rides along as a member the game does not know, which the format keeps.
        record.unknownMembers = new() { ["version"] = JsonDocument.Parse(version.ToString(System.Globalization.CultureInfo.InvariantCulture)).RootElement.Clone() };
        return record;
    }

    /// <summary>
    /// The score of version n is added after its save, so the newest score is the save's version or the one
    /// before; and no score committed before this kill may be missing after it.
    /// </summary>
    private static bool ScoresHold(string folder, long saveVersion, ref int seen, List<string> failures, int kill)
    {
        string path = Path.Combine(folder, LocalGameServices.DatabaseFile);
        if (!File.Exists(path)) return true;
        try
        {
            // Opening as the game does checks the database and takes back what the killed writer's log holds.
            var warnings = new List<string>();
            using (LeaderboardStore.Open(path, warnings.Add))
            {
            }
            if (warnings.Count > 0) throw new InvalidDataException(warnings[0]);
            // The board's ranked view is made for a screenful; a count and a maximum stay quick over thousands of kills.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var query = connection.CreateCommand();
            query.CommandText = "SELECT COUNT(*), COALESCE(MAX(score), 0) FROM scores WHERE board = $board";
            query.Parameters.AddWithValue("$board", Board);
            using var reader = query.ExecuteReader();
            reader.Read();
            int count = (int)reader.GetInt64(0);
            long newest = reader.GetInt64(1);
            if (count < seen) throw new InvalidDataException($"{seen - count} committed score(s) went missing");
            if (saveVersion > 0 && newest != saveVersion && newest != saveVersion - 1)
                throw new InvalidDataException($"the newest score is {newest} but the save is version {saveVersion}");
            seen = count;
            return true;
        }
        catch (Exception e)
        {
            failures.Add($"kill {kill + 1}: the leaderboard is torn: {e.Message}");
            return false;
        }
    }

    private static int Check(long version) => (int)((version * 7919) % 1_000_003);

    /// <summary>The version the save holds, 0 when there is none yet, -1 when it is torn or mixed.</summary>
    private static long ReadSaveVersion(string path, List<string> failures, int kill)
    {
        if (!File.Exists(path)) return 0;
        try
        {
            var record = SaveFile.Parse(File.ReadAllText(path), 0);
            long version = record.unknownMembers!["version"].GetInt64();
            var expected = RecordFor(version);
            bool same = expected.maxLevel == record.maxLevel && expected.levelsData.Count == record.levelsData.Count
                && expected.levelsData.All(p => record.levelsData.TryGetValue(p.Key, out var d) && d == p.Value);
            if (!same) throw new InvalidDataException("its parts come from different versions");
            return version;
        }
        catch (Exception e)
        {
            failures.Add($"kill {kill + 1}: the save is torn: {e.Message}");
            return -1;
        }
    }

    private static long ReadPreferenceVersion(string path, List<string> failures, int kill)
    {
        if (!File.Exists(path)) return 0;
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;
            int version = values.GetValueOrDefault("Version");
            // Preferences are written a key at a time: the check trails the version by at most one write.
            if (values.TryGetValue("Check", out int check) && check != Check(version) && check != Check(version - 1))
                throw new InvalidDataException("the check does not belong to the version");
            return version;
        }
        catch (Exception e)
        {
            failures.Add($"kill {kill + 1}: the preferences are torn: {e.Message}");
            return -1;
        }
    }

    private static Process StartWriter(string folder)
    {
        string self = typeof(KillSuite).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.ChangeExtension(self, ".dll"));
        info.ArgumentList.Add("writer");
        info.ArgumentList.Add(folder);
        return Process.Start(info)!;
    }
}
