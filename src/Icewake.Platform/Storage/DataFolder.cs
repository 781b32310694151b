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
}
