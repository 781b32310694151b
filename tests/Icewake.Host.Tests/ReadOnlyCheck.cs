using System.Diagnostics;

namespace Icewake.Host.Tests;

/// <summary>
/// A read-only folder is read-only only for someone who is not root: as root the game runs as 'nobody'
/// (through runuser), otherwise as the current user.
/// </summary>
internal static class ReadOnlyCheck
{
    public const string OtherUser = "nobody";

    private static readonly Lazy<(string? User, string? Skip)> Answer = new(Find);

    public static string? User => Answer.Value.User;

    public static string? SkipReason => Answer.Value.Skip;

    private static (string?, string?) Find()
    {
        if (OperatingSystem.IsWindows()) return (null, "read-only folders are checked on Linux");
        if (Environment.UserName != "root") return (null, null);
        if (!File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser") && !File.Exists("/usr/bin/runuser"))
            return (null, "running as root without runuser: a read-only folder cannot be shown to a user who cannot write it");
        // The other user must be able to start the built game from where it lies.
        var info = new ProcessStartInfo("runuser", ["-u", OtherUser, "--", "test", "-r", HostProcess.Executable]) { UseShellExecute = false };
        using var p = Process.Start(info)!;
        p.WaitForExit(30_000);
        return p.ExitCode == 0 ? (OtherUser, null) : (null, $"user '{OtherUser}' cannot read {HostProcess.Executable}, so the game cannot be run as a user who cannot write");
    }
}

/// <summary>A test that needs a user who cannot write a read-only folder; skipped with the reason where there is none.</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute()
    {
        if (ReadOnlyCheck.SkipReason is { } reason) Skip = reason;
    }
}
