/*
 * Brings the database schema up to the version this code expects. ApplyAsync takes a lock, reads
 * which versions are recorded in schema_migrations, runs the missing entries of Steps and releases
 * the lock. BuildAsync calls it before the service starts, and BoardStore.ReadyAsync later
 * compares the recorded version with the last entry of Steps.
 */
using Npgsql;

namespace Icewake.Leaderboard;

/// <summary>
/// The schema as numbered steps, applied in order at start under an advisory lock, each in its own transaction
/// with its number recorded: a second start, or several instances starting together, apply nothing twice.
/// Steps are only ever added, never edited.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// Every instance must use the same number; with differing keys two instances would not wait
    /// for each other.
    /// </summary>
    private const long LockKey = 0x1CE3A4E_0001;

    /// <summary>
    /// Versions must ascend, because ReadyAsync takes the last entry as the newest. BoardStore
    /// depends on details here: its ON CONFLICT clauses need the unique keys on runs, best_times
    /// and rate_windows, and best_times_rank has the column order of the ranking query.
    /// rate_windows is unlogged, which makes counting cheaper, but PostgreSQL empties it after a
    /// crash, so only short-lived counters belong there.
    /// </summary>
    public static readonly IReadOnlyList<(int Version, string Sql)> Steps =
    [
        (1, """
            CREATE TABLE players (
                id bigserial PRIMARY KEY,
                name text NOT NULL,
                token_hash bytea NOT NULL,
                created_at timestamptz NOT NULL DEFAULT now()
            );
            CREATE TABLE runs (
                id bigserial PRIMARY KEY,
                player_id bigint NOT NULL REFERENCES players(id),
                run_id uuid NOT NULL,
                board text NOT NULL,
                score_ms bigint NOT NULL,
                content_version text NOT NULL,
                replay_ms integer NOT NULL,
                submitted_at timestamptz NOT NULL DEFAULT now(),
                UNIQUE (player_id, run_id)
            );
            CREATE TABLE best_times (
                board text NOT NULL,
                player_id bigint NOT NULL REFERENCES players(id),
                score_ms bigint NOT NULL,
                achieved_at timestamptz NOT NULL,
                PRIMARY KEY (board, player_id)
            );
            CREATE INDEX best_times_rank ON best_times (board, score_ms, achieved_at, player_id);
            """),
        (2, """
            CREATE UNLOGGED TABLE rate_windows (
                key text NOT NULL,
                window_start timestamptz NOT NULL,
                hits integer NOT NULL,
                PRIMARY KEY (key, window_start)
            );
            """),
    ];

    /// <summary>Applies the steps not yet applied; returns how many it applied.</summary>
    public static async Task<int> ApplyAsync(NpgsqlDataSource db, CancellationToken cancel = default)
    {
        // The advisory lock belongs to the database session, so locking, steps and unlocking all
        // have to use this one connection.
        await using var conn = await db.OpenConnectionAsync(cancel);
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_lock($1)", conn))
        {
            lockCmd.Parameters.AddWithValue(LockKey);
            // Waits here while another instance holds the lock.
            await lockCmd.ExecuteNonQueryAsync(cancel);
        }
        try
        {
            await using (var create = new NpgsqlCommand(
                "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())", conn))
            {
                await create.ExecuteNonQueryAsync(cancel);
            }
            // Read only after the lock is held, so steps another instance has just committed are
            // seen and skipped. The reader is closed before the loop, as the connection runs one
            // command at a time.
            var done = new HashSet<int>();
            await using (var read = new NpgsqlCommand("SELECT version FROM schema_migrations", conn))
            await using (var r = await read.ExecuteReaderAsync(cancel))
            {
                while (await r.ReadAsync(cancel)) done.Add(r.GetInt32(0));
            }
            int applied = 0;
            foreach (var (version, sql) in Steps)
            {
                if (done.Contains(version)) continue;
                // The step and its version row commit together. If step 2 fails, step 1 stays
                // recorded, nothing of step 2 remains, and the next start resumes at 2.
                await using var tx = await conn.BeginTransactionAsync(cancel);
                await using (var step = new NpgsqlCommand(sql, conn, tx)) await step.ExecuteNonQueryAsync(cancel);
                await using (var mark = new NpgsqlCommand("INSERT INTO schema_migrations (version) VALUES ($1)", conn, tx))
                {
                    mark.Parameters.AddWithValue(version);
                    await mark.ExecuteNonQueryAsync(cancel);
                }
                await tx.CommitAsync(cancel);
                applied++;
            }
            return applied;
        }
        finally
        {
            await using var unlock = new NpgsqlCommand("SELECT pg_advisory_unlock($1)", conn);
            unlock.Parameters.AddWithValue(LockKey);
            // Does not take the caller's token, so the lock is still released when the work was
            // cancelled.
            await unlock.ExecuteNonQueryAsync(CancellationToken.None);
        }
    }
}
