/*
 * Reads and writes players, runs, best times and rate counters in PostgreSQL through one shared
 * data source. AddRunAsync records a run and updates the player's best time in one transaction,
 * and TopAsync and AroundAsync number those best times with the same ranking query each time they
 * are asked. HitAsync counts requests per key and time window, and ForgetOldWindowsAsync deletes
 * windows that have expired. Ranks are not stored, so a new best time moves the other rows without
 * any further update.
 */
using Npgsql;

namespace Icewake.Leaderboard;

public sealed record BoardRow(int Rank, long Player, string Name, long ScoreMs);

/// <summary>The service's tables. Every value travels as a parameter; the SQL text is fixed.</summary>
public sealed class BoardStore(NpgsqlDataSource db)
{
    public async Task<long> AddPlayerAsync(string name, byte[] tokenHash)
    {
        await using var cmd = db.CreateCommand("INSERT INTO players (name, token_hash) VALUES ($1, $2) RETURNING id");
        cmd.Parameters.AddWithValue(name);
        cmd.Parameters.AddWithValue(tokenHash);
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    /// <summary>The stored token hash of a player, or null when there is no such player.</summary>
    public async Task<byte[]?> TokenHashAsync(long player)
    {
        await using var cmd = db.CreateCommand("SELECT token_hash FROM players WHERE id = $1");
        cmd.Parameters.AddWithValue(player);
        // With no matching row the scalar is null, and the cast passes that on; the column is NOT
        // NULL, so null means an unknown player.
        return await cmd.ExecuteScalarAsync() as byte[];
    }

    public async Task<string?> PlayerNameAsync(long player)
    {
        await using var cmd = db.CreateCommand("SELECT name FROM players WHERE id = $1");
        cmd.Parameters.AddWithValue(player);
        return await cmd.ExecuteScalarAsync() as string;
    }

    public async Task<bool> HasRunAsync(long player, Guid runId)
    {
        await using var cmd = db.CreateCommand("SELECT 1 FROM runs WHERE player_id = $1 AND run_id = $2");
        cmd.Parameters.AddWithValue(player);
        cmd.Parameters.AddWithValue(runId);
        return await cmd.ExecuteScalarAsync() is not null;
    }

    /// <summary>Stores a checked run and keeps the player's best on the board; a run sent twice counts once.</summary>
    public async Task AddRunAsync(long player, Guid runId, string board, long scoreMs, string contentVersion, int replayMs)
    {
        await using var conn = await db.OpenConnectionAsync();
        await using var tx = await conn.BeginTransactionAsync();
        await using (var run = new NpgsqlCommand(
            "INSERT INTO runs (player_id, run_id, board, score_ms, content_version, replay_ms) VALUES ($1, $2, $3, $4, $5, $6) ON CONFLICT (player_id, run_id) DO NOTHING",
            conn, tx))
        {
            run.Parameters.AddWithValue(player);
            run.Parameters.AddWithValue(runId);
            run.Parameters.AddWithValue(board);
            run.Parameters.AddWithValue(scoreMs);
            run.Parameters.AddWithValue(contentVersion);
            run.Parameters.AddWithValue(replayMs);
            // Zero rows means the unique (player_id, run_id) pair was already there. Leaving here
            // keeps a repeat from touching best_times, even when two copies arrive together and
            // both got past HasRunAsync.
            if (await run.ExecuteNonQueryAsync() == 0)
            {
                await tx.RollbackAsync();
                return;
            }
        }
        // The update happens only for a strictly lower time. With a best of 61000 ms, a run of
        // 60500 replaces it, while another 61000 changes nothing and keeps the earlier
        // achieved_at, which decides ties.
        await using (var best = new NpgsqlCommand(
            """
            INSERT INTO best_times (board, player_id, score_ms, achieved_at) VALUES ($1, $2, $3, now())
            ON CONFLICT (board, player_id) DO UPDATE SET score_ms = EXCLUDED.score_ms, achieved_at = EXCLUDED.achieved_at
            WHERE EXCLUDED.score_ms < best_times.score_ms
            """, conn, tx))
        {
            best.Parameters.AddWithValue(board);
            best.Parameters.AddWithValue(player);
            best.Parameters.AddWithValue(scoreMs);
            await best.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    /// <summary>
    /// Ranks are unique: of two players at 60000 ms, the one who got there first is 1 and the other
    /// 2, with player_id as the last tie-break. The numbering sits in a subquery because a WHERE
    /// beside row_number() would filter before ranks exist. Callers append their own clause and
    /// must bind the board as $1.
    /// </summary>
    private const string Ranked = """
        SELECT rank, player_id, name, score_ms FROM (
            SELECT row_number() OVER (ORDER BY b.score_ms, b.achieved_at, b.player_id) AS rank, b.player_id, p.name, b.score_ms
            FROM best_times b JOIN players p ON p.id = b.player_id WHERE b.board = $1
        ) ranked
        """;

    public async Task<List<BoardRow>> TopAsync(string board, int count)
    {
        await using var cmd = db.CreateCommand(Ranked + " WHERE rank <= $2 ORDER BY rank");
        cmd.Parameters.AddWithValue(board);
        cmd.Parameters.AddWithValue((long)count);
        return await ReadRows(cmd);
    }

    /// <summary>The player's rank on the board and <paramref name="around"/> rows either side; an empty list when they have no time there.</summary>
    public async Task<List<BoardRow>> AroundAsync(string board, long player, int around)
    {
        // A player at rank 5 with around 2 gets ranks 3 to 7; at rank 1 the range is -1 to 3 and
        // yields 1 to 3. Without a time there, m has no row and the join is empty.
        await using var cmd = db.CreateCommand(
            "WITH r AS (" + Ranked + ") SELECT r.* FROM r, (SELECT rank AS mine FROM r WHERE player_id = $2) m WHERE r.rank BETWEEN m.mine - $3 AND m.mine + $3 ORDER BY r.rank");
        cmd.Parameters.AddWithValue(board);
        cmd.Parameters.AddWithValue(player);
        cmd.Parameters.AddWithValue((long)around);
        return await ReadRows(cmd);
    }

    /// <summary>Counts one hit in the current window of <paramref name="windowSeconds"/> for a key; returns the hits so far.</summary>
    public async Task<int> HitAsync(string key, int windowSeconds)
    {
        // The window start is the epoch time rounded down to a multiple of the length: second 125
        // with a length of 60 falls in the window starting at 120. The upsert adds and reads in
        // one statement, so concurrent requests each get their own count. The length is not part
        // of the row's key, so one key should keep to one length.
        await using var cmd = db.CreateCommand(
            """
            INSERT INTO rate_windows (key, window_start, hits)
            VALUES ($1, to_timestamp(floor(extract(epoch FROM now()) / $2) * $2), 1)
            ON CONFLICT (key, window_start) DO UPDATE SET hits = rate_windows.hits + 1
            RETURNING hits
            """);
        cmd.Parameters.AddWithValue(key);
        cmd.Parameters.AddWithValue((double)windowSeconds);
        return (int)(await cmd.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Two hours must stay longer than the longest window in use, now 3600 seconds; deleting a
    /// current window would restart its count.
    /// </summary>
    public async Task ForgetOldWindowsAsync()
    {
        await using var cmd = db.CreateCommand("DELETE FROM rate_windows WHERE window_start < now() - interval '2 hours'");
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>True when the database answers and holds every migration step.</summary>
    public async Task<bool> ReadyAsync()
    {
        await using var cmd = db.CreateCommand("SELECT coalesce(max(version), 0) FROM schema_migrations");
        // An empty table counts as version 0. The comparison is >= so that a database already
        // taken further by a newer instance is still ready.
        return (int)(await cmd.ExecuteScalarAsync())! >= Migrations.Steps[^1].Version;
    }

    /// <summary>
    /// Reads by position, so each query must yield rank, player_id, name and score_ms in that
    /// order. row_number() is a bigint, hence the narrowing to int.
    /// </summary>
    private static async Task<List<BoardRow>> ReadRows(NpgsqlCommand cmd)
    {
        var rows = new List<BoardRow>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) rows.Add(new BoardRow((int)r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3)));
        return rows;
    }
}
