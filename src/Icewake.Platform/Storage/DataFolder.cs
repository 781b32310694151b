namespace Icewake.Platform.Storage;

/// <summary>Finds the per-user folder where saves, preferences and the log live.</summary>
public static class DataFolder
{
    /// <summary>Overrides the folder for a whole run (tests, CI, portable installs).</summary>
    public const string EnvironmentVariable = "ICEWAKE_DATA_DIR";

    public const string AppFolderName = "Icewake";

    /// <summary>
    /// The command-line folder if given, else the environment variable, else the platform's usual place:
    /// $XDG_DATA_HOME/Icewake (or ~/.local/share/Icewake) on Linux, the local application data folder elsewhere.
    /// </summary>
    public static string Resolve(string? commandLineOverride = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride);
        string? fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string baseDir = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }

    /// <summary>
    /// The per-user folder for things made again from content when lost (rendered sounds): $XDG_CACHE_HOME/Icewake
    /// (or ~/.cache/Icewake) on Linux, Icewake/Cache in the local application data folder elsewhere. Shared by every
    /// run, whatever its data folder, so test and headless runs with throwaway folders do not render again.
    /// </summary>
    public static string CacheRoot()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string baseDir = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(home, ".cache");
            return Path.Combine(baseDir, AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName, "Cache");
    }
}
