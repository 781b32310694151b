using System.Diagnostics;

namespace Icewake.Tests.Shared;

/// <summary>Files and folders that players' machines have and test folders do not: pipes, endless devices, folders that refuse renames.</summary>
internal static class OddFiles
{
    private static readonly Lazy<bool> CanMakeAppendOnly = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        string probe = Directory.CreateTempSubdirectory("icewake-probe").FullName;
        try
        {
            if (!Run("chattr", "+a", probe)) return false;
            Run("chattr", "-a", probe);
            return true;
        }
        finally
        {
            Directory.Delete(probe, recursive: true);
        }
    });

    /// <summary>Why a folder that refuses renames cannot be made here, or null when it can.</summary>
    public static string? AppendOnlyUnavailable => CanMakeAppendOnly.Value ? null : "needs chattr +a (Linux, root, ext4)";

    /// <summary>Files can be created in the folder and written, but none renamed or deleted, until disposed.</summary>
    public static IDisposable AppendOnly(string folder)
    {
        Assert.True(Run("chattr", "+a", folder), "chattr +a failed");
        return new Undo(() => Run("chattr", "-a", folder));
    }

    public static void MakeFifo(string path) => Assert.True(Run("mkfifo", path), "mkfifo failed");

    /// <summary>A process id that belonged to a process that has ended.</summary>
    public static int DeadProcessId()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A fact that needs a folder refusing renames; skipped where one cannot be made.</summary>
internal sealed class AppendOnlyFolderFactAttribute : FactAttribute
{
    public AppendOnlyFolderFactAttribute()
    {
        if (OddFiles.AppendOnlyUnavailable is { } why) Skip = why;
    }
}

/// <summary>A fact about pipes and devices, which only Unix-like systems have.</summary>
internal sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "pipes and devices as files are a Unix matter";
    }
}
