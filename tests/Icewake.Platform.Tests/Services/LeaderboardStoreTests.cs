/*
 * Exercises the leaderboard store against a real SQLite file: ranking, board order, awkward names,
 * log growth, and recovery from a damaged file or a killed writer. xUnit creates a new instance of
 * the class for each test, so each one has its own temporary folder and starts without a database.
 * Tests that check what lasts open the same path again, after the first store or the writing
 * process has ended.
 */
using System.Diagnostics;
using Icewake.Platform.Services;

namespace Icewake.Platform.Tests.Services;

public sealed class LeaderboardStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("icewake-boards-").FullName;

    private string DbPath => Path.Combine(dir, "leaderboards.db");

    /// <summary>
    /// Runs after the test method has returned, by which time its using declarations have closed
    /// the store, so the database is no longer held open when the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ScoresRankFastestFirstAndEqualTimesByArrival()
    {
        using var store = LeaderboardStore.Open(DbPath);
        var me = store.EnsurePlayer("me");
        long slow = store.AddScore(me.Id, "Level 1", 5000, DateTime.UtcNow);
        long firstTie = store.AddScore(me.Id, "Level 1", 3000, DateTime.UtcNow);
        // A faster time on another board: if Load mixed boards, this one would take first rank on
        // Level 1.
        store.AddScore(me.Id, "Level 2", 1000, DateTime.UtcNow);
        long middle = store.AddScore(me.Id, "Level 1", 4000, DateTime.UtcNow);
        long secondTie = store.AddScore(me.Id, "Level 1", 3000, DateTime.UtcNow);

        var view = store.Load("Level 1", me.Id, 10);

        Assert.Equal(new[] { firstTie, secondTie, middle, slow }, view.Top.Select(e => e.Id));
        Assert.Equal(new[] { 1, 2, 3, 4 }, view.Top.Select(e => e.Rank));
        // Of two equal times the earlier counts as the best, and the later one gets rank 2 instead
        // of sharing rank 1.
        Assert.Equal(firstTie, view.PlayerBest!.Id);
        Assert.Equal(secondTie, view.PlayerLatest!.Id);
        Assert.Equal(2, view.PlayerLatest.Rank);
        // Uploads are counted over all boards, so the Level 2 score makes it five.
        Assert.Equal(5, store.PendingUploads().Count);
    }

    [Fact]
    public void OnlyTheBestAreListedButTheLatestKeepsItsRank()
    {
        using var store = LeaderboardStore.Open(DbPath);
        var me = store.EnsurePlayer("me");
        for (int i = 1; i <= 12; i++) store.AddScore(me.Id, "Level 3", i * 1000, DateTime.UtcNow);
        // Slower than the twelve before it, so it ranks 13th, outside the ten listed. Its rank
        // therefore has to come from the whole board and not from its place in Top.
        long latest = store.AddScore(me.Id, "Level 3", 99_000, DateTime.UtcNow);

        var view = store.Load("Level 3", me.Id, 10);

        Assert.Equal(10, view.Top.Count);
        Assert.Equal(1000, view.Top[0].Score);
        Assert.Equal(10_000, view.Top[^1].Score);
        Assert.Equal((latest, 13), (view.PlayerLatest!.Id, view.PlayerLatest.Rank));
    }

    [Fact]
    public void BoardsComeInTheirNumbersOrder()
    {
        using var store = LeaderboardStore.Open(DbPath);
        var me = store.EnsurePlayer("me");
        // Sorted as plain text these would come out as 1, 10, 2, 21, so the expected order shows
        // that the number is compared as a number.
        foreach (string board in new[] { "Level 10", "Level 2", "Level 1", "Level 21" }) store.AddScore(me.Id, board, 1, DateTime.UtcNow);
        Assert.Equal(new[] { "Level 1", "Level 2", "Level 10", "Level 21" }, store.Boards());
    }

    /// <summary>
    /// Each case puts quotes, semicolons or SQL into both the player and the board name. The
    /// separate "Untouched" score would vanish if any of that text ran as a statement.
    /// </summary>
    [Theory]
    [InlineData("Robert'); DROP TABLE scores;--", "Level 1")]
    [InlineData("\"quoted\" name", "Level 1\"; DELETE FROM players;")]
    [InlineData("a;b;c", "Level ' OR '1'='1")]
    [InlineData("O'Brien", "Level 1; --")]
    public void NamesWithQuotesSemicolonsOrSqlAreStoredVerbatim(string player, string board)
    {
        using (var store = LeaderboardStore.Open(DbPath))
        {
            var other = store.EnsurePlayer(player);
            store.AddScore(other.Id, "Untouched", 7, DateTime.UtcNow);
            store.AddScore(other.Id, board, 1234, DateTime.UtcNow);
        }
        using var reopened = LeaderboardStore.Open(DbPath);
        // The store already has a profile, so the new name is ignored and the player from the
        // first session comes back.
        var me = reopened.EnsurePlayer("someone else");
        Assert.Equal(player, me.Name); // the first profile stays the profile
        var entry = Assert.Single(reopened.Load(board, me.Id, 10).Top);
        Assert.Equal((player, 1234L), (entry.PlayerName, entry.Score));
        Assert.Single(reopened.Load("Untouched", me.Id, 10).Top);
        Assert.Contains(board, reopened.Boards());
    }

    [Fact]
    public void TheWriteAheadLogIsCheckpointedWhileScoresKeepComing()
    {
        // The store has to stay open while the log is measured, because SQLite normally deletes
        // the -wal file when the last connection closes.
        using var store = LeaderboardStore.Open(DbPath);
        var me = store.EnsurePlayer("me");
        for (int i = 0; i < 2500; i++) store.AddScore(me.Id, "Level 1", i, DateTime.UtcNow);
        // 2,500 commits of two pages each would make a 20 MB log if it were never reused.
        Assert.InRange(new FileInfo(DbPath + "-wal").Length, 1, 6_000_000);
    }

    [Fact]
    public void AFileThatIsNoDatabaseIsKeptAsideAndANewOneStarts()
    {
        File.WriteAllText(DbPath, "these are not the scores you are looking for, and not SQLite either");
        var warnings = new List<string>();

        // The block closes the store before the files are examined and the database is opened
        // again.
        using (var store = LeaderboardStore.Open(DbPath, warnings.Add))
        {
            var me = store.EnsurePlayer("me");
            store.AddScore(me.Id, "Level 1", 10, DateTime.UtcNow);
        }

        string warning = Assert.Single(warnings);
        Assert.Contains(DbPath, warning);
        Assert.Contains("leaderboards.db.corrupt-1", warning);
        Assert.StartsWith("these are not", File.ReadAllText(DbPath + ".corrupt-1"));
        using var again = LeaderboardStore.Open(DbPath);
        // Finding the one score shows that the replacement is a working database on disk and was
        // not itself set aside on the second opening.
        Assert.Single(again.Load("Level 1", again.EnsurePlayer("x").Id, 10).Top);
    }

    /// <summary>
    /// Uses a separate process because a kill has to stop the writer without any cleanup. The child
    /// reports each score on a line of its output, so the last line read is the least that must be
    /// found in the file afterwards.
    /// </summary>
    [Fact]
    public void AWriterKilledMidWritesLeavesEveryCommittedScore()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Icewake.ScoreWriter.dll");
        Assert.True(File.Exists(writer), "the score writer was not built beside the tests: " + writer);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(DbPath);
        start.ArgumentList.Add("Level 1");
        using var child = Process.Start(start)!;
        long lastCommitted = 0;
        try
        {
            // Let it get well into its writing, then kill it (SIGKILL) between or inside commits.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Stops at 300 scores, at the deadline, or when the output ends because the child has
            // quit. In the last two cases the count check below fails and shows the child's error
            // output.
            while (lastCommitted < 300 && DateTime.UtcNow < deadline && child.StandardOutput.ReadLine() is { } line)
            {
                lastCommitted = long.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // In a finally block so that a line that fails to parse does not leave the child
            // running. The wait must come before ExitCode is read and the database is opened.
            child.Kill();
            child.WaitForExit();
        }
        Assert.True(lastCommitted >= 300, "the writer committed only " + lastCommitted + " scores: " + child.StandardError.ReadToEnd());
        // A zero exit code would mean that the writer finished by itself and the kill was never
        // put to the test.
        Assert.NotEqual(0, child.ExitCode);

        using var store = LeaderboardStore.Open(DbPath);
        // The limit of int.MaxValue lists the whole board, fastest first, so scores written as 1,
        // 2, 3 and so on come back in that same order.
        var scores = store.Load("Level 1", store.EnsurePlayer("me").Id, int.MaxValue).Top.Select(e => e.Score).ToList();
        // Every score it reported is there, in one unbroken run (one more may have been committed unreported).
        Assert.True(scores.Count >= lastCommitted, $"{scores.Count} scores survived of {lastCommitted} committed");
        // A lost score shows up as a shift: 1, 2, 4 would be compared with 1, 2, 3 and fail.
        Assert.Equal(Enumerable.Range(1, scores.Count).Select(i => (long)i), scores);
    }
}
