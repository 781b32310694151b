using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Platform.Core;

namespace Icewake.Game.Menu;

/// <summary>
/// Until the start-up, intro and menu scenes are built, their build indices hold this: it does what the
/// menu does before a level starts (the game's level count, the level to play) and loads that level.
/// It continues at the highest open level the build list holds.
/// </summary>
public sealed class QuickStart : Behaviour
{
    public GameWorldData[] worlds = Array.Empty<GameWorldData>();

    protected override void Start()
    {
        GameManager.maxGameLevel = worlds.Sum(w => w.Length);
        int levelsInBuild = Engine.Scenes.BuildList.Count - 3;
        int level = Math.Clamp(SavedData.GetMaxLevel(), 1, Math.Max(1, Math.Min(levelsInBuild, GameManager.maxGameLevel)));
        GameManager.CurrentLevel = level;
        Time.TimeScale = 1;
        Engine.Scenes.LoadScene(level + 2);
    }
}
