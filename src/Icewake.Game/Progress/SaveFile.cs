/*
 * Turns the progress file into a GameSaveData and back. Load clears leftover temporaries, reads
 * the text under a size limit and hands it to Parse, which throws at the first flaw; Load then
 * moves the file aside and answers with a fresh record. Save writes the bytes that Serialize
 * builds. Members that Parse does not know are carried in the record and written out again, so
 * they survive a load and a save. No state is kept between calls: the caller must hold on to the
 * Writable flag and check it before calling Save, which does not ask.
 */
using System.Globalization;
using System.Text.Json;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Storage;

namespace Icewake.Game.Progress;

/// <summary>
/// Reads and writes the progress record as JSON. Writes are atomic. A file that does not hold a whole, sane
/// record is kept aside and the defaults stand; when it cannot even be moved aside, the run plays on without
/// saving so the file is never written over. A write that fails is logged and play goes on.
/// </summary>
internal static class SaveFile
{
    public const string FileName = "gamedata.dat";

    /// <summary>The developer mode opens every level of a game of up to this many levels by storing it as the maximum.</summary>
    public const int AllLevelsOpen = 99;

    /// <summary>
    /// Both the member names in the JSON and a fixed order: ReadLevels passes its flags to the
    /// LevelCompletionData constructor by these positions and Serialize writes by them, so a
    /// reordering here alone would swap flags. Renaming one would make levels in existing files
    /// count as damaged, as the new name would be missing.
    /// </summary>
    private static readonly string[] FlagNames = ["rescuedMOB", "rescuedSOS", "rescuedAnimals", "timeCompleted"];

    /// <summary>What <see cref="Load"/> found: the record to play with, and whether it may be written back to the file.</summary>
    public readonly record struct Loaded(GameSaveData Record, bool Writable);

    /// <param name="levelCount">The game's level count when known (0 when not): a highest open level beyond it is damage.</param>
    public static Loaded Load(string path, Log? log, int levelCount = 0)
    {
        int removed = AtomicFile.RemoveStaleTemporaries(path);
        if (removed > 0) log?.Info($"Removed {removed} unfinished temporary save file{(removed == 1 ? "" : "s")} beside '{path}'.");
        // No file means nothing to lose, so this is a fresh start and not damage, and saving is
        // allowed.
        if (!File.Exists(path)) return new Loaded(new GameSaveData(), Writable: true);
        try
        {
            string text = BoundedFile.ReadAllText(path, BoundedFile.RecordLimit);
            return new Loaded(Parse(text, levelCount), Writable: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string why = e is FileRefusedException refused ? refused.Reason : e.Message;
            // A second try, because moving the file can fail too, and that failure must decide
            // Writable instead of ending the game.
            try
            {
                string kept = AtomicFile.MoveAside(path);
                log?.Warning($"Save file '{path}' could not be read ({why}); starting from a fresh record, the old file was kept as '{kept}'.");
                // Writable, since the damaged file no longer sits at this path and a save cannot
                // replace it.
                return new Loaded(new GameSaveData(), Writable: true);
            }
            catch (Exception moveFailure) when (moveFailure is not OutOfMemoryException)
            {
                log?.Warning($"Save file '{path}' could not be read ({why}) nor moved aside ({moveFailure.Message}); " +
                    "playing from a fresh record, and progress of this run is not saved so the file stays as it is.");
                return new Loaded(new GameSaveData(), Writable: false);
            }
        }
    }

    public static void Save(string path, GameSaveData record, Log? log)
    {
        // Only file system failures are logged and swallowed; any other exception reaches the
        // caller.
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize(record));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Save file '{path}' could not be written: {e.Message}");
        }
    }

    /// <summary>A record from the file's text; anything short of a whole record in range throws <see cref="InvalidDataException"/>.</summary>
    internal static GameSaveData Parse(string text, int levelCount)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Damaged($"it holds {Describe(root)} instead of a progress record");
        var record = new GameSaveData();
        bool sawLevels = false, sawMax = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            // JsonDocument keeps repeated members, so without this check a later 'maxLevel' would
            // silently replace the earlier one.
            if (!seen.Add(member.Name)) throw Damaged($"'{member.Name}' appears twice");
            switch (member.Name)
            {
                case "levelsData":
                    sawLevels = true;
                    ReadLevels(member.Value, record);
                    break;
                case "maxLevel":
                    sawMax = true;
                    if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out int max))
                        throw Damaged($"'maxLevel' is {Describe(member.Value)}, not a whole number");
                    // With 30 levels, 1 to 30 pass and 31 is damage, but 99 still passes as the
                    // developer mode's value. With a count of 0 the range is 1 to 99.
                    int highest = levelCount > 0 ? levelCount : AllLevelsOpen;
                    if (max != AllLevelsOpen && (max < 1 || max > highest))
                        throw Damaged($"'maxLevel' is {max}, outside 1 to {highest}");
                    record.maxLevel = max;
                    break;
                // Cloned because a JsonElement reads from its document, which is disposed when
                // this method returns.
                default:
                    (record.unknownMembers ??= new(StringComparer.Ordinal))[member.Name] = member.Value.Clone();
                    break;
            }
        }
        // Presence is what counts: an empty 'levelsData' object is accepted as a record with no
        // levels.
        if (!sawLevels) throw Damaged("'levelsData' is missing");
        if (!sawMax) throw Damaged("'maxLevel' is missing");
        return record;
    }

    private static void ReadLevels(JsonElement levels, GameSaveData record)
    {
        if (levels.ValueKind != JsonValueKind.Object) throw Damaged($"'levelsData' is {Describe(levels)}, not an object of levels");
        foreach (var entry in levels.EnumerateObject())
        {
            // Allows one spelling for each level: "7" passes, while "07", "+7", " 7" and "0" are
            // refused. An empty name already fails TryParse, so the index into it is never
            // reached.
            if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1 || entry.Name[0] == '0')
                throw Damaged($"'{entry.Name}' in 'levelsData' is not a level number");
            if (record.levelsData.ContainsKey(level)) throw Damaged($"level {level} appears twice");
            if (entry.Value.ValueKind != JsonValueKind.Object) throw Damaged($"level {level} is {Describe(entry.Value)}, not its four flags");
            // Null means not seen yet, which tells a missing flag from a false one and exposes a
            // repeat.
            var flags = new bool?[FlagNames.Length];
            foreach (var flag in entry.Value.EnumerateObject())
            {
                int index = Array.IndexOf(FlagNames, flag.Name);
                if (index < 0)
                {
                    // Kept by level number, so that Serialize can put them back inside the same
                    // level's object.
                    var extras = record.unknownLevelMembers ??= new();
                    if (!extras.TryGetValue(level, out var own)) extras[level] = own = new(StringComparer.Ordinal);
                    own[flag.Name] = flag.Value.Clone();
                    continue;
                }
                if (flags[index] is not null) throw Damaged($"'{flag.Name}' of level {level} appears twice");
                flags[index] = flag.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Damaged($"'{flag.Name}' of level {level} is {Describe(flag.Value)}, not true or false"),
                };
            }
            for (int i = 0; i < flags.Length; i++)
            {
                if (flags[i] is null) throw Damaged($"level {level} has no '{FlagNames[i]}'");
            }
            record.levelsData[level] = new LevelCompletionData(flags[0]!.Value, flags[1]!.Value, flags[2]!.Value, flags[3]!.Value);
        }
    }

    internal static byte[] Serialize(GameSaveData record)
    {
        var buffer = new MemoryStream();
        // The writer buffers its output; leaving this block disposes it and flushes the rest into
        // the stream, so ToArray must come after.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("levelsData");
            // Sorted by number, so level 2 comes before level 10 and the output does not depend on
            // the dictionary's order.
            foreach (var (level, data) in record.levelsData.OrderBy(p => p.Key))
            {
                w.WriteStartObject(level.ToString(CultureInfo.InvariantCulture));
                w.WriteBoolean(FlagNames[0], data.rescuedMOB);
                w.WriteBoolean(FlagNames[1], data.rescuedSOS);
                w.WriteBoolean(FlagNames[2], data.rescuedAnimals);
                w.WriteBoolean(FlagNames[3], data.timeCompleted);
                if (record.unknownLevelMembers?.TryGetValue(level, out var extras) == true) WriteMembers(w, extras);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteNumber("maxLevel", record.maxLevel);
            if (record.unknownMembers is { } unknown) WriteMembers(w, unknown);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The names must not match ones already written in the same object, or Parse would refuse the
    /// file; it fills these dictionaries only with names it does not recognise.
    /// </summary>
    private static void WriteMembers(Utf8JsonWriter w, Dictionary<string, JsonElement> members)
    {
        foreach (var (name, value) in members)
        {
            w.WritePropertyName(name);
            value.WriteTo(w);
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in a switch expression
    /// arm and shows the compiler that the path ends.
    /// </summary>
    private static InvalidDataException Damaged(string why) => new(why);

    /// <summary>
    /// Numbers and booleans appear as the file spells them, so a 'maxLevel' of 1.5 is reported as
    /// "the number 1.5".
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };
}
