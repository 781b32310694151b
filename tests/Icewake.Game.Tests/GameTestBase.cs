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

    public virtual void Dispose()
    {
        SavedData.Forget();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
