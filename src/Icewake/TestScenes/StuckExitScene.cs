using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.TestScenes;

/// <summary>
/// An object that holds up the process's exit for good once the game has ended, the way a stuck driver
/// thread would: shows that a window run still ends, with its own exit code, when its teardown hangs.
/// </summary>
internal static class StuckExitScene
{
    public static void Build(Engine engine, Scene scene) => engine.CreateObject("Stuck").AddComponent<Stuck>();

    private sealed class Stuck : Behaviour
    {
        protected override void Awake() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Thread.Sleep(Timeout.Infinite);
    }
}
