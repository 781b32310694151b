/*
 * Plays level 1 once without a window to get a genuine recording and finish time, then has all
 * clients submit that same run with fresh run ids. The clients run as concurrent tasks that share
 * two latency lists and three outcome counters, summed up in the printout after the last task
 * ends. Bad arguments give exit code 2 before anything is played or sent.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Icewake.Game;
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Services;
using Icewake.Platform.Timing;

// Load on leaderboard servers (loopback only): N clients for S seconds, each registering once and then
// submitting a real level-1 finish and reading the board in turn, spread over the servers given.
// Usage: Icewake.Leaderboard.Load URL[,URL...] CLIENTS SECONDS
if (args.Length != 3) { Console.Error.WriteLine("usage: Icewake.Leaderboard.Load URL[,URL...] CLIENTS SECONDS"); return 2; }
// The closing slash matters: a relative path such as v1/runs replaces whatever follows the base
// address's last slash.
var urls = args[0].Split(',').Select(u => new Uri(u.TrimEnd('/') + "/")).ToArray();
if (urls.Any(u => u.Host is not ("127.0.0.1" or "localhost"))) { Console.Error.WriteLine("loopback servers only"); return 2; }
int clients = int.Parse(args[1]), seconds = int.Parse(args[2]);
if (clients is < 1 or > 200 || seconds is < 1 or > 600) { Console.Error.WriteLine("1-200 clients, 1-600 seconds"); return 2; }

var (recording, ms) = LevelOne();
string version = ContentVersion.Compute(GameSetup.FindContentDir());
Console.WriteLine($"run: Level 1 in {ms} ms, {recording.Length} characters of recording; content {version}");
var json = new JsonSerializerOptions(JsonSerializerDefaults.Web);
var submit = new List<double>();
var read = new List<double>();
int accepted = 0, refused = 0, failed = 0;
var end = DateTime.UtcNow.AddSeconds(seconds);
var total = Stopwatch.StartNew();
// Clients are dealt out in turn, so with 3 servers client 4 uses the second. Registration lies
// outside the try, so a failure there surfaces from WhenAll and ends the program without a
// summary.
await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
{
    using var http = new HttpClient { BaseAddress = urls[c % urls.Length], Timeout = TimeSpan.FromSeconds(60) };
    var reg = await (await http.PostAsJsonAsync("v1/players", new { name = $"load {c}" })).Content.ReadFromJsonAsync<JsonElement>(json);
    long player = reg.GetProperty("player").GetInt64();
    string token = reg.GetProperty("token").GetString()!;
    // The deadline is checked only between rounds, so the last round may overrun it; the rates
    // therefore divide by measured time, not the seconds asked for.
    while (DateTime.UtcNow < end)
    {
        var sw = Stopwatch.StartNew();
        // Built anew each round because HttpClient refuses to send the same request message twice.
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/runs")
        {
            Content = JsonContent.Create(new { player, runId = Guid.NewGuid(), board = "Level 1", scoreMs = ms, contentVersion = version, recording }),
        };
        request.Headers.Authorization = new("Bearer", token);
        try
        {
            using var r = await http.SendAsync(request);
            sw.Stop();
            // This lock guards the three counters as well as the list.
            lock (submit)
            {
                submit.Add(sw.Elapsed.TotalMilliseconds);
                if (r.IsSuccessStatusCode) accepted++; else if ((int)r.StatusCode == 422) refused++; else failed++;
            }
            sw.Restart();
            await http.GetStringAsync("v1/boards/Level%201?top=10");
            sw.Stop();
            lock (read) read.Add(sw.Elapsed.TotalMilliseconds);
        }
        catch (HttpRequestException)
        {
            // Covers both requests, as GetStringAsync also throws on a non-success status.
            lock (submit) failed++;
        }
    }
}));
total.Stop();
// Takes the sample at rank q of a sorted copy: of 200 samples, 0.99 picks index 198. The Min keeps
// q = 1 inside the list.
static double P(List<double> xs, double q) { if (xs.Count == 0) return 0; var s = xs.Order().ToList(); return s[Math.Min(s.Count - 1, (int)(q * s.Count))]; }
Console.WriteLine($"{clients} clients, {urls.Length} servers, {total.Elapsed.TotalSeconds:F1} s");
Console.WriteLine($"submissions: {submit.Count} ({submit.Count / total.Elapsed.TotalSeconds:F1}/s), accepted {accepted}, refused {refused}, other {failed}; latency p50 {P(submit, 0.5):F1} ms, p99 {P(submit, 0.99):F1} ms");
Console.WriteLine($"board reads: {read.Count} ({read.Count / total.Elapsed.TotalSeconds:F1}/s); latency p50 {P(read, 0.5):F1} ms, p99 {P(read, 0.99):F1} ms");
return 0;

static (string Recording, long Ms) LevelOne()
{
    var thumb = new List<PointerEvent> { new(40, PointerAction.Down, 890, 210) };
    for (int i = 1; i <= 8; i++) thumb.Add(new PointerEvent(40 + i, PointerAction.Move, 890, 210 + 105 * i / 8f));
    // The recorder is the engine's timer, so it must exist first and is attached to the engine
    // afterwards.
    var recorder = new RunRecorder(new FixedRateTimer());
    using var engine = new Engine(recorder);
    GameSetup.RegisterHeadless(engine, new ScriptedPointerSource(thumb));
    recorder.Attach(engine, InputSystem.Of(engine)!);
    string? recording = null;
    var catcher = new ReportCatcher((_, _) => recording = recorder.Current!.ToText());
    engine.GameServices = catcher;
    // Set before the load, since a first visit's tutorial would hold the ship.
    engine.Preferences.SetInt(Icewake.Game.Tutorial.Tutorial.ShownKey(3), 1);
    GameManager.CurrentLevel = 1;
    engine.Scenes.LoadNow(3);
    // Stops at the first reported score, or gives up after 3600 frames and throws below.
    for (int f = 0; f < 3600 && catcher.Score is null; f++) engine.Tick();
    return catcher.Score is { } ms ? (recording!, ms) : throw new InvalidOperationException("level 1 was not finished");
}
