using Icewake.Game.Level;
using Icewake.Platform.Core;

namespace Icewake.Game.Menu;

/// <summary>The menu's entry for one world: its page of level buttons and its definition.</summary>
public struct World
{
    public GameObject? world;
    public GameWorldData? data;
}
