namespace Icewake.Platform.Core;

/// <summary>Which kind of machine the game runs on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,

    /// <summary>Never detected here; an iPhone build sets it (the game has iPhone-only rules).</summary>
    IPhonePlayer,
}

public static class RuntimePlatforms
{
    public static RuntimePlatform Current =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
