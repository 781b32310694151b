/*
 * Turns the save file into a record for SavedData and writes the whole record back, with one set
 * of options for both directions. It keeps no progress itself; the caller holds the record and
 * path.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Storage;

namespace Icewake.Game.Progress;

/// <summary>
/// Reads and writes the progress record as JSON. Writes are atomic; a file that cannot be read is kept aside
/// and the defaults stand; a write that fails is logged and play goes on.
/// </summary>
internal static class SaveFile
{
    public const string FileName = "gamedata.dat";

    /// <summary>
    /// The record types keep their data in public fields, which the serializer ignores unless
    /// IncludeFields is set.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public static GameSaveData Load(string path, Log? log)
    {
        if (!File.Exists(path)) return new GameSaveData();
        try
        {
            // A file holding only the JSON literal null deserializes to null; throwing sends it
            // down the same recovery path as malformed text.
            var record = JsonSerializer.Deserialize<GameSaveData>(File.ReadAllBytes(path), Options)
                ?? throw new JsonException("the file holds no progress record");
            // An explicit null in the file overrides the field's initial dictionary, and level
            // lookups would then throw.
            record.levelsData ??= new Dictionary<int, LevelCompletionData>();
            return record;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Stays the original path if the move fails with an IOException, so the warning still
            // names where the file is.
            string kept = path;
            try
            {
                kept = AtomicFile.MoveAside(path);
            }
            catch (IOException)
            {
            }
            log?.Warning($"Save file '{path}' could not be read ({e.Message}); starting from a fresh record, the old file was kept as '{kept}'.");
            return new GameSaveData();
        }
    }

    public static void Save(string path, GameSaveData record, Log? log)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(record, Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Save file '{path}' could not be written: {e.Message}");
        }
    }
}
