namespace Icewake.Game.Level;

/// <summary>The state of the level in play, kept class-wide across scene loads.</summary>
public enum GameState
{
    /// <summary>No level has started since the program began.</summary>
    Setup = 0,

    /// <summary>The level is running: rescues count and the level can end.</summary>
    Active = 1,

    /// <summary>The level has ended; further ends are ignored.</summary>
    GameOver = 2,
}
