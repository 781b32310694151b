/*
 * Drives the local game services with a real engine and a database in a temporary folder, from
 * sign-in through reported scores to the leaderboard on screen. The constructor sends the engine's
 * log to a capturing sink, so a test can look for a warning. ShownRows reads the open screen's
 * object tree back as text, which means the tests check what a player would see and not what the
 * store returns. Dispose shuts the engine down before it deletes the folder.
 */
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Services;
using Icewake.Platform.UI;

namespace Icewake.Platform.Tests.Services;

public sealed class LocalGameServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("icewake-services-").FullName;
    private readonly CaptureLogSink log = new();
    private readonly Engine engine;

    public LocalGameServicesTests()
    {
        var l = new Log();
        l.AddSink(log);
        engine = new Engine(log: l);
    }

    private string DbPath => Path.Combine(dir, LocalGameServices.DatabaseFile);

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task NothingIsStoredOrShownBeforeSignInAndEverythingAfter()
    {
        using var services = new LocalGameServices(engine, DbPath, "Skipper");
        // Reported before sign-in, so it must be dropped. As the fastest time it would otherwise
        // head the list checked below.
        await services.ReportScoreAsync(1000, "Level 1");
        services.ShowLeaderboard("Level 1");
        Assert.False(services.IsInitialized);
        Assert.Null(engine.FindObjectOfType<LeaderboardScreen>());

        Assert.True(await services.InitializeAsync());
        await services.ReportScoreAsync(2500, "Level 1");
        await services.ReportScoreAsync(1999, "Level 1");
        services.ShowLeaderboard("Level 1");

        var rows = ShownRows();
        // The faster 1999 ms was reported last, so one row is both the best, marked in its name,
        // and the latest, marked by its colour.
        Assert.Equal(new[] { ("1.", "Skipper  BEST", "0:01.999"), ("2.", "Skipper", "0:02.500") }, rows.Select(r => (r.Rank, r.Name, r.Time)));
        Assert.Equal(new[] { true, false }, rows.Select(r => r.Highlighted));
    }

    [Theory]
    [InlineData("Robert'); DROP TABLE players;--")]
    [InlineData("\"Captain\" Nemo")]
    [InlineData("one;two;three")]
    public async Task APlayerNameIsShownAsItWasGiven(string name)
    {
        using var services = new LocalGameServices(engine, DbPath, name);
        await services.InitializeAsync();
        // 61,005 ms is one minute, one second and 5 ms, shown as 1:01.005.
        await services.ReportScoreAsync(61_005, "Level 4");
        services.ShowLeaderboard("Level 4");
        Assert.Equal((name + "  BEST", "1:01.005"), ShownRows().Select(r => (r.Name, r.Time)).Single());
    }

    [Fact]
    public async Task AllBoardsPageInTheirNumbersOrder()
    {
        using var services = new LocalGameServices(engine, DbPath, "Skipper");
        await services.InitializeAsync();
        foreach (string board in new[] { "Level 10", "Level 2", "Level 1" }) await services.ReportScoreAsync(5000, board);
        services.ShowLeaderboards();
        var screen = engine.FindObjectOfType<LeaderboardScreen>()!;
        var seen = new List<string?>();
        // Four steps over three boards, so the last one shows NextBoard wrapping round to the
        // first.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(screen.Board);
            screen.NextBoard();
        }
        Assert.Equal(new[] { "Level 1", "Level 2", "Level 10", "Level 1" }, seen);
        screen.Close();
        engine.Tick();
        Assert.Null(engine.FindObjectOfType<LeaderboardScreen>());
    }

    [Fact]
    public async Task ADatabaseThatCannotBeOpenedLeavesTheServicesSignedOutAndTheGameGoingOn()
    {
        Directory.CreateDirectory(DbPath); // a folder where the file should be
        using var services = new LocalGameServices(engine, DbPath, "Skipper");
        // Failure to open is reported as false and not as an exception, and the calls that follow
        // must pass quietly while signed out.
        Assert.False(await services.InitializeAsync());
        Assert.False(services.IsInitialized);
        await services.ReportScoreAsync(1, "Level 1");
        services.ShowLeaderboards();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(DbPath));
    }

    /// <summary>
    /// The cases cover zero, padding of the milliseconds, the last value before a full minute, and
    /// minutes of two digits. For example, 83,456 ms is 60,000 + 23,000 + 456, or 1:23.456.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.000")]
    [InlineData(7, "0:00.007")]
    [InlineData(59_999, "0:59.999")]
    [InlineData(83_456, "1:23.456")]
    [InlineData(600_000, "10:00.000")]
    public void TimesReadMinutesSecondsAndMilliseconds(long ms, string text) => Assert.Equal(text, LeaderboardScreen.FormatTime(ms));

    /// <summary>
    /// Fails if no leaderboard is open. Otherwise it returns the rows in child order, which is
    /// their order on the list, and calls a row highlighted when its image has exactly the colour
    /// for the latest score.
    /// </summary>
    private List<(string Rank, string Name, string Time, bool Highlighted)> ShownRows()
    {
        var screen = engine.FindObjectOfType<LeaderboardScreen>();
        Assert.NotNull(screen);
        var list = screen.Transform.Find("Panel/List")!;
        var rows = new List<(string, string, string, bool)>();
        for (int i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i);
            // Children without a Rank cell are not score rows and are passed over.
            if (row.Find("Rank") is null) continue;
            // Each cell holds its text in a child named after it, so "Rank" is read from
            // "Rank/Rank Text".
            string Cell(string name) => row.Find(name + "/" + name + " Text")!.GameObject.GetComponent<Text>()!.Value!;
            rows.Add((Cell("Rank"), Cell("Name"), Cell("Time"), row.GameObject.GetComponent<Image>()!.Color == LeaderboardScreen.LatestRowColor));
        }
        return rows;
    }
}
