using Icewake.Game;
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Services;
using Icewake.Platform.Timing;

namespace Icewake.Leaderboard.Tests;

/// <summary>A real finish of level 1, played headless with a thumb on the joystick, and the time it reported.</summary>
public sealed record FinishedRun(RunRecording Recording, long Milliseconds, string ContentVersion)
{
    private static readonly Lazy<FinishedRun> LevelOne = new(Play);

    public static FinishedRun Get() => LevelOne.Value;

    private static FinishedRun Play()
    {
        // Level 1's proof: the pointer script the level tooling recorded to show the level can be finished.
        string content = GameSetup.FindContentDir();
        var thumb = PointerScript.Load(Path.Combine(content, "proofs", "level-01.input"));
        var recorder = new RunRecorder(new FixedRateTimer());
        using var engine = new Engine(recorder);
        GameSetup.RegisterHeadless(engine, new ScriptedPointerSource(thumb));
        recorder.Attach(engine, InputSystem.Of(engine)!);
        RunRecording? run = null;
        var catcher = new ReportCatcher((_, _) => run = recorder.Current);
        engine.GameServices = catcher;
        // As the proofs are played: the tutorials seen, so the thumb drives from the first moment.
        engine.Preferences.SetInt(Icewake.Game.Tutorial.Tutorial.ShownKey(3), 1);
        GameManager.CurrentLevel = 1;
        engine.Scenes.LoadNow(3);
        for (int f = 0; f < 60 * 60 && catcher.Score is null; f++) engine.Tick();
        long ms = catcher.Score ?? throw new InvalidOperationException("level 1's proof did not finish the level");
        GameManager.CurrentLevel = 0;
        return new FinishedRun(run!, ms, Game.Progress.ContentVersion.Compute(content));
    }
}
