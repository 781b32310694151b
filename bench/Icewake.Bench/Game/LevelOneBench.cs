using BenchmarkDotNet.Attributes;
using Icewake.Game;
using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Platform.Audio;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Bench.Game;

/// <summary>
/// Level 1 of the real content, headless as the executable runs it (null renderer, silent audio, the layer
/// matrix, the scenes of the build list), with a scripted finger holding the joystick at full throttle.
/// One operation is one frame of play. Near the finish line the ship is put back to its start, so the
/// level never ends and every frame is one of sailing up the course.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelOneBench
{
    private const int LevelOneBuildIndex = 3;
    // The joystick of content/templates/level-ui.template.yaml on a 1080×1920 screen.
    private static readonly Vector2 JoystickCentre = new(890, 210);
    private const float JoystickRadius = 105;

    private Engine engine = null!;
    private Rigidbody2D ship = null!;
    private Vector2 start;
    private float restartAboveY;

    [GlobalSetup]
    public void Setup()
    {
        engine = CreateHeadlessGame(out var script);
        // Press on the joystick at frame 60 and push the knob to the top of its circle, held from then on.
        script.Add(new PointerEvent(60, PointerAction.Down, JoystickCentre.X, JoystickCentre.Y));
        for (int i = 1; i <= 8; i++)
        {
            script.Add(new PointerEvent(60 + i, PointerAction.Move, JoystickCentre.X, JoystickCentre.Y + JoystickRadius * i / 8f));
        }
        engine.Scenes.LoadNow(0);
        for (int i = 0; i < 600 && engine.Scenes.ActiveSceneBuildIndex != LevelOneBuildIndex; i++) engine.Tick();
        if (engine.Scenes.ActiveSceneBuildIndex != LevelOneBuildIndex) throw new InvalidOperationException("level 1 did not load");

        var player = PlayerController.Instance;
        ship = player.Body;
        start = ship.Position;
        restartAboveY = FinishLine.Instance.Transform.Position.Y - 4f;
        engine.RunFrames(120); // the throttle is up and the ship is under way
        EnsureSailing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.MakeCurrent();
        EnsureSailing();
        engine.Dispose();
    }

    [Benchmark(Description = "one frame of level 1 at full throttle")]
    public void Frame()
    {
        engine.MakeCurrent();
        engine.Tick();
        if (ship.Position.Y > restartAboveY) ship.Position = start;
    }

    /// <summary>The figures mean something only while the level is still being played at speed.</summary>
    private static void EnsureSailing()
    {
        if (GameManager.State != GameState.Active) throw new InvalidOperationException("the level ended: " + GameManager.State);
        var player = PlayerController.Instance;
        if (player.CurrentSpeed < 0.9f * player.MaxSpeed) throw new InvalidOperationException($"the ship is not at full throttle: {player.CurrentSpeed}");
    }

    private static Engine CreateHeadlessGame(out List<PointerEvent> script)
    {
        script = new List<PointerEvent>();
        var engine = new Engine();
        GameSetup.RegisterHeadless(engine, new ScriptedPointerSource(script));
        return engine;
    }

}
