namespace Icewake.Leaderboard;

/// <summary>Every limit of the service, from the "Leaderboard" section of the configuration (or Leaderboard__X variables).</summary>
public sealed class LeaderboardOptions
{
    /// <summary>The game's content folder the runs are replayed on; empty: the one found above the server's files.</summary>
    public string ContentDir { get; set; } = "";

    /// <summary>Largest request body: a recording is a few kilobytes a minute of play.</summary>
    public long MaxRequestBytes { get; set; } = 2_000_000;

    public int MaxNameLength { get; set; } = 32;

    public int TopDefault { get; set; } = 10;

    public int TopMax { get; set; } = 100;

    public int NeighboursMax { get; set; } = 10;

    public int RegistrationsPerAddressPerHour { get; set; } = 20;

    public int SubmissionsPerPlayerPerMinute { get; set; } = 20;

    public int SubmissionsPerAddressPerMinute { get; set; } = 60;

    public int ReadsPerAddressPerMinute { get; set; } = 1200;

    /// <summary>How long a submission waits for the replay checker (one replay at a time per instance) before "busy".</summary>
    public double ReplayWaitSeconds { get; set; } = 20;
}
