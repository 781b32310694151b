using Icewake.Platform.Services;

namespace Icewake.Game.Progress;

/// <summary>
/// A signed-in stand-in for the game services that keeps a level's first report (board and milliseconds) and shows
/// nothing: replays use it to learn the time a run finished in, and tools use it to catch a run as it finishes.
/// </summary>
public sealed class ReportCatcher(Action<long, string>? onFirstReport = null) : IGameServices
{
    public string? Board { get; private set; }

    public long? Score { get; private set; }

    public bool IsInitialized => true;

    public Task<bool> InitializeAsync() => Task.FromResult(true);

    public Task ReportScoreAsync(long score, string leaderboard)
    {
        if (Board is null)
        {
            Board = leaderboard;
            Score = score;
            onFirstReport?.Invoke(score, leaderboard);
        }
        return Task.CompletedTask;
    }

    public void ShowLeaderboards()
    {
    }

    public void ShowLeaderboard(string leaderboard)
    {
    }
}
