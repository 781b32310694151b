using Icewake.Platform.Core;

namespace Icewake.Game.Progress;

/// <summary>
/// The class-wide progress store. The record is read from the save file on first use and is then the
/// authoritative copy for the rest of the process; every change is written through at once.
/// </summary>
public static class SavedData
{
    private static GameSaveData? record;
    private static string? recordPath;
    private static bool writable = true;

    private static GameSaveData saveData
    {
        get
        {
            if (record is null) LoadGameData();
            return record!;
        }
    }

    public static int GetMaxLevel() => saveData.maxLevel;

    /// <summary>Sets the highest open level as given (callers decide whether it is a raise) and saves.</summary>
    public static void SetMaxLevel(int level)
    {
        saveData.maxLevel = level;
        SaveGameData();
    }

    public static LevelCompletionData GetData(int level) => saveData.GetLevelData(level);

    /// <summary>Replaces the level's flags whole (callers merge) and saves.</summary>
    public static void SetData(int level, LevelCompletionData data)
    {
        saveData.levelsData[level] = data;
        SaveGameData();
    }

    /// <summary>Starts the progress again from a new record (only level 1 open, nothing earned) and saves.</summary>
    public static void ResetProgress()
    {
        _ = saveData;
        record = new GameSaveData();
        SaveGameData();
    }

    /// <summary>Forgets the record held in memory so the next use reads the file again (tests, tools).</summary>
    internal static void Forget()
    {
        record = null;
        recordPath = null;
        writable = true;
    }

    private static string SavePath() => Path.Combine(Engine.Current.PersistentDataPath, SaveFile.FileName);

    private static void LoadGameData()
    {
        recordPath = SavePath();
        (record, writable) = SaveFile.Load(recordPath, Engine.CurrentOrNull?.Log, Level.GameManager.maxGameLevel);
    }

    private static void SaveGameData()
    {
        // A bad file that could not be moved aside stays untouched; the player was told when it was read.
        if (writable) SaveFile.Save(recordPath ?? SavePath(), saveData, Engine.CurrentOrNull?.Log);
    }
}
