using Icewake.Platform.Services;

// Usage: Icewake.ScoreWriter DATABASE BOARD
// Adds scores 1, 2, 3, ... to BOARD as fast as it can and prints each one once it is committed, so the
// test that kills this process knows which scores must have survived.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Icewake.ScoreWriter DATABASE BOARD");
    return 2;
}
using var store = LeaderboardStore.Open(args[0]);
var player = store.EnsurePlayer("writer");
var output = Console.Out;
for (long score = 1; ; score++)
{
    store.AddScore(player.Id, args[1], score, DateTime.UtcNow);
    output.WriteLine(score);
    output.Flush();
}
