/*
 * Plays each late level three times: with its planned route, with no input, and with an empty
 * route that holds full throttle. Only the first may end perfect, which shows that the level can
 * be mastered but not by accident. All three go through PlayOn, which sets the game state,
 * registers the finger, loads the scene, ticks to the end and gathers a RunResult. When a proof
 * folder is set, the planned run's input is also written out.
 */
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Platform.Input;
using Icewake.Platform.UI;
using Xunit.Abstractions;

namespace Icewake.Game.Tests.Playthrough;

/// <summary>
/// The levels of the last two worlds, each played on its own: a planned route perfects it, while a hand that
/// never touches the joystick and one that holds full throttle straight ahead do not.
/// </summary>
public class LateLevelRouteTests(ITestOutputHelper output) : GameTestBase
{
    /// <summary>
    /// One case per key in the route table, in level order, so a new route is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        foreach (int level in LateLevelRoutes.Routes.Keys.Order()) levels.Add(level);
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRoutePerfectsTheLevelAndNeitherIdleNorStraightAheadDoes(int level)
    {
        // The finger needs the engine, so it is made inside the callback and captured here; its
        // recorded events are read only after Play has returned.
        RouteFinger? finger = null;
        var planned = Play(level, engine => finger = new RouteFinger(engine, 30, LateLevelRoutes.Routes[level]));
        output.WriteLine($"level {level}: {planned}");
        Assert.True(planned.Perfect, $"level {level}, planned route: {planned}");
        // ICEWAKE_PROOF_DIR=content/proofs re-records the levels' proofs from their routes after a change.
        if (Environment.GetEnvironmentVariable("ICEWAKE_PROOF_DIR") is { Length: > 0 } proofs) WriteProof(proofs, level, planned, finger!.Recorded);

        // Each further run gets its own test base, disposed before the next one starts, because
        // the game state is static and shared.
        using (var idle = new Fresh())
        {
            var run = idle.Play(level, _ => new ScriptedPointerSource([]));
            output.WriteLine($"idle: {run}");
            Assert.False(run.Perfect, $"level {level} is perfected by a hand that never steers: {run}");
        }
        using (var straight = new Fresh())
        {
            var run = straight.Play(level, engine => new RouteFinger(engine, 30, []));
            output.WriteLine($"straight: {run}");
            Assert.False(run.Perfect, $"level {level} is perfected at full throttle straight ahead: {run}");
        }
    }

    private static void WriteProof(string folder, int level, RunResult run, IReadOnlyList<PointerEvent> events)
    {
        string file = Path.Combine(folder, $"level-{level:00}.input");
        // The block closes the recorder before the move. Writing to a temporary file means a
        // failure halfway leaves the previous proof in place.
        using (var recorder = new PointerRecorder(file + ".tmp"))
        {
            recorder.WriteComment("screen 1080x1920");
            recorder.WriteComment(FormattableString.Invariant($"proof of level {level}: {run.Seconds:0.00} s against par {run.Par}, every target rescued (its route in LateLevelRoutes)"));
            foreach (var e in events) recorder.Write(e);
        }
        File.Move(file + ".tmp", file, overwrite: true);
    }

    private RunResult Play(int level, Func<Platform.Core.Engine, Platform.Input.IPointerSource> finger) => PlayOn(Engine, level, finger);

    private static RunResult PlayOn(Platform.Core.Engine engine, int level, Func<Platform.Core.Engine, Platform.Input.IPointerSource> finger)
    {
        GameManager.CurrentLevel = level;
        GameManager.maxGameLevel = 50;
        SavedData.SetMaxLevel(level);
        // Input has to be registered before the scene loads and the first tick runs.
        GameSetup.RegisterHeadless(engine, finger(engine));
        engine.Scenes.LoadNow(level + 2);
        int frames = 0;
        // Gives up after 9000 frames, 150 seconds at 60 a second. The loop relies on the load
        // having taken State off GameOver, or it would end at frame zero.
        while (GameManager.State != GameState.GameOver && frames < 60 * 150)
        {
            engine.Tick();
            frames++;
        }
        string headline = engine.FindObject("Headline")?.GetComponent<Text>()?.Value ?? "(no end)";
        var stored = SavedData.GetData(level);
        var end = Icewake.Game.Ship.PlayerController.Instance.Transform.Position;
        // Perfect is read from the result screen: the run counts if an object of that name exists.
        return new RunResult(headline.Replace('\n', ' '), frames / 60f, GameManager.Instance.ParTime, stored.rescuedMOB, stored.rescuedSOS, stored.rescuedAnimals,
            engine.FindObject("Perfect") is not null, new Microsoft.Xna.Framework.Vector2(end.X, end.Y));
    }

    private sealed class Fresh : GameTestBase
    {
        public RunResult Play(int level, Func<Platform.Core.Engine, Platform.Input.IPointerSource> finger) => PlayOn(Engine, level, finger);
    }

    private readonly record struct RunResult(string Headline, float Seconds, int Par, bool Mob, bool Sos, bool Animals, bool Perfect, Microsoft.Xna.Framework.Vector2 End)
    {
        /// <summary>
        /// Used in the output and the failure messages. A 27.5 s run against par 30 shows margin
        /// 2.50; a negative margin means the run was over par.
        /// </summary>
        public override string ToString() =>
            $"{Headline}; {Seconds:0.00} s, par {Par} (margin {Par - Seconds:0.00}); people {Mob}, ships {Sos}, animals {Animals}; perfect {Perfect}; ship at ({End.X:0.0}, {End.Y:0.0})";
    }
}
