using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Icewake.Game.Progress;
using Icewake.Platform.Core;
using Icewake.Platform.Services;
using Icewake.Platform.Storage;

namespace Icewake.Online;

/// <summary>
/// The online leaderboards in front of the local ones. Every finish is stored locally as before; a finish with
/// a recording is also written to the queue folder (one file per run, atomically, before the report returns) and
/// a background task sends the queue to the server when it answers, backing off while it does not. The board
/// screen shows the server's ranks when it has fetched them and this machine's otherwise, and says which. The
/// game's thread only writes the queue file and reads what the background task last fetched: it never waits on
/// the network.
/// </summary>
internal sealed class OnlineGameServices : IGameServices, IDisposable
{
    public const string QueueFolder = "online-queue";
    public const string PlayerFile = "online-player.json";
    public const string OnlineNote = "Online: fastest times of all players";
    public const string LoadingNote = "This machine: online times loading";
    public const string OfflineNote = "This machine only: server unreachable";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private static readonly TimeSpan Fresh = TimeSpan.FromMinutes(2);

    private readonly Engine engine;
    private readonly LocalGameServices local;
    private readonly Func<RunRecording?> currentRun;
    private readonly string dataDir;
    private readonly string contentDir;
    private readonly string playerName;
    private readonly HttpClient http;
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly ConcurrentDictionary<string, (BoardView View, DateTime At)> online = new();
    private readonly ConcurrentQueue<string> wanted = new();
    private readonly ConcurrentQueue<(bool Warning, string Text)> notes = new();
    private Task? worker;
    private string? version;
    private volatile bool reachable;
    private bool unrecordedSaid;

    public OnlineGameServices(Engine engine, LocalGameServices local, Func<RunRecording?> currentRun, Uri server, string dataDir, string contentDir,
        string playerName, HttpMessageHandler? handler = null)
    {
        this.engine = engine;
        this.local = local;
        this.currentRun = currentRun;
        this.dataDir = dataDir;
        this.contentDir = contentDir;
        this.playerName = string.IsNullOrWhiteSpace(playerName) ? "Player" : playerName.Trim();
        Server = server;
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri Server { get; }

    public string QueueDir => Path.Combine(dataDir, QueueFolder);

    /// <summary>Runs in the queue, waiting to be sent.</summary>
    public IReadOnlyList<string> Queued => Directory.Exists(QueueDir) ? Directory.GetFiles(QueueDir, "*.run").Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>Set by the background task: the server answered its last request.</summary>
    public bool Reachable => reachable;

    /// <summary>Waits at most this long between tries while the server does not answer.</summary>
    public TimeSpan LongestBackOff { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan FirstBackOff { get; init; } = TimeSpan.FromSeconds(2);

    public bool IsInitialized => local.IsInitialized;

    public async Task<bool> InitializeAsync()
    {
        bool ok = await local.InitializeAsync();
        if (ok) worker ??= Task.Run(() => WorkAsync(stop.Token));
        return ok;
    }

    public async Task ReportScoreAsync(long score, string leaderboard)
    {
        await local.ReportScoreAsync(score, leaderboard);
        SayNotes();
        if (!local.IsInitialized) return;
        var run = currentRun();
        if (run is null || run.Board != leaderboard)
        {
            if (!unrecordedSaid) engine.Log.Info($"{leaderboard}: this run was not recorded in full, so its time stays on this machine");
            unrecordedSaid = true;
            return;
        }
        var entry = new QueuedRun(Guid.NewGuid(), leaderboard, score, run.ToText());
        // The name sorts by time, so the queue goes out in the order it was played.
        string name = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture) + "-" + entry.RunId.ToString("N") + ".run";
        try
        {
            AtomicFile.WriteAllText(Path.Combine(QueueDir, name), JsonSerializer.Serialize(entry, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"{QueueDir}: the run on {leaderboard} cannot be queued for the leaderboard server ({e.Message})");
            return;
        }
        wake.Release();
    }

    public void ShowLeaderboards() => Show(null);

    public void ShowLeaderboard(string leaderboard) => Show(leaderboard);

    private void Show(string? leaderboard)
    {
        SayNotes();
        var store = local.Store;
        if (store is null || local.Player is null) return;
        var boards = leaderboard is null ? store.Boards() : [leaderboard];
        foreach (var b in boards) wanted.Enqueue(b);
        wake.Release();
        LeaderboardScreen.Open(engine, boards, Load, Note);
    }

    private BoardView Load(string board) =>
        online.TryGetValue(board, out var cached) && DateTime.UtcNow - cached.At < Fresh ? cached.View : local.Store!.Load(board, local.Player!.Id, LeaderboardScreen.RowsShown);

    private string Note(string board) =>
        online.TryGetValue(board, out var cached) && DateTime.UtcNow - cached.At < Fresh ? OnlineNote : reachable ? LoadingNote : OfflineNote;

    /// <summary>Lines the background task had to say, written on the game's thread.</summary>
    private void SayNotes()
    {
        while (notes.TryDequeue(out var n))
        {
            if (n.Warning) engine.Log.Warning(n.Text);
            else engine.Log.Info(n.Text);
        }
    }

    private async Task WorkAsync(CancellationToken cancel)
    {
        TimeSpan backOff = FirstBackOff;
        while (!cancel.IsCancellationRequested)
        {
            bool failed = false;
            try
            {
                var me = await PlayerAsync(cancel);
                // The content does not change under a running game: hash it once.
                version ??= await Task.Run(() => ContentVersion.Compute(contentDir), cancel);
                foreach (string file in Queued)
                {
                    await SendAsync(file, me, version, cancel);
                }
                while (wanted.TryDequeue(out string? board)) await FetchAsync(board, me, cancel);
                reachable = true;
                backOff = FirstBackOff;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException or ServerRefused && !cancel.IsCancellationRequested)
            {
                reachable = false;
                failed = true;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Sleep until something new is queued or asked for; after a failure, no sooner than the back-off.
            try
            {
                if (failed)
                {
                    await Task.Delay(backOff, cancel);
                    backOff = TimeSpan.FromTicks(Math.Min(backOff.Ticks * 2, LongestBackOff.Ticks));
                }
                else
                {
                    await wake.WaitAsync(cancel);
                }
                while (wake.CurrentCount > 0) await wake.WaitAsync(cancel);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private sealed class ServerRefused(string message) : Exception(message);

    private sealed record QueuedRun(Guid RunId, string Board, long ScoreMs, string Recording);

    private sealed record Registration(string Server, long Player, string Token, string Name);

    private sealed record SubmitReply(bool Accepted, string? Reason, int? Rank);

    private sealed record BoardReply(string Board, List<RowReply> Rows);

    private sealed record RowReply(int Rank, long Player, string Name, long ScoreMs);

    private string RegistrationPath => Path.Combine(dataDir, PlayerFile);

    /// <summary>This machine's player on this server: registered once, the token kept in the data folder only.</summary>
    private async Task<Registration> PlayerAsync(CancellationToken cancel)
    {
        if (File.Exists(RegistrationPath))
        {
            try
            {
                var saved = JsonSerializer.Deserialize<Registration>(BoundedFile.ReadAllText(RegistrationPath, 64_000), Json);
                if (saved is not null && saved.Server == Server.ToString()) return saved;
            }
            catch (JsonException)
            {
                notes.Enqueue((true, $"{RegistrationPath}: not a player registration; kept aside and registering again"));
                AtomicFile.MoveAside(RegistrationPath);
            }
        }
        var r = await http.PostAsJsonAsync("/v1/players", new { name = playerName[..Math.Min(32, playerName.Length)] }, Json, cancel);
        if (r.StatusCode != HttpStatusCode.Created) throw new ServerRefused($"registration answered {(int)r.StatusCode}");
        var reply = (await r.Content.ReadFromJsonAsync<Registration>(Json, cancel))!;
        var mine = reply with { Server = Server.ToString(), Name = playerName };
        AtomicFile.WriteAllText(RegistrationPath, JsonSerializer.Serialize(mine, Json));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(RegistrationPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return mine;
    }

    private async Task SendAsync(string file, Registration me, string version, CancellationToken cancel)
    {
        QueuedRun? run;
        try
        {
            run = JsonSerializer.Deserialize<QueuedRun>(BoundedFile.ReadAllText(file, 16_000_000), Json);
        }
        catch (JsonException)
        {
            run = null;
        }
        if (run is null)
        {
            notes.Enqueue((true, $"{file}: not a queued run; kept aside"));
            AtomicFile.MoveAside(file);
            return;
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/runs")
        {
            Content = JsonContent.Create(new { player = me.Player, runId = run.RunId, board = run.Board, scoreMs = run.ScoreMs, contentVersion = version, recording = run.Recording }),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", me.Token);
        using var r = await http.SendAsync(request, cancel);
        if (r.StatusCode is HttpStatusCode.OK or HttpStatusCode.UnprocessableEntity)
        {
            var reply = await r.Content.ReadFromJsonAsync<SubmitReply>(Json, cancel);
            if (reply?.Accepted == true)
            {
                notes.Enqueue((false, $"{run.Board}: {run.ScoreMs} ms is on the online board{(reply.Rank is { } rank ? $" at rank {rank}" : "")}"));
                wanted.Enqueue(run.Board);
                File.Delete(file);
            }
            else
            {
                // Final: the same run would be refused again. Kept for the player to look at.
                notes.Enqueue((true, $"{run.Board}: the leaderboard server refused the run of {run.ScoreMs} ms: {reply?.Reason}"));
                Directory.CreateDirectory(Path.Combine(QueueDir, "refused"));
                File.Move(file, Path.Combine(QueueDir, "refused", Path.GetFileName(file)), overwrite: true);
            }
            return;
        }
        if (r.StatusCode == HttpStatusCode.Unauthorized)
        {
            // The server does not know this token (a new database): register afresh next time round.
            File.Delete(RegistrationPath);
        }
        throw new ServerRefused($"the server answered {(int)r.StatusCode}");
    }

    private async Task FetchAsync(string board, Registration me, CancellationToken cancel)
    {
        string path = "/v1/boards/" + Uri.EscapeDataString(board);
        var top = (await http.GetFromJsonAsync<BoardReply>(path + "?top=" + LeaderboardScreen.RowsShown, Json, cancel))!;
        var around = (await http.GetFromJsonAsync<BoardReply>($"{path}/around/{me.Player}?n=0", Json, cancel))!;
        ScoreEntry Entry(RowReply r) => new(r.Rank, r.Rank, r.Player, r.Name, r.ScoreMs, DateTime.UtcNow);
        var rows = top.Rows.Select(Entry).ToList();
        var mine = around.Rows.FirstOrDefault(r => r.Player == me.Player) is { } m ? Entry(m) : null;
        // The player's own standing: marked best, and listed under the ten when it is lower.
        online[board] = (new BoardView(board, rows, mine, mine), DateTime.UtcNow);
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            worker?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        http.Dispose();
        SayNotes();
    }
}
