using Icewake.Platform.Core;
using Microsoft.Data.Sqlite;

namespace Icewake.Platform.Services;

/// <summary>
/// Game services kept on this machine: signing in opens the leaderboard database and the local player
/// profile (made with the given name on first use), scores go straight to disk, and the leaderboards are
/// shown on the game's own screen. Everything finishes before the call returns; the tasks are the shape an
/// online client will need. A database that cannot be opened leaves the services signed out with one warning:
/// the game goes on and simply records no times.
/// </summary>
public sealed class LocalGameServices : IGameServices, IDisposable
{
    public const string DatabaseFile = "leaderboards.db";

    private readonly Engine engine;
    private readonly string databasePath;
    private readonly string playerName;
    private LeaderboardStore? store;

    public LocalGameServices(Engine engine, string databasePath, string playerName)
    {
        this.engine = engine;
        this.databasePath = databasePath;
        this.playerName = string.IsNullOrWhiteSpace(playerName) ? "Player" : playerName;
    }

    public bool IsInitialized => store is not null && Player is not null;

    /// <summary>The signed-in profile, or null before sign-in.</summary>
    public PlayerProfile? Player { get; private set; }

    /// <summary>The open database, or null before sign-in.</summary>
    public LeaderboardStore? Store => store;

    public Task<bool> InitializeAsync()
    {
        if (IsInitialized) return Task.FromResult(true);
        try
        {
            store ??= LeaderboardStore.Open(databasePath, engine.Log.Warning);
            Player = store.EnsurePlayer(playerName);
            return Task.FromResult(true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"{databasePath}: leaderboards are off for this run ({e.Message.TrimEnd('.')})");
            store?.Dispose();
            store = null;
            return Task.FromResult(false);
        }
    }

    public Task ReportScoreAsync(long score, string leaderboard)
    {
        if (store is null || Player is null) return Task.CompletedTask;
        try
        {
            store.AddScore(Player.Id, leaderboard, score, DateTime.UtcNow);
        }
        catch (SqliteException e)
        {
            engine.Log.Warning($"{databasePath}: a time for {leaderboard} was not stored ({e.Message.TrimEnd('.')})");
        }
        return Task.CompletedTask;
    }

    public void ShowLeaderboards() => Show(null);

    public void ShowLeaderboard(string leaderboard) => Show(leaderboard);

    private void Show(string? leaderboard)
    {
        if (store is null || Player is null) return;
        try
        {
            var boards = leaderboard is null ? store.Boards() : [leaderboard];
            // Read the first board now, so a database that fails shows no half-built screen.
            if (boards.Count > 0) Load(boards[0]);
            LeaderboardScreen.Open(engine, boards, Load);
        }
        catch (SqliteException e)
        {
            engine.Log.Warning($"{databasePath}: the leaderboards could not be read ({e.Message.TrimEnd('.')})");
        }
    }

    public void Dispose()
    {
        store?.Dispose();
        store = null;
        Player = null;
    }

    private BoardView Load(string board) => store!.Load(board, Player!.Id, LeaderboardScreen.RowsShown);
}
