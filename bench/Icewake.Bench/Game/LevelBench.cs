using BenchmarkDotNet.Attributes;
using Icewake.Game;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Game.Ship;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Physics;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Bench.Game;

/// <summary>
/// A level of the real content, headless as the executable runs it (null renderer, silent audio, the layer
/// matrix, the scenes of the build list), with a scripted finger holding the joystick at full throttle.
/// One operation is one frame of play. Near the finish line the ship is put back to its start, so the level
/// never ends and every frame is one of sailing up the course; the ice trail starts afresh at each such jump,
/// so a long run measures the same steady state as a short one.
/// <para><see cref="Course"/> "heavy" is level 3 stretched to three times its length, with 300 rocks,
/// 20 ferries and a convoy of 10 followers: cost should follow what is on the screen, not the course.</para>
/// <para>With <see cref="DrawList"/> the world's and interface's draw lists are built each frame too, as in the
/// window (only the GPU's part is missing); without, as the headless executable runs.</para>
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelBench
{
    // The joystick of content/templates/level-ui.template.yaml on a 1080×1920 screen.
    private static readonly Vector2 JoystickCentre = new(890, 210);
    private const float JoystickRadius = 105;

    private Engine engine = null!;
    private Rigidbody2D ship = null!;
    private Vector2 start;
    private float restartAboveY;
    private int laps;

    [Params("level 1", "level 3", "heavy")]
    public string Course { get; set; } = "level 3";

    [Params(false, true)]
    public bool DrawList { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int buildIndex = Course == "level 1" ? 3 : 5;
        engine = CreateHeadlessGame(out var script, out var content);
        RenderSystem.Of(engine)!.BuildsFrames = DrawList;
        // Press on the joystick at frame 60 and push the knob to the top of its circle, held from then on.
        script.Add(new PointerEvent(60, PointerAction.Down, JoystickCentre.X, JoystickCentre.Y));
        for (int i = 1; i <= 8; i++)
        {
            script.Add(new PointerEvent(60 + i, PointerAction.Move, JoystickCentre.X, JoystickCentre.Y + JoystickRadius * i / 8f));
        }
        // A first visit's tutorial holds the ship; the bench plays a level already seen.
        engine.Preferences.SetInt(Icewake.Game.Tutorial.Tutorial.ShownKey(buildIndex), 1);
        engine.Scenes.LoadNow(buildIndex);
        engine.Tick(); // the level's start steps
        if (Course == "heavy") HeavyCourse.Build(engine, content);

        var player = PlayerController.Instance;
        ship = player.Body;
        start = ship.Position;
        restartAboveY = FinishLine.Instance.Transform.Position.Y - 4f;
        engine.RunFrames(120); // the throttle is up and the ship is under way
        if (ship.Position.Y < start.Y + 3) throw new InvalidOperationException($"the ship has not got under way: y {ship.Position.Y}");
        EnsureSailing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.MakeCurrent();
        EnsureSailing();
        Console.WriteLine($"// {Course}: {laps} laps, {engine.Time.FrameCount} frames");
        engine.Dispose();
    }

    [Benchmark(Description = "one frame at full throttle")]
    public void Frame()
    {
        engine.MakeCurrent();
        engine.Tick();
        if (ship.Position.Y > restartAboveY)
        {
            ship.Position = start;
            laps++;
        }
    }

    /// <summary>The figures mean something only while the level is still being played at speed, with the trail in bounds.</summary>
    private void EnsureSailing()
    {
        if (GameManager.State != GameState.Active) throw new InvalidOperationException("the level ended: " + GameManager.State);
        var player = PlayerController.Instance;
        if (player.CurrentSpeed < 0.9f * player.MaxSpeed) throw new InvalidOperationException($"the ship is not at full throttle: {player.CurrentSpeed}");
        foreach (var trail in engine.FindObjectsOfType<TrailController>())
        {
            int points = trail.GetComponent<SplineShape>()!.Spline.GetPointCount();
            if (points > trail.MaxPoints) throw new InvalidOperationException($"the ice trail has grown to {points} points");
        }
        if (Course == "heavy" && player.Followers.Count < HeavyCourse.Followers) throw new InvalidOperationException($"the convoy has {player.Followers.Count} ships");
    }

    private static Engine CreateHeadlessGame(out List<PointerEvent> script, out ContentLibrary content)
    {
        script = new List<PointerEvent>();
        var engine = new Engine();
        content = GameSetup.RegisterHeadless(engine, new ScriptedPointerSource(script));
        return engine;
    }
}
