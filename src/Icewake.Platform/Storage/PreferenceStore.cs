using System.Text.Json;
using Icewake.Platform.Diagnostics;

namespace Icewake.Platform.Storage;

/// <summary>
/// A small persistent table of integer preferences, kept as a JSON object in one file.
/// Every change is written through atomically; an unreadable file is moved aside and the defaults stand.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log? log;

    // False when a bad file could not be moved aside: it is left as it is and changes live in memory only.
    private bool writable = true;

    /// <summary>A store that lives only in memory (tests, tools).</summary>
    public PreferenceStore()
    {
    }

    public PreferenceStore(string path, Log log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string? FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Every value as it stands (a run recording carries them: tutorials seen decide how a level starts).</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // Setting an equal value costs no disk write. An absent key is stored even if the value is
        // 0, so HasKey turns true.
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    private void Load()
    {
        if (path is null) return;
        int removed = AtomicFile.RemoveStaleTemporaries(path);
        if (removed > 0) log?.Info($"Removed {removed} unfinished temporary preference file{(removed == 1 ? "" : "s")} beside '{path}'.");
        if (!File.Exists(path)) return;
        try
        {
            string text = BoundedFile.ReadAllText(path, BoundedFile.RecordLimit);
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(text)
                ?? throw new JsonException("the file holds null instead of an object");
            foreach (var (key, value) in read) values[key] = value;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            values.Clear();
            string why = e is FileRefusedException refused ? refused.Reason : e.Message;
            try
            {
                string kept = AtomicFile.MoveAside(path);
                log?.Warning($"Preferences file '{path}' could not be read ({why}); defaults are used and the file was kept as '{kept}'.");
            }
            catch (Exception moveFailure) when (moveFailure is not OutOfMemoryException)
            {
                writable = false;
                log?.Warning($"Preferences file '{path}' could not be read ({why}) nor moved aside ({moveFailure.Message}); " +
                    "defaults are used and changes are not saved in this run, so the file stays as it is.");
            }
        }
    }

    private void Save()
    {
        if (path is null || !writable) return;
        try
        {
            var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Preferences file '{path}' could not be written: {e.Message}");
        }
    }
}
