using System.Globalization;
using System.Text.Json;
using Icewake.Platform.Core;
using Icewake.Platform.Storage;

namespace Icewake.Game.Progress;

/// <summary>
/// The player's best finishing time per level, in milliseconds, kept beside the save in a file of its own
/// (<see cref="FileName"/>), so a save from before best times existed loads as it is. Read on first use, written
/// through atomically on every new best; a damaged file is kept aside and the bests start empty.
/// </summary>
public static class PersonalBests
{
    public const string FileName = "bests.json";

    private static Dictionary<int, long>? bests;
    private static string? path;

    private static Dictionary<int, long> Bests => bests ??= Load();

    /// <summary>The level's best time in milliseconds, or null when it was never finished.</summary>
    public static long? Get(int level) => Bests.TryGetValue(level, out long ms) ? ms : null;

    /// <summary>Offers a finish; it is stored only when the level has no time yet or this one is faster.</summary>
    /// <returns>True when the time was stored.</returns>
    public static bool Submit(int level, long milliseconds)
    {
        if (milliseconds < 0) return false;
        if (Bests.TryGetValue(level, out long old) && old <= milliseconds) return false;
        Bests[level] = milliseconds;
        Save();
        return true;
    }

    /// <summary>Forgets every best (the settings' progress reset).</summary>
    public static void Clear()
    {
        Bests.Clear();
        Save();
    }

    /// <summary>A time as "m:ss.cc" (16 170 ms → "0:16.17").</summary>
    public static string Format(long milliseconds)
    {
        long hundredths = milliseconds / 10;
        long seconds = hundredths / 100;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}.{hundredths % 100:00}");
    }

    /// <summary>Forgets what was read, so the next use reads the file again (tests).</summary>
    internal static void Forget()
    {
        bests = null;
        path = null;
    }

    private static Dictionary<int, long> Load()
    {
        var engine = Engine.Current;
        path = Path.Combine(engine.PersistentDataPath, FileName);
        AtomicFile.RemoveStaleTemporaries(path);
        if (!File.Exists(path)) return new Dictionary<int, long>();
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, long>>(BoundedFile.ReadAllText(path, BoundedFile.RecordLimit))
                ?? throw new JsonException("the file holds null instead of an object");
            var result = new Dictionary<int, long>();
            foreach (var (key, ms) in read)
            {
                if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1 || ms < 0)
                    throw new JsonException($"'{key}': {ms} is not a level number with a time");
                result[level] = ms;
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FileRefusedException or FormatException)
        {
            string why = e is FileRefusedException refused ? refused.Reason : e.Message;
            try
            {
                string kept = AtomicFile.MoveAside(path);
                engine.Log.Warning($"Best times file '{path}' could not be read ({why}); starting without best times, the old file was kept as '{kept}'.");
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"Best times file '{path}' could not be read ({why}) nor moved aside ({moveFailure.Message}); best times of this run are not saved.");
                path = null;
            }
            return new Dictionary<int, long>();
        }
    }

    private static void Save()
    {
        if (path is null) return;
        var text = new SortedDictionary<int, long>(Bests).ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.CurrentOrNull?.Log.Error($"Best times could not be saved to '{path}': {e.Message}");
        }
    }
}
