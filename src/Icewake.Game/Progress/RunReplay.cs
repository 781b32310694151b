using Icewake.Game.Level;
using Icewake.Game.Ship;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Input;
using Icewake.Platform.Random;
using Icewake.Platform.Services;
using Icewake.Platform.Timing;

namespace Icewake.Game.Progress;

/// <summary>What a replay came to: the level's report (board and milliseconds) if it finished, and how far it ran.</summary>
public sealed record ReplayOutcome(string? Board, long? Milliseconds, int FramesRun, string? Problem)
{
    public bool Finished => Board is not null && Milliseconds is not null;
}

/// <summary>
/// Plays a recording again headless on a content folder, the way the level ran on the player's machine: the
/// clocks, fingers and generator set as they stood at the load, the recorded frame lengths, the recorded
/// events, and a services stand-in that catches the level's report. The game keeps class-wide state, so only
/// one replay may run at a time in a process (the caller serialises them).
/// </summary>
public static class RunReplay
{
    private static readonly Lock Gate = new();

    public static ReplayOutcome Run(RunRecording recording, string contentDir)
    {
        lock (Gate) return RunAlone(recording, contentDir);
    }

    private static ReplayOutcome RunAlone(RunRecording recording, string contentDir)
    {
        string scratch = Directory.CreateTempSubdirectory("icewake-replay-").FullName;
        var log = new Log();
        var timer = new RecordedTimer(recording.FrameSeconds);
        var engine = new Engine(timer, log) { PersistentDataPath = scratch, ScreenSize = recording.Screen };
        try
        {
            SavedData.Forget();
            GameManager.ResetClassWideState();
            PlayerController.CheatMode = false;
            UIController.ForgetInstance();
            var input = new InputSystem(new ScriptedPointerSource(recording.Events));
            GameSetup.Register(engine, contentDir, new HostModules { Input = input });
            GameSetup.AttachContent(engine, contentDir);
            if (recording.SceneIndex >= engine.Scenes.BuildList.Count)
                return new ReplayOutcome(null, null, 0, $"scene {recording.SceneIndex} is not in this content's build list");
            foreach (var (key, value) in recording.Preferences) engine.Preferences.SetInt(key, value);
            var report = new ReportCatcher();
            engine.GameServices = report;
            GameManager.CurrentLevel = recording.Level;
            engine.Time.Restore(recording.Clock);
            input.Restore(recording.Input);
            engine.Scenes.LoadNow(recording.SceneIndex);
            // The generator is set after the load: the load's own seeding ran before the recorder saw the state.
            GameRandom.Restore(recording.Random);
            if (engine.FindObjectOfType<GameManager>() is null)
                return new ReplayOutcome(null, null, 0, $"scene {recording.SceneIndex} is not a level");
            int frames = 0;
            while (frames < recording.FrameSeconds.Count && report.Board is null && !engine.QuitRequested)
            {
                engine.Tick();
                frames++;
            }
            return report.Board is null
                ? new ReplayOutcome(null, null, frames, $"the replay did not finish the level in its {recording.FrameSeconds.Count} frames")
                : new ReplayOutcome(report.Board, report.Score, frames, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new ReplayOutcome(null, null, 0, "the replay failed: " + e.Message);
        }
        finally
        {
            engine.Dispose();
            SavedData.Forget();
            GameManager.ResetClassWideState();
            UIController.ForgetInstance();
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The recorded frame lengths, in order; past the end, nothing more passes.</summary>
    private sealed class RecordedTimer(IReadOnlyList<double> seconds) : IFrameTimer
    {
        private int next;

        public double NextFrameSeconds() => next < seconds.Count ? seconds[next++] : 0;
    }
}
