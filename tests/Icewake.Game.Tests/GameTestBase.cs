using Icewake.Game.Progress;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;

namespace Icewake.Game.Tests;

/// <summary>A fresh engine with its own data folder, and the game's class-wide state put back to a new process's.</summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        Log = new Log();
        Log.AddSink(Captured);
        Engine = new Engine(log: Log);
        SavedData.Forget();
        GameStateReset.ToProgramStart();
    }

    protected Engine Engine { get; }

    protected Log Log { get; }

    protected CaptureLogSink Captured { get; } = new();

    protected string SavePath => Path.Combine(Engine.PersistentDataPath, "gamedata.dat");

    private readonly List<string> expectedErrors = new();

    /// <summary>Lets error lines containing <paramref name="part"/> pass; any other error line fails the test.</summary>
    protected void ExpectError(string part) => expectedErrors.Add(part);

    public virtual void Dispose()
    {
        SavedData.Forget();
        Engine.Dispose();
        GC.SuppressFinalize(this);
        var unexpected = Captured.Lines
            .Where(l => l.Level == LogLevel.Error && !expectedErrors.Any(e => l.Message.Contains(e, StringComparison.Ordinal)))
            .Select(l => l.Message).ToList();
        if (unexpected.Count > 0)
            throw new UnexpectedLogErrorException("the test logged errors it did not expect:\n" + string.Join("\n", unexpected));
    }
}

/// <summary>A test wrote error lines to the log that it did not declare with ExpectError.</summary>
public sealed class UnexpectedLogErrorException(string message) : Exception(message)
{
}
