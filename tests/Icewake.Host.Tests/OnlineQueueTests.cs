using System.Text.Json;
using Icewake.Game;
using Icewake.Game.Progress;
using Icewake.Online;
using Icewake.Platform.Services;

namespace Icewake.Host.Tests;

public class OnlineQueueTests
{
    /// <summary>Menu, play, then the thumb pushes the 540x960 joystick fully up and holds it.</summary>
    private const string LevelOneScript = """
        10 down 447.5 97.5
        12 up 447.5 97.5
        72 down 445 105
        73 move 445 111.5625
        74 move 445 118.125
        75 move 445 124.6875
        76 move 445 131.25
        77 move 445 137.8125
        78 move 445 144.375
        79 move 445 150.9375
        80 move 445 157.5
        """;

    [Fact]
    public void With_no_server_the_level_plays_through_and_a_killed_game_keeps_the_queued_run_intact()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp["level1.txt"], LevelOneScript);
        string data = tmp["data"];
        // A returning player: the menu's and level 1's tutorials were seen, and the recording carries that.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"MenuTutorial\":1,\"TutorialShown3\":1}");
        // Port 9 on loopback: nothing listens there, so every try is refused at once.
        using var game = HostProcess.Start(["--headless", "--scene", "2", "--input", tmp["level1.txt"], "--frames", "200000",
            "--data-dir", data, "--leaderboard-url", "http://127.0.0.1:9"], tmp.Path);
        string queue = Path.Combine(data, OnlineGameServices.QueueFolder);
        var deadline = DateTime.UtcNow.AddSeconds(40);
        while (DateTime.UtcNow < deadline && !(Directory.Exists(queue) && Directory.GetFiles(queue, "*.run").Length > 0)) Thread.Sleep(50);
        // Let the sender fail a few times (it backs off and tries again), then kill the game outright.
        Thread.Sleep(1500);
        game.Signal(9);
        game.Wait(TimeSpan.FromSeconds(10));

        string file = Assert.Single(Directory.GetFiles(queue, "*.run"));
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var root = json.RootElement;
        Assert.Equal("Level 1", root.GetProperty("board").GetString());
        long claimed = root.GetProperty("scoreMs").GetInt64();

        // The local board has the same finish: play went on as if there were no online board at all.
        using (var store = LeaderboardStore.Open(Path.Combine(data, LocalGameServices.DatabaseFile)))
        {
            Assert.Equal(claimed, Assert.Single(store.PendingUploads()).Score);
        }
        // And the queued recording is the run itself: replayed, it finishes in the time the game reported.
        var recording = RunRecording.Parse(root.GetProperty("recording").GetString()!);
        var replay = RunReplay.Run(recording, GameSetup.FindContentDir());
        Assert.Equal(("Level 1", claimed), (replay.Board, replay.Milliseconds));
    }

    [Theory]
    [InlineData("--leaderboard-url ftp://x", "needs an http:// or https:// address")]
    [InlineData("--leaderboard-url not-a-url", "needs an http:// or https:// address")]
    public void A_bad_server_address_is_one_line(string args, string problem)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args.Split(' ')));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}
