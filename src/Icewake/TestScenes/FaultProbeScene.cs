using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.TestScenes;

/// <summary>An object whose update throws on frame 3: shows how a run reports a fault in the game's own code.</summary>
internal static class FaultProbeScene
{
    public static void Build(Engine engine, Scene scene) => engine.CreateObject("Faulty").AddComponent<Faulty>();

    private sealed class Faulty : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount == 3) throw new InvalidOperationException("the fault probe failed on purpose");
        }
    }
}
