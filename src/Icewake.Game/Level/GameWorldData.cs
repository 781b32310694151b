namespace Icewake.Game.Level;

/// <summary>The authored definition of one world: its title and its ten levels in play order.</summary>
public sealed class GameWorldData : Icewake.Platform.Content.DataAsset
{
    public string title = "";
    public LevelData[] levels = Array.Empty<LevelData>();

    public LevelData GetLevelData(int levelIndex) => levels[levelIndex];

    public int Length => levels.Length;

    public string Title => title;

    /// <summary>Diamonds the world offers: per level, the time diamond plus one per rescue kind it holds.</summary>
    public int Diamonds
    {
        get
        {
            int sum = 0;
            foreach (var level in levels)
            {
                sum += 1 + (level.mobRescues > 0 ? 1 : 0) + (level.sosRescues > 0 ? 1 : 0) + (level.animalRescues > 0 ? 1 : 0);
            }
            return sum;
        }
    }

    /// <summary>Levels that offer a person-overboard diamond (not the number of people).</summary>
    public int MobRescues => levels.Count(l => l.mobRescues > 0);

    public int SosRescues => levels.Count(l => l.sosRescues > 0);

    public int AnimalRescues => levels.Count(l => l.animalRescues > 0);
}
