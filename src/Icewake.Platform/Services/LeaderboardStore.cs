using Icewake.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Icewake.Platform.Services;

/// <summary>One stored score with its place on its board (1 is the best).</summary>
public sealed record ScoreEntry(long Id, int Rank, long PlayerId, string PlayerName, long Score, DateTime ReportedAt);

/// <summary>What a leaderboard screen shows of one board for one player.</summary>
public sealed record BoardView(string Board, IReadOnlyList<ScoreEntry> Top, ScoreEntry? PlayerBest, ScoreEntry? PlayerLatest);

/// <summary>A local player profile.</summary>
public sealed record PlayerProfile(long Id, string Name);

/// <summary>
/// Scores on disk in SQLite: every run of every board, lower scores first. Write-ahead logging with full
/// syncs, one transaction per score, so a process killed mid-write loses at most the score it was writing.
/// Values always go in as parameters. Scores not yet sent to an online service have no upload time: that
/// column is the queue a later online client works through.
/// </summary>
public sealed class LeaderboardStore : IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            created_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS scores (
            id INTEGER PRIMARY KEY,
            board TEXT NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            score INTEGER NOT NULL,
            reported_at TEXT NOT NULL,
            uploaded_at TEXT);
        CREATE INDEX IF NOT EXISTS scores_by_board ON scores (board, score, id);
        """;

    private readonly SqliteConnection connection;

    private LeaderboardStore(SqliteConnection connection) => this.connection = connection;

    public string Path => connection.DataSource;

    /// <summary>
    /// Opens (or creates) the database. A file that is not a readable database is moved aside as
    /// NAME.corrupt-N with one warning and a new one is started; what it held is kept there, not lost.
    /// </summary>
    public static LeaderboardStore Open(string path, Action<string>? warn = null)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        try
        {
            return OpenChecked(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // SQLITE_CORRUPT or SQLITE_NOTADB: keep the damaged file (and its log) beside it and start afresh.
            string aside = AtomicFile.MoveAside(path);
            foreach (string suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            }
            warn?.Invoke($"{path}: not a readable leaderboard database ({e.Message.TrimEnd('.')}); kept as {System.IO.Path.GetFileName(aside)}, starting a new one");
            return OpenChecked(path);
        }
    }

    private static LeaderboardStore OpenChecked(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA wal_autocheckpoint=1000; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=2000;");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is string result && result != "ok") throw new SqliteException("quick_check: " + result, 11);
            }
            Execute(connection, Schema);
            return new LeaderboardStore(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The first profile on this machine, made with <paramref name="name"/> when there is none yet.</summary>
    public PlayerProfile EnsurePlayer(string name)
    {
        using var tx = connection.BeginTransaction();
        using (var find = Command("SELECT id, name FROM players ORDER BY id LIMIT 1", tx))
        using (var reader = find.ExecuteReader())
        {
            if (reader.Read()) return new PlayerProfile(reader.GetInt64(0), reader.GetString(1));
        }
        using var insert = Command("INSERT INTO players (name, created_at) VALUES ($name, $at)", tx);
        insert.Parameters.AddWithValue("$name", name);
        insert.Parameters.AddWithValue("$at", Stamp(DateTime.UtcNow));
        insert.ExecuteNonQuery();
        long id = LastRowId(tx);
        tx.Commit();
        return new PlayerProfile(id, name);
    }

    /// <summary>Adds one score; it is on disk when this returns. Returns its id.</summary>
    public long AddScore(long playerId, string board, long score, DateTime reportedAtUtc)
    {
        using var insert = Command("INSERT INTO scores (board, player_id, score, reported_at) VALUES ($board, $player, $score, $at)");
        insert.Parameters.AddWithValue("$board", board);
        insert.Parameters.AddWithValue("$player", playerId);
        insert.Parameters.AddWithValue("$score", score);
        insert.Parameters.AddWithValue("$at", Stamp(reportedAtUtc));
        insert.ExecuteNonQuery();
        return LastRowId();
    }

    /// <summary>Every board that has a score, in natural order ("Level 2" before "Level 10").</summary>
    public IReadOnlyList<string> Boards()
    {
        var boards = new List<string>();
        using var query = Command("SELECT DISTINCT board FROM scores");
        using var reader = query.ExecuteReader();
        while (reader.Read()) boards.Add(reader.GetString(0));
        boards.Sort(NaturalOrder.Compare);
        return boards;
    }

    /// <summary>The best <paramref name="count"/> scores of a board, with the player's best and latest score wherever they rank.</summary>
    public BoardView Load(string board, long playerId, int count)
    {
        var top = new List<ScoreEntry>();
        using (var query = Command(RankedSelect + " WHERE board = $board ORDER BY score, id LIMIT $count"))
        {
            query.Parameters.AddWithValue("$board", board);
            query.Parameters.AddWithValue("$count", count);
            ReadEntries(query, top);
        }
        return new BoardView(board, top,
            One(board, playerId, "ORDER BY score, id"),
            One(board, playerId, "ORDER BY id DESC"));
    }

    /// <summary>Scores an online service has not received yet, oldest first.</summary>
    public IReadOnlyList<ScoreEntry> PendingUploads()
    {
        var list = new List<ScoreEntry>();
        using var query = Command(RankedSelect + " WHERE uploaded_at IS NULL ORDER BY id");
        ReadEntries(query, list);
        return list;
    }

    public void Dispose() => connection.Dispose();

    // The rank counts better scores on the same board; equal scores rank by who got there first.
    private const string RankedSelect = """
        SELECT * FROM (SELECT s.id, s.player_id, p.name, s.score, s.reported_at, s.board, s.uploaded_at,
            (SELECT COUNT(*) FROM scores o WHERE o.board = s.board AND (o.score < s.score OR (o.score = s.score AND o.id < s.id))) + 1 AS rank
        FROM scores s JOIN players p ON p.id = s.player_id)
        """;

    private ScoreEntry? One(string board, long playerId, string order)
    {
        using var query = Command(RankedSelect + " WHERE board = $board AND player_id = $player " + order + " LIMIT 1");
        query.Parameters.AddWithValue("$board", board);
        query.Parameters.AddWithValue("$player", playerId);
        var list = new List<ScoreEntry>(1);
        ReadEntries(query, list);
        return list.Count > 0 ? list[0] : null;
    }

    private static void ReadEntries(SqliteCommand query, List<ScoreEntry> into)
    {
        using var reader = query.ExecuteReader();
        while (reader.Read())
        {
            into.Add(new ScoreEntry(
                Id: reader.GetInt64(0),
                Rank: reader.GetInt32(7),
                PlayerId: reader.GetInt64(1),
                PlayerName: reader.GetString(2),
                Score: reader.GetInt64(3),
                ReportedAt: DateTime.Parse(reader.GetString(4), null, System.Globalization.DateTimeStyles.RoundtripKind)));
        }
    }

    // Not INSERT ... RETURNING: a RETURNING statement read with ExecuteScalar stays open, which keeps the
    // write-ahead log from ever being checkpointed (it grew to tens of megabytes).
    private long LastRowId(SqliteTransaction? tx = null)
    {
        using var query = Command("SELECT last_insert_rowid()", tx);
        return (long)query.ExecuteScalar()!;
    }

    private SqliteCommand Command(string sql, SqliteTransaction? tx = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Orders names with numbers in them by the numbers' values.</summary>
public static class NaturalOrder
{
    public static int Compare(string? a, string? b)
    {
        if (a is null || b is null) return string.CompareOrdinal(a, b);
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                var da = a.AsSpan(si, i - si).TrimStart('0');
                var db = b.AsSpan(sj, j - sj).TrimStart('0');
                if (da.Length != db.Length) return da.Length.CompareTo(db.Length);
                int c = da.SequenceCompareTo(db);
                if (c != 0) return c;
            }
            else
            {
                int c = a[i].CompareTo(b[j]);
                if (c != 0) return c;
                i++;
                j++;
            }
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
