/*
 * Gives the database tests one real PostgreSQL server to share. xUnit creates the cluster for the
 * collection defined at the end, awaits InitializeAsync before the collection's tests and
 * DisposeAsync after them. Start-up finds the programs, makes the folder, picks a port, then runs
 * initdb and pg_ctl through Run, which throws if a command fails. The port and connection strings
 * are of use only after that.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Icewake.Leaderboard.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for the tests: initdb in a temporary folder, started by pg_ctl on a free
/// loopback port (run as the postgres account when the tests run as root, which PostgreSQL refuses), stopped
/// and removed at the end. Local connections are trusted: nothing but this machine can reach it.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    /// <summary>
    /// Holds the data directory, the server log and the Unix socket, so deleting it removes them
    /// all.
    /// </summary>
    private string dir = "";
    private string bin = "";

    public int Port { get; private set; }

    public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Pooling=true;Timeout=10";

    public async Task InitializeAsync()
    {
        bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL's initdb and pg_ctl are not installed (apt-get install postgresql; .ci/run does this)");
        dir = Directory.CreateTempSubdirectory("icewake-pg-").FullName;
        bool root = Environment.UserName == "root";
        // Must precede initdb, which runs as postgres and has to write into a folder that root
        // created.
        if (root) Run("chown", ["postgres", dir], asPostgres: false);
        Port = FreePort();
        Run(Path.Combine(bin, "initdb"), ["-D", Path.Combine(dir, "data"), "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync"], root);
        // With -w, pg_ctl returns only once the server accepts connections, or fails after 30
        // seconds, so the database can be created right after. Switching fsync off trades
        // durability for speed, which suits data that is thrown away.
        Run(Path.Combine(bin, "pg_ctl"), ["-D", Path.Combine(dir, "data"), "-l", Path.Combine(dir, "log"), "-w", "-t", "30",
            "-o", $"-p {Port} -k {dir} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200", "start"], root);
        await CreateDatabaseAsync("icewake");
    }

    public async Task CreateDatabaseAsync(string name)
    {
        // Connects to "postgres", which initdb creates, because a new database has to be made from
        // an existing one.
        await using var conn = new NpgsqlConnection(ConnectionString("postgres"));
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", conn);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// An immediate stop skips the orderly shutdown, as the data is deleted next. The folder is
    /// removed even if the stop fails.
    /// </summary>
    public Task DisposeAsync()
    {
        try
        {
            Run(Path.Combine(bin, "pg_ctl"), ["-D", Path.Combine(dir, "data"), "-m", "immediate", "-w", "stop"], Environment.UserName == "root");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Looks for both programs on the PATH first, then under Debian's versioned folders, taking the
    /// last in ordinal order, so 16 wins over 15. Returns null when neither place has them.
    /// </summary>
    private static string? FindBin()
    {
        foreach (string d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl"))) return d;
        }
        if (!Directory.Exists("/usr/lib/postgresql")) return null;
        return Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault();
    }

    /// <summary>
    /// Binds to port 0 so that the system picks a free port, then lets go of it so that PostgreSQL
    /// can bind it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Runs a command to its end, through runuser when it must not run as root. Arguments go in a
    /// list, so paths need no shell quoting. A non-zero exit code throws with the command's output.
    /// </summary>
    private static void Run(string file, IReadOnlyList<string> args, bool asPostgres)
    {
        var start = new ProcessStartInfo(asPostgres ? "runuser" : file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/tmp" };
        if (asPostgres)
        {
            foreach (var a in new[] { "-u", "postgres", "--", file }) start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000)) p.Kill(true);
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {output}");
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
