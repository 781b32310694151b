namespace Icewake;

/// <summary>What the process's exit code tells a script that started the game.</summary>
public static class ExitCode
{
    public const int Done = 0;

    /// <summary>The game or its content failed (a broken scene file, a crash).</summary>
    public const int Failed = 1;

    /// <summary>The command line or one of the folders it names cannot be used; nothing was started.</summary>
    public const int BadCommandLine = 2;

    /// <summary>A window run found no display to open its window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>The shell's convention for a run ended by a signal: 128 + the signal number.</summary>
    public static int ForSignal(int signalNumber) => 128 + signalNumber;
}

/// <summary>A reason to stop the run before or while it starts, with the one line that says why.</summary>
public sealed class HostFailure(int exitCode, string message) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
