namespace Icewake.Content.Tests;

/// <summary>
/// Tests that build level scenes or play levels share the game's class-wide state (level state, progress
/// record), as the game itself does between scenes, so they run one at a time; the rest run alongside.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStateCollection
{
    public const string Name = "game state";
}
