namespace Icewake.Game;

/// <summary>
/// A behaviour whose authored fields must fit together in a way a field's own range cannot say (a script's markers
/// and screens). The behaviour reports the problem when it starts and plays on without the part that needs them;
/// `validate` asks the same question of every scene, so the content is refused before a player meets it.
/// </summary>
public interface IAuthoredCheck
{
    /// <summary>What is wrong with the authored fields, naming the behaviour and its object; null when nothing is.</summary>
    string? AuthoredProblem();
}
