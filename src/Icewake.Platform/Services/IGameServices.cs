namespace Icewake.Platform.Services;

/// <summary>
/// The game-services client: sign-in and leaderboards. Calls are asynchronous so an online service can stand
/// behind them; the game never waits on them (a report is fire and forget, a failed sign-in leaves
/// <see cref="IsInitialized"/> false).
/// </summary>
public interface IGameServices
{
    bool IsInitialized { get; }

    /// <summary>Signs in; the task tells whether it worked.</summary>
    Task<bool> InitializeAsync();

    /// <summary>Reports a score (lower is better: milliseconds) to the named leaderboard.</summary>
    Task ReportScoreAsync(long score, string leaderboard);

    /// <summary>Shows the screen of every leaderboard.</summary>
    void ShowLeaderboards();

    /// <summary>Shows the screen of one leaderboard.</summary>
    void ShowLeaderboard(string leaderboard);
}

/// <summary>No service at all: never signs in, so nothing is ever reported.</summary>
public sealed class OfflineGameServices : IGameServices
{
    public bool IsInitialized => false;

    public Task<bool> InitializeAsync() => Task.FromResult(false);

    public Task ReportScoreAsync(long score, string leaderboard) => Task.CompletedTask;

    public void ShowLeaderboards()
    {
    }

    public void ShowLeaderboard(string leaderboard)
    {
    }
}
