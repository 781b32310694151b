/*
 * Exercises the leaderboard service over real HTTP on a loopback port, with a real PostgreSQL
 * behind it. xUnit makes a new instance for each test, so InitializeAsync starts a fresh service
 * and client before it and DisposeAsync ends them after it. The "icewake" database outlives the
 * tests, so they register players of their own and look for those players' rows instead of
 * counting the whole board. Register supplies the id and token that Submit needs, and Board reads
 * back what was stored. The migration and limit tests work in databases of their own.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Icewake.Platform.Input;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Icewake.Leaderboard.Tests;

/// <summary>
/// The name ties this class to the collection that owns the cluster. xUnit passes the running
/// cluster to the constructor, and classes in one collection do not run in parallel.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class LeaderboardServiceTests(PostgresCluster pg) : IAsyncLifetime
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    /// <summary>
    /// Null until InitializeAsync has started the service; DisposeAsync skips it while it is null.
    /// </summary>
    private WebApplication? app;
    private HttpClient http = new();

    /// <summary>
    /// Starts a service on the given database and returns it with a client aimed at it; the caller
    /// disposes both. Extra settings are passed on as command-line arguments. Port 0 lets the
    /// system choose a free port, so several services can run side by side.
    /// </summary>
    public static async Task<(WebApplication App, HttpClient Http)> StartAsync(string connection, params string[] settings)
    {
        var app = await LeaderboardServer.BuildAsync(["--urls", "http://127.0.0.1:0", "--ConnectionStrings:Leaderboard=" + connection, .. settings]);
        await app.StartAsync();
        // The chosen port is known only once the server has started, so this must come after
        // StartAsync.
        string url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, new HttpClient { BaseAddress = new Uri(url) });
    }

    public async Task InitializeAsync()
    {
        // Plays the level before the service is up; later calls return the cached run. The game's
        // state is class-wide, so this play must not overlap a replay made by the service.
        FinishedRun.Get();
        (app, http) = await StartAsync(pg.ConnectionString("icewake"));
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        if (app is not null) await app.DisposeAsync();
    }

    /// <summary>
    /// Creates a player and returns the id and token that Submit sends. Anything but 201 fails the
    /// calling test here.
    /// </summary>
    private async Task<(long Player, string Token)> Register(string name)
    {
        var r = await http.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        var body = (await r.Content.ReadFromJsonAsync<RegisterResponse>(Json))!;
        return (body.Player, body.Token);
    }

    /// <summary>
    /// Sends one run and returns the status with the body, without asserting, so that refusals can
    /// be examined too. Without a runId each call gets a new one and counts as a separate run; pass
    /// the same id to send a run again. The version defaults to that of the content the run was
    /// played on.
    /// </summary>
    private async Task<(HttpStatusCode Status, SubmitResponse Body)> Submit(long player, string token, long ms, string recording, Guid? runId = null, string? version = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/runs")
        {
            Content = JsonContent.Create(new SubmitRequest(player, runId ?? Guid.NewGuid(), "Level 1", ms, version ?? FinishedRun.Get().ContentVersion, recording)),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var r = await http.SendAsync(request);
        return (r.StatusCode, (await r.Content.ReadFromJsonAsync<SubmitResponse>(Json))!);
    }

    /// <summary>
    /// Reads the rows of a board. A status other than success throws, so an empty list means the
    /// service answered with no rows.
    /// </summary>
    private async Task<List<BoardRow>> Board(string path) =>
        (await http.GetFromJsonAsync<BoardResponse>(path, Json))!.Rows.ToList();

    [Fact]
    public async Task A_real_finish_is_ranked_and_changed_claims_are_refused_with_a_reason()
    {
        var run = FinishedRun.Get();
        string text = run.Recording.ToText();
        var (player, token) = await Register("Skipper");

        var ok = await Submit(player, token, run.Milliseconds, text);
        Assert.Equal(HttpStatusCode.OK, ok.Status);
        Assert.True(ok.Body.Accepted, ok.Body.Reason);
        Assert.NotNull(ok.Body.Rank);
        // Nothing is submitted between the two calls, so the rank given in the submit answer must
        // match the one on the board.
        var around = await Board($"/v1/boards/Level%201/around/{player}?n=1");
        Assert.Contains(around, r => r.Player == player && r.ScoreMs == run.Milliseconds && r.Rank == ok.Body.Rank);
        Assert.Contains(await Board("/v1/boards/Level%201?top=100"), r => r.Player == player && r.Name == "Skipper");

        // One millisecond faster than the replay.
        var faster = await Submit(player, token, run.Milliseconds - 1, text);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, faster.Status);
        // The reason names both times: if the replay makes 30000 ms, a claim of 29999 ms gives "in
        // 30000 ms, not the 29999 ms claimed".
        Assert.Contains($"in {run.Milliseconds} ms, not the {run.Milliseconds - 1} ms claimed", faster.Body.Reason);

        // The same time with the thumb's moves edited: the replay no longer makes it.
        var edited = run.Recording.Events.Select(e => e.Action == PointerAction.Move ? e with { Y = e.Y - 15 } : e).ToArray();
        // Rebuilds the recording's text: the header lines are kept, the "events" line, at which
        // TakeWhile stops, is put back, and the edited events follow. Only moves are shifted, by
        // 15; other pointer actions stay as recorded.
        string tampered = string.Join('\n', text.Split('\n').TakeWhile(l => l != "events").Append("events").Concat(edited.Select(e => PointerScript.Format(e)))) + "\n";
        var changed = await Submit(player, token, run.Milliseconds, tampered);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, changed.Status);
        Assert.False(changed.Body.Accepted);
        // Only the presence of a reason is checked, as its wording depends on how the edited
        // replay turns out.
        Assert.False(string.IsNullOrEmpty(changed.Body.Reason));

        // Garbage, and a recording from other content.
        Assert.Contains("cannot be read", (await Submit(player, token, run.Milliseconds, "icewake-run 1\nscene x\n")).Body.Reason);
        // Recording and time are the good ones here, so the content version alone causes the
        // refusal.
        Assert.Contains("content", (await Submit(player, token, run.Milliseconds, text, version: "c-0000")).Body.Reason);
    }

    [Fact]
    public async Task A_token_works_only_for_its_own_player()
    {
        var run = FinishedRun.Get();
        var (alice, aliceToken) = await Register("Alice");
        var (bob, _) = await Register("Bob");
        var asBob = await Submit(bob, aliceToken, run.Milliseconds, run.Recording.ToText());
        Assert.Equal(HttpStatusCode.Unauthorized, asBob.Status);
        // Bob has sent nothing else, so an empty list shows that the refused run left no row for
        // him.
        Assert.Empty(await Board($"/v1/boards/Level%201/around/{bob}"));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Submit(alice, aliceToken + "x", run.Milliseconds, run.Recording.ToText())).Status);
        // A player id that this test did not register gets the same 401 as a wrong token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Submit(987654, aliceToken, run.Milliseconds, run.Recording.ToText())).Status);

        // The database holds no token, only its hash.
        await using var conn = new NpgsqlConnection(pg.ConnectionString("icewake"));
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT token_hash FROM players WHERE id = $1", conn) { Parameters = { new() { Value = alice } } };
        var hash = (byte[])(await cmd.ExecuteScalarAsync())!;
        Assert.Equal(32, hash.Length);
        Assert.Equal(Tokens.Hash(aliceToken), hash);
    }

    [Fact]
    public async Task A_run_sent_twice_counts_once()
    {
        var run = FinishedRun.Get();
        var (player, token) = await Register("Twice");
        // One id for both submissions is what makes the second a repeat and not another run.
        var id = Guid.NewGuid();
        Assert.True((await Submit(player, token, run.Milliseconds, run.Recording.ToText(), id)).Body.Accepted);
        // The repeat is answered as accepted too, so a client that lost the first answer may send
        // again.
        Assert.True((await Submit(player, token, run.Milliseconds, run.Recording.ToText(), id)).Body.Accepted);
        await using var conn = new NpgsqlConnection(pg.ConnectionString("icewake"));
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT count(*) FROM runs WHERE player_id = $1", conn) { Parameters = { new() { Value = player } } };
        // PostgreSQL's count(*) is a bigint and arrives as a long, hence 1L.
        Assert.Equal(1L, await cmd.ExecuteScalarAsync());
    }

    /// <summary>
    /// The names hold SQL quotes, semicolons and an emoji built from several code points. Each must
    /// come back unchanged from both board queries.
    /// </summary>
    [Theory]
    [InlineData("Robert'); DROP TABLE players;--")]
    [InlineData("\"quoted\" ; SELECT 1")]
    [InlineData("Zoë 🐻‍❄️ O'Neil")]
    public async Task Names_are_stored_and_shown_verbatim(string name)
    {
        var run = FinishedRun.Get();
        var (player, token) = await Register(name);
        Assert.True((await Submit(player, token, run.Milliseconds, run.Recording.ToText())).Body.Accepted);
        // With n=0 the answer holds the player's own row and no neighbours, which is why
        // Assert.Single fits.
        var rows = await Board($"/v1/boards/Level%201/around/{player}?n=0");
        Assert.Equal(name, Assert.Single(rows).Name);
        Assert.Contains(await Board("/v1/boards/Level%201?top=100"), r => r.Name == name);
    }

    /// <summary>
    /// Covers an empty name, a blank one, one of 44 characters and one with a line break.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a name far longer than thirty-two characters")]
    [InlineData("line\nbreak")]
    public async Task Bad_names_are_refused(string name) =>
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsJsonAsync("/v1/players", new { name })).StatusCode);

    [Fact]
    public async Task Health_and_readiness_answer()
    {
        Assert.Equal("ok", await http.GetStringAsync("/health"));
        Assert.Equal("ready", await http.GetStringAsync("/ready"));
    }

    [Fact]
    public async Task Migrations_apply_once_however_often_and_however_many_start_together()
    {
        await pg.CreateDatabaseAsync("migrate_twice");
        await using var db = NpgsqlDataSource.Create(pg.ConnectionString("migrate_twice"));
        // Four runs start at once on an empty database, and each returns how many steps it
        // applied. The sum must equal the step count: with 3 steps, 3+0+0+0 is right, while
        // 3+3+0+0 would mean that steps ran twice.
        var together = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Migrations.ApplyAsync(db)));
        Assert.Equal(Migrations.Steps.Count, together.Sum());
        Assert.Equal(0, await Migrations.ApplyAsync(db));
        await using var cmd = db.CreateCommand("SELECT count(*) FROM schema_migrations");
        Assert.Equal((long)Migrations.Steps.Count, await cmd.ExecuteScalarAsync());
    }

    [Fact]
    public async Task Limits_hold_registrations_per_address_and_request_size()
    {
        await pg.CreateDatabaseAsync("limits");
        // This service has its own database and low limits, so registrations made by other tests
        // cannot use up the allowance.
        var (limited, client) = await StartAsync(pg.ConnectionString("limits"), "--Leaderboard:RegistrationsPerAddressPerHour=2", "--Leaderboard:MaxRequestBytes=4000");
        await using (limited)
        using (client)
        {
            var codes = new List<HttpStatusCode>();
            // The requests go one after another from the same loopback address: two fill the
            // allowance and the third gets 429.
            for (int i = 0; i < 3; i++) codes.Add((await client.PostAsJsonAsync("/v1/players", new { name = "p" + i })).StatusCode);
            Assert.Equal(new[] { HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests }, codes);
            // The recording alone is 10,000 characters against a limit of 4000 bytes. The request
            // carries no token, yet the answer is 413 and not 401, so size is judged first.
            var big = new SubmitRequest(1, Guid.NewGuid(), "Level 1", 1, "c", new string('x', 10_000));
            var r = await client.PostAsJsonAsync("/v1/runs", big);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        }
    }
}
