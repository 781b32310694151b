/*
 * Runs the game's online services against a live leaderboard service, from the report of a score
 * to the board on screen. Client builds an engine with local services wrapped by online ones; a
 * test initializes them, reports scores and polls with Within while the queue is delivered in the
 * background. The queue, the player file and the local database share one folder per test, so a
 * second client on that folder takes up what the first one left. Clients are taken down in the
 * order online, local, engine. The last test checks what the service itself writes to its log.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Icewake.Game;
using Icewake.Online;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using GameLogLevel = Icewake.Platform.Diagnostics.LogLevel;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Icewake.Leaderboard.Tests;

/// <summary>The game's online client against the real service: the queue, its delivery and the board's note.</summary>
[Collection(PostgresCollection.Name)]
public sealed class OnlineClientTests(PostgresCluster pg) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder. Dispose deletes it, so
    /// a test must first dispose the clients whose files lie in it.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("icewake-online-").FullName;
    private readonly CaptureLogSink log = new();

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Builds one game client on the shared data folder; the caller disposes all three parts. The
    /// run function supplies the recording that goes with a reported score, and may return null for
    /// a client that reports none.
    /// </summary>
    private (Engine Engine, LocalGameServices Local, OnlineGameServices Online) Client(Uri server, Func<Icewake.Game.Progress.RunRecording?> run)
    {
        var l = new Log();
        l.AddSink(log);
        var engine = new Engine(log: l);
        var local = new LocalGameServices(engine, Path.Combine(data, LocalGameServices.DatabaseFile), "Harbour Pilot");
        // The waits between delivery attempts are cut to 100 to 400 ms so that retries fit within
        // the tests' time limits.
        var online = new OnlineGameServices(engine, local, run, server, data, GameSetup.FindContentDir(), "Harbour Pilot")
        {
            FirstBackOff = TimeSpan.FromMilliseconds(100),
            LongestBackOff = TimeSpan.FromMilliseconds(400),
        };
        engine.GameServices = online;
        return (engine, local, online);
    }

    /// <summary>
    /// Polls every 50 ms until done returns true or the limit passes. The check after the loop
    /// counts a condition that came true during the last sleep. The function runs many times, on
    /// the caller's thread, so it must bear repeating.
    /// </summary>
    private static bool Within(TimeSpan limit, Func<bool> done)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            Thread.Sleep(50);
        }
        return done();
    }

    [Fact]
    public async Task Runs_queued_while_the_server_is_down_all_arrive_once_it_is_up_and_the_board_says_it_is_online()
    {
        var run = FinishedRun.Get();
        // No server: nothing listens on port 9.
        var (engine, local, offline) = Client(new Uri("http://127.0.0.1:9/"), () => run.Recording);
        // Initializing succeeds although no server answers: being offline is not a failure.
        Assert.True(await offline.InitializeAsync());
        var report = offline.ReportScoreAsync(run.Milliseconds, "Level 1");
        // The task is already complete when the call returns, so the game does not wait on the
        // network.
        Assert.True(report.IsCompleted);
        await offline.ReportScoreAsync(run.Milliseconds, "Level 1");
        // Both runs are on disk the moment the reports return.
        Assert.Equal(2, offline.Queued.Count);
        offline.ShowLeaderboard("Level 1");
        var screen = engine.FindObjectOfType<LeaderboardScreen>()!;
        Assert.Equal(OnlineGameServices.OfflineNote, screen.Note);
        // With no server the rows come from the local times, where both runs are kept although
        // their times are equal.
        Assert.Equal(2, screen.Rows.Count);
        // The online services go first because they wrap the local ones, and both were built on
        // the engine.
        offline.Dispose();
        local.Dispose();
        engine.Dispose();

        // The game starts again, now with the server up: the queue goes out by itself.
        var (app, http) = await LeaderboardServiceTests.StartAsync(pg.ConnectionString("icewake"));
        await using (app)
        using (http)
        {
            // Uses the same data folder, which is how the queued runs are found. It reports no
            // score itself, so it needs no recording.
            var (engine2, local2, online) = Client(http.BaseAddress!, () => null);
            Assert.True(await online.InitializeAsync());
            Assert.True(Within(TimeSpan.FromSeconds(20), () => online.Queued.Count == 0), "the queue was not sent");
            // The queue also empties when runs are refused; the missing folder shows that none was
            // set aside.
            Assert.False(Directory.Exists(Path.Combine(online.QueueDir, "refused")));
            // The player id is read from the file the client keeps, because the client registered
            // by itself.
            long player = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, OnlineGameServices.PlayerFile))).RootElement.GetProperty("player").GetInt64();
            var mine = await http.GetFromJsonAsync<BoardResponse>($"/v1/boards/Level%201/around/{player}?n=0");
            // Two runs were delivered, but the board gives the player a single row.
            Assert.Equal(("Harbour Pilot", run.Milliseconds), (Assert.Single(mine!.Rows).Name, mine.Rows[0].ScoreMs));

            // The board fetched after the delivery: the screen shows the server's ranks and says so.
            Assert.True(Within(TimeSpan.FromSeconds(10), () =>
            {
                // Each round opens the screen afresh, since the server's ranks arrive in the
                // background and an early opening may still show local times. It is then closed
                // and a frame is run before the next try.
                online.ShowLeaderboard("Level 1");
                var s = engine2.FindObjectOfType<LeaderboardScreen>();
                bool shown = s?.Note == OnlineGameServices.OnlineNote;
                s?.Close();
                engine2.Tick();
                return shown;
            }), "the board never showed online times");
            online.Dispose();
            local2.Dispose();
            engine2.Dispose();
        }
    }

    [Fact]
    public async Task A_run_the_server_refuses_is_set_aside_with_its_reason_and_the_rest_go_on()
    {
        var run = FinishedRun.Get();
        var (app, http) = await LeaderboardServiceTests.StartAsync(pg.ConnectionString("icewake"));
        await using (app)
        using (http)
        {
            var (engine, local, online) = Client(http.BaseAddress!, () => run.Recording);
            Assert.True(await online.InitializeAsync());
            // The run that will be refused is queued first, so the good one after it shows that a
            // refusal does not block the queue.
            await online.ReportScoreAsync(run.Milliseconds - 1, "Level 1");
            await online.ReportScoreAsync(run.Milliseconds, "Level 1");
            Assert.True(Within(TimeSpan.FromSeconds(20), () => online.Queued.Count == 0), "the queue was not worked through");
            // Exactly one file: the false claim was set aside and the good run was not.
            Assert.Single(Directory.GetFiles(Path.Combine(online.QueueDir, "refused"), "*.run"));
            // The client's lines are said on the game's thread, at its next call.
            online.ShowLeaderboard("Level 1");
            Assert.Contains(log.Lines, l => l.Level == GameLogLevel.Warning && l.Message.Contains($"refused the run of {run.Milliseconds - 1} ms", StringComparison.Ordinal));
            online.Dispose();
            local.Dispose();
            engine.Dispose();
        }
    }

    [Fact]
    public async Task The_service_log_holds_no_token_and_no_connection_string()
    {
        var run = FinishedRun.Get();
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The password is a marker to search the log for. The cluster uses trust authentication
        // and asks for none, so the connection still works.
        string connection = pg.ConnectionString("icewake") + ";Password=not-a-real-secret";
        // Trace lets the most detailed lines through to the collector, so the search covers more
        // than the usual output.
        var app = await LeaderboardServer.BuildAsync(["--urls", "http://127.0.0.1:0", "--ConnectionStrings:Leaderboard=" + connection, "--Logging:LogLevel:Default=Trace"],
            b => b.Logging.AddProvider(new Collect(lines)));
        await app.StartAsync();
        RegisterResponse reg;
        await using (app)
        {
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            reg = (await (await http.PostAsJsonAsync("/v1/players", new { name = "Quiet" })).Content.ReadFromJsonAsync<RegisterResponse>())!;
            var request = new HttpRequestMessage(HttpMethod.Post, "/v1/runs")
            {
                Content = JsonContent.Create(new SubmitRequest(reg.Player, Guid.NewGuid(), "Level 1", run.Milliseconds, run.ContentVersion, run.Recording.ToText())),
            };
            request.Headers.Authorization = new("Bearer", reg.Token);
            Assert.True((await http.SendAsync(request)).IsSuccessStatusCode);
        }
        // Shows that the collector did receive the service's lines; without it the two checks
        // below would also pass on an empty log. They run after the service is disposed, so lines
        // written at shutdown are searched too.
        Assert.Contains(lines, l => l.Contains("accepted", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("not-a-real-secret", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(reg.Token, StringComparison.Ordinal));
    }

    /// <summary>
    /// Gathers the service's log lines in a queue owned by the test. It is a concurrent queue
    /// because requests log from several threads.
    /// </summary>
    private sealed class Collect(System.Collections.Concurrent.ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string category) => new Sink(lines);

        /// <summary>
        /// Nothing to release: the test still reads the queue after the service has disposed its
        /// providers.
        /// </summary>
        public void Dispose()
        {
        }

        private sealed class Sink(System.Collections.Concurrent.ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel level) => true;

            /// <summary>
            /// Joins the exception's full text to the message, so a secret that appears only in an
            /// exception is found as well.
            /// </summary>
            public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
                lines.Enqueue(format(state, e) + (e?.ToString() ?? ""));
        }
    }
}
