/*
 * Starts the web service and defines its HTTP routes. BuildAsync reads the configuration, finds
 * the game content, brings the schema up to date and registers the shared objects before Map
 * attaches the routes, so no request is served on an unprepared database. A submitted run passes
 * the rate limits, the token check and the duplicate check before RunJudge replays it, and only an
 * accepted one reaches BoardStore. A background sweeper removes old rate counters while the
 * service runs.
 */
using System.Globalization;
using System.Net;
using Icewake.Game;
using Icewake.Game.Progress;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Mvc;
using Npgsql;

namespace Icewake.Leaderboard;

public sealed record RegisterRequest(string? Name);

public sealed record RegisterResponse(long Player, string Token);

/// <summary>
/// The text fields are nullable because a client may leave them out; the submit route checks them
/// itself and answers with a reason.
/// </summary>
public sealed record SubmitRequest(long Player, Guid RunId, string? Board, long ScoreMs, string? ContentVersion, string? Recording);

/// <summary>
/// Reason is set on a refusal, Rank on an accepted run.
/// </summary>
public sealed record SubmitResponse(bool Accepted, string? Reason, int? Rank);

public sealed record BoardResponse(string Board, IReadOnlyList<BoardRow> Rows);

/// <summary>
/// The leaderboard service: players register for a token, send finished runs with their recordings, and read
/// the boards. It keeps nothing between requests (the database holds everything, rate windows too), so several
/// instances can serve one database.
/// </summary>
public static class LeaderboardServer
{
    /// <summary>
    /// A StartupProblem becomes one line on stderr and exit code 2; other exceptions pass through
    /// with their stack trace.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = await BuildAsync(args);
        }
        catch (StartupProblem e)
        {
            Console.Error.WriteLine("Icewake.Leaderboard: " + e.Message);
            return 2;
        }
        await app.RunAsync();
        return 0;
    }

    /// <summary>Builds the service and applies the schema; the caller starts it.</summary>
    public static async Task<WebApplication> BuildAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);
        // Runs before any setting is read, so a caller can still replace configuration, such as
        // the connection string, as well as services and logging.
        configure?.Invoke(builder);
        var options = builder.Configuration.GetSection("Leaderboard").Get<LeaderboardOptions>() ?? new LeaderboardOptions();
        string? connection = builder.Configuration.GetConnectionString("Leaderboard");
        if (string.IsNullOrWhiteSpace(connection))
            throw new StartupProblem("no database: set ConnectionStrings__Leaderboard (for example \"Host=127.0.0.1;Port=5432;Database=icewake;Username=icewake\"; a password belongs in PGPASSWORD or ~/.pgpass, not in files)");
        string contentDir;
        try
        {
            // An empty setting is passed as null, which leaves the search for the folder to
            // FindContentDir.
            contentDir = GameSetup.FindContentDir(string.IsNullOrEmpty(options.ContentDir) ? null : options.ContentDir);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new StartupProblem(e.Message + " (set Leaderboard__ContentDir)");
        }
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes);

        var db = new NpgsqlDataSourceBuilder(connection).Build();
        try
        {
            // Must finish before the service is returned, since the routes and the sweeper use
            // these tables. Both connection failures and SQL errors arrive as NpgsqlException and
            // become a StartupProblem.
            await Migrations.ApplyAsync(db);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            throw new StartupProblem($"the database cannot be reached or prepared: {e.Message}");
        }
        // The content version is computed once, here, so changed content is only picked up by a
        // restart. The judge must be a single instance: its semaphore is what keeps replays to one
        // at a time.
        var judge = new RunJudge(contentDir, ContentVersion.Compute(contentDir), TimeSpan.FromSeconds(options.ReplayWaitSeconds));
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(judge);
        builder.Services.AddSingleton<BoardStore>();
        builder.Services.AddHostedService<WindowSweeper>();
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Icewake.Leaderboard");
        log.LogInformation("checking runs on content {ContentVersion} from {ContentDir}", judge.ContentVersion, contentDir);
        Map(app, log);
        return app;
    }

    private static void Map(WebApplication app, ILogger log)
    {
        app.MapGet("/health", () => Results.Text("ok"));
        // Unlike /health, which answers without touching the database, this turns to 503 when the
        // database or its schema is not usable.
        app.MapGet("/ready", async (BoardStore store) =>
        {
            try
            {
                return await store.ReadyAsync() ? Results.Text("ready") : Results.Text("schema not applied", statusCode: 503);
            }
            catch (NpgsqlException)
            {
                return Results.Text("database unreachable", statusCode: 503);
            }
        });
        app.MapGet("/v1/version", (RunJudge judge) => Results.Json(new { contentVersion = judge.ContentVersion }));

        app.MapPost("/v1/players", async (RegisterRequest body, HttpContext http, BoardStore store, LeaderboardOptions o) =>
        {
            // Counted before the name is checked, so refused names use up the hourly allowance
            // too.
            if (await Limited(store, "register:" + Address(http), 3600, o.RegistrationsPerAddressPerHour) is { } limited) return limited;
            string name = (body.Name ?? "").Trim();
            if (name.Length == 0 || name.Length > o.MaxNameLength || name.Any(char.IsControl))
                return Results.BadRequest(new { reason = $"a name is 1 to {o.MaxNameLength} characters with no control characters" });
            // The plain token exists only in this response; the database gets its hash, so a lost
            // token cannot be read back.
            string token = Tokens.New();
            long id = await store.AddPlayerAsync(name, Tokens.Hash(token));
            log.LogInformation("player {Player} registered", id);
            return Results.Json(new RegisterResponse(id, token), statusCode: 201);
        });

        // The checks run from cheap to costly, with the replay last because runs have to queue for
        // it.
        app.MapPost("/v1/runs", async (SubmitRequest body, HttpContext http, BoardStore store, RunJudge judge, LeaderboardOptions o) =>
        {
            // Comes before the token check so that attempts with a wrong token are counted against
            // the address.
            if (await Limited(store, "submit-address:" + Address(http), 60, o.SubmissionsPerAddressPerMinute) is { } byAddress) return byAddress;
            if (Bearer(http) is not { } token) return Results.Json(new SubmitResponse(false, "no token (Authorization: Bearer ...)", null), statusCode: 401);
            var hash = await store.TokenHashAsync(body.Player);
            // An unknown player and a wrong token get the same answer, so the response does not
            // tell which player ids exist.
            if (hash is null || !Tokens.Matches(token, hash))
            {
                log.LogWarning("run {RunId} for player {Player} refused: the token is not that player's", body.RunId, body.Player);
                return Results.Json(new SubmitResponse(false, "the token is not this player's", null), statusCode: 401);
            }
            // Counted only once the token has matched, so requests without it cannot use up the
            // player's allowance.
            if (await Limited(store, "submit-player:" + body.Player.ToString(CultureInfo.InvariantCulture), 60, o.SubmissionsPerPlayerPerMinute) is { } byPlayer) return byPlayer;
            if (body.Board is null || body.Recording is null || body.ContentVersion is null || body.RunId == Guid.Empty || body.ScoreMs < 0)
                return Results.BadRequest(new SubmitResponse(false, "a run needs runId, board, scoreMs, contentVersion and recording", null));
            // A client that lost the first response can send the run again and is told it was
            // accepted, without a second replay.
            if (await store.HasRunAsync(body.Player, body.RunId))
                return Results.Json(new SubmitResponse(true, null, await RankOf(store, body.Board, body.Player)));

            var verdict = await judge.JudgeAsync(body.Board, body.ScoreMs, body.ContentVersion, body.Recording, http.RequestAborted);
            // Null means no turn came within the configured wait, not a refusal; nothing was
            // stored, so the same run can be sent again.
            if (verdict is null)
            {
                http.Response.Headers.RetryAfter = "5";
                return Results.Json(new SubmitResponse(false, "the run checker is busy; send again later", null), statusCode: 503);
            }
            if (!verdict.Accepted)
            {
                log.LogInformation("run {RunId} of player {Player} on {Board} refused ({CpuMs:F1} ms replay CPU): {Reason}", body.RunId, body.Player, body.Board, verdict.CpuMs, verdict.Reason);
                return Results.Json(new SubmitResponse(false, verdict.Reason, null), statusCode: 422);
            }
            // The CPU time is rounded up for the integer column: 12.1 ms is stored as 13.
            // AddRunAsync ignores a copy of this run stored since the check above.
            await store.AddRunAsync(body.Player, body.RunId, body.Board, body.ScoreMs, body.ContentVersion, (int)Math.Ceiling(verdict.CpuMs));
            log.LogInformation("run {RunId} of player {Player} on {Board} accepted at {ScoreMs} ms ({CpuMs:F1} ms replay CPU)", body.RunId, body.Player, body.Board, body.ScoreMs, verdict.CpuMs);
            // The rank is that of the player's best time on the board, which a slower accepted run
            // leaves as it was.
            return Results.Json(new SubmitResponse(true, null, await RankOf(store, body.Board, body.Player)));
        });

        app.MapGet("/v1/boards/{board}", async (string board, [FromQuery] int? top, HttpContext http, BoardStore store, LeaderboardOptions o) =>
        {
            if (await Limited(store, "read:" + Address(http), 60, o.ReadsPerAddressPerMinute) is { } limited) return limited;
            // With the default options, no value gives 10 rows, 0 gives 1 and 500 gives 100.
            int count = Math.Clamp(top ?? o.TopDefault, 1, o.TopMax);
            return Results.Json(new BoardResponse(board, await store.TopAsync(board, count)));
        });

        app.MapGet("/v1/boards/{board}/around/{player:long}", async (string board, long player, [FromQuery] int? n, HttpContext http, BoardStore store, LeaderboardOptions o) =>
        {
            // Uses the same key as the board route, so both draw on one allowance per address.
            if (await Limited(store, "read:" + Address(http), 60, o.ReadsPerAddressPerMinute) is { } limited) return limited;
            int around = Math.Clamp(n ?? 2, 0, o.NeighboursMax);
            return Results.Json(new BoardResponse(board, await store.AroundAsync(board, player, around)));
        });
    }

    /// <summary>
    /// With 0 neighbours the list holds the player's own row or nothing, and nothing becomes a null
    /// rank.
    /// </summary>
    private static async Task<int?> RankOf(BoardStore store, string board, long player) =>
        (await store.AroundAsync(board, player, 0)).FirstOrDefault()?.Rank;

    /// <summary>
    /// Null means the request may go on; otherwise the caller must return the 429 result. The count
    /// includes the current request: with 20 allowed, the 20th passes and the 21st is refused.
    /// Refused requests are counted as well.
    /// </summary>
    private static async Task<IResult?> Limited(BoardStore store, string key, int windowSeconds, int allowed)
    {
        if (await store.HitAsync(key, windowSeconds) <= allowed) return null;
        return Results.Json(new { reason = "too many requests; wait a little" }, statusCode: 429);
    }

    /// <summary>
    /// Connections without a remote address share one counter.
    /// </summary>
    private static string Address(HttpContext http) => (http.Connection.RemoteIpAddress ?? IPAddress.None).ToString();

    private static string? Bearer(HttpContext http)
    {
        string? header = http.Request.Headers.Authorization;
        if (header is null || !header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        string token = header["Bearer ".Length..].Trim();
        // Tokens from Tokens.New are 43 characters (32 bytes in unpadded base64), so 200 leaves
        // ample room while overlong input is dropped before any hashing or query.
        return token.Length is > 0 and <= 200 ? token : null;
    }

    /// <summary>Clears rate windows long past, once a minute.</summary>
    private sealed class WindowSweeper(BoardStore store, ILogger<WindowSweeper> log) : BackgroundService
    {
        protected override async Task ExecuteAsync(CancellationToken stop)
        {
            using var timer = new PeriodicTimer(TimeSpan.FromMinutes(1));
            // The first sweep comes a minute after start, and each is awaited before the next
            // tick, so sweeps do not overlap. Stopping the host cancels the wait and ends the
            // loop.
            while (await timer.WaitForNextTickAsync(stop))
            {
                // A database failure is logged and left for the next tick; uncaught, it would end
                // the sweeper.
                try
                {
                    await store.ForgetOldWindowsAsync();
                }
                catch (NpgsqlException e)
                {
                    log.LogWarning("old rate windows not cleared: {Problem}", e.Message);
                }
            }
        }
    }
}

/// <summary>Something the service cannot start without, said in one line.</summary>
public sealed class StartupProblem(string message) : Exception(message);
