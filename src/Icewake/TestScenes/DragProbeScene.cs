using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Icewake.TestScenes;

/// <summary>
/// A probe that follows the first touch across the world and logs each touch phase change, then quits
/// 30 frames after the finger lifts: a recorded drag and its replay must trace the same path.
/// </summary>
internal static class DragProbeScene
{
    public static void Build(Engine engine, Scene scene)
    {
        var camera = engine.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var probe = engine.CreateObject("Probe");
        probe.AddComponent<Follower>();
        var dot = probe.AddComponent<ParticleSystem>();
        dot.emissionRate = 0;
        dot.burstCount = 1;
        dot.startSpeed = 0;
        dot.startLifetime = 1e6f;
        dot.startSize = 0.5f;
        dot.fadeOut = false;
        dot.simulationSpace = ParticleSimulationSpace.Local;
    }

    private sealed class Follower : Behaviour
    {
        private TouchPhase? lastPhase;
        private int framesSinceRelease = -1;

        protected override void Update()
        {
            if (Input.TouchCount > 0)
            {
                var touch = Input.GetTouch(0);
                if (touch.Phase != lastPhase) Log.Info($"touch {touch.Phase} at {touch.Position.X:0},{touch.Position.Y:0}");
                lastPhase = touch.Phase;
                var world = Camera.Main!.ScreenToWorldPoint(new Vector3(touch.Position, 10));
                Transform.Position = new Vector3(world.X, world.Y, 0);
                if (touch.Phase == TouchPhase.Ended) framesSinceRelease = 0;
            }
            else
            {
                lastPhase = null;
            }
            if (framesSinceRelease >= 0 && ++framesSinceRelease > 30) Engine.Quit();
            // A run that never gets its drag must still end (counted in frames, so a replay ends alike).
            if (Time.FrameCount > 500_000) Engine.Quit();
        }
    }
}
