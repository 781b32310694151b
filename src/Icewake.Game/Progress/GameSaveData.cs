namespace Icewake.Game.Progress;

/// <summary>The player's whole progress: the diamonds of each finished level and the highest open level.</summary>
public sealed class GameSaveData
{
    /// <summary>Level number (1-based over the whole game) → the flags earned there.</summary>
    public Dictionary<int, LevelCompletionData> levelsData = new();

    /// <summary>Levels 1 to this number may be started.</summary>
    public int maxLevel = 1;

    /// <summary>Members of the file that this version of the game does not know, written back as they were read.</summary>
    internal Dictionary<string, System.Text.Json.JsonElement>? unknownMembers;

    /// <summary>The same for each level's entry.</summary>
    internal Dictionary<int, Dictionary<string, System.Text.Json.JsonElement>>? unknownLevelMembers;

    /// <summary>The flags of <paramref name="level"/>, all false when it was never finished; never adds an entry.</summary>
    public LevelCompletionData GetLevelData(int level) => levelsData.TryGetValue(level, out var data) ? data : default;
}
