namespace Icewake.Platform.Services;

/// <summary>The online game-services client: sign-in and leaderboards.</summary>
public interface IGameServices
{
    bool IsInitialized { get; }

    /// <summary>Signs in; <paramref name="done"/> gets whether it worked.</summary>
    void Initialize(Action<bool>? done = null);

    /// <summary>Reports a score to the named leaderboard, fire and forget.</summary>
    void ReportScore(long score, string leaderboard);

    void ShowLeaderboards();

    void ShowLeaderboard(string leaderboard);
}

/// <summary>No online service: never signs in, so nothing is ever reported.</summary>
public sealed class OfflineGameServices : IGameServices
{
    public bool IsInitialized => false;

    public void Initialize(Action<bool>? done = null) => done?.Invoke(false);

    public void ReportScore(long score, string leaderboard)
    {
    }

    public void ShowLeaderboards()
    {
    }

    public void ShowLeaderboard(string leaderboard)
    {
    }
}
