/*
 * Answers every read from a dictionary, backed by a JSON file when a path is given. The path
 * constructor loads that file once; from then on SetInt and DeleteKey change memory first and then
 * rewrite the whole file through AtomicFile.
 */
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
        if (path is null || !File.Exists(path)) return;
        try
        {
            using var stream = File.OpenRead(path);
            // A file holding just the JSON literal null parses without error, so it is made to
            // fail like malformed JSON.
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(stream)
                ?? throw new JsonException("the file holds null instead of an object");
            foreach (var (key, value) in read) values[key] = value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            // The stream was disposed on leaving the try block, so this store's own handle does
            // not block the rename.
            string kept = TryMoveAside(path);
            log?.Warning($"Preferences file '{path}' could not be read ({e.Message}); defaults are used and the file was kept as '{kept}'.");
        }
    }

    private void Save()
    {
        if (path is null) return;
        try
        {
            // Ordinal key order makes the file text depend on the contents alone, not on the order
            // of insertion.
            var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new value stays in memory, and the next change writes the full table again.
            log?.Error($"Preferences file '{path}' could not be written: {e.Message}");
        }
    }

    private static string TryMoveAside(string path)
    {
        try
        {
            return AtomicFile.MoveAside(path);
        }
        catch (IOException)
        {
            // The unchanged path makes the warning in Load name the place where the file still is.
            return path;
        }
    }
}
