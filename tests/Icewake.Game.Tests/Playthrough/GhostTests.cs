/*
 * Plays level 1 headless through LevelRunner to check how a finished run is stored as the ghost
 * and sailed again on the next one. KeysFromLoad feeds the same key script after each scene load,
 * so a retry repeats the first run step for step and recorded poses can be compared exactly. The
 * other tests write a ghost file first, one valid and the rest damaged, and look at what the level
 * or the loader makes of it.
 */
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;

namespace Icewake.Game.Tests.Playthrough;

public class GhostTests : GameTestBase
{
    /// <summary>The same keys, counted from each time level 1 loads: full ahead, a swerve left, a swerve right.</summary>
    private sealed class KeysFromLoad : IPointerSource
    {
        /// <summary>
        /// Frames are offsets from the load: with LoadFrame 200, Left is held at frame 300 and
        /// released at 350. Up has no release, so throttle stays on to the finish.
        /// </summary>
        private static readonly (int Frame, PointerAction Action, Key Key)[] Script =
        [
            (5, PointerAction.KeyHold, Key.Up),
            (100, PointerAction.KeyHold, Key.Left), (150, PointerAction.KeyRelease, Key.Left),
            (300, PointerAction.KeyHold, Key.D), (340, PointerAction.KeyRelease, Key.D),
        ];

        public int LoadFrame { get; set; }

        public void Poll(int frame, List<PointerEvent> into)
        {
            foreach (var (at, action, key) in Script)
            {
                // Exact equality fires each entry on one frame only. When a reload moves LoadFrame
                // on, the whole script becomes due again without any reset.
                if (LoadFrame + at == frame) into.Add(new PointerEvent(frame, action, 0, 0, 0, key));
            }
        }
    }

    private (LevelRunner Run, KeysFromLoad Keys) Level1()
    {
        GameManager.CurrentLevel = 1;
        var keys = new KeysFromLoad();
        var run = new LevelRunner(Engine, keys);
        // Subscribed before Start so that the first load sets LoadFrame too; the retry's load goes
        // through the same handler.
        Engine.Scenes.SceneLoaded += (_, _) => keys.LoadFrame = Engine.Time.FrameCount;
        run.Start(3);
        return (run, keys);
    }

    /// <summary>
    /// Looked up afresh on each use, because a retry loads the scene again and an earlier reference
    /// would belong to the old one.
    /// </summary>
    private GhostShip Ghost => Engine.FindObjectOfType<GhostShip>()!;

    [Fact]
    public void The_best_run_becomes_the_ghost_and_a_second_identical_run_sails_exactly_on_it()
    {
        var (run, _) = Level1();
        Assert.Null(Ghost.Ghost);
        Assert.True(run.RunUntil(() => GameManager.State == GameState.GameOver, 60 * 40), "the first run never finished");
        // Copied to an array so that the first run's poses outlast the reload.
        var recorded = Ghost.Run.ToArray();
        var stored = GhostRuns.Load(Engine.PersistentDataPath, 1, Log);
        Assert.NotNull(stored);
        Assert.Equal(recorded, stored);
        Assert.Contains(recorded, p => p.Rotation != 0); // the swerves are in it

        Keys(run, Key.R); // quick retry: the same keys again from the load
        var ghost = Ghost;
        Assert.True(run.RunUntil(() => GameManager.State == GameState.Active, 3));
        Assert.Equal(recorded, ghost.Ghost);
        var look = ghost.GetComponent<SpriteRenderer>()!;
        int steps = 0;
        while (GameManager.State != GameState.GameOver && steps < 60 * 40)
        {
            Engine.Tick();
            steps++;
            // Until the first pose is taken, the index below would be -1.
            if (ghost.Run.Count == 0) continue;
            // This run's own steps match the stored ones, and the ghost is drawn where the ship was at this step.
            int i = ghost.Run.Count - 1;
            Assert.Equal(recorded[i], ghost.Run[i]);
            Assert.Equal(recorded[i].X, ghost.Transform.Position.X);
            Assert.Equal(recorded[i].Y, ghost.Transform.Position.Y);
            Assert.Equal(recorded[i].Rotation, ghost.Transform.Rotation, 4);
            Assert.True(look.Enabled);
        }
        // Also catches a loop that stopped at the step limit, or a run that ended early with
        // matching poses.
        Assert.Equal(recorded.Length, ghost.Run.Count);
        // The same time is no new best: the ghost stays the first run's.
        Assert.Equal(recorded, GhostRuns.Load(Engine.PersistentDataPath, 1, Log));
    }

    private void Keys(LevelRunner run, Key key)
    {
        // The thumb comes off the keys first, so the next run starts from the same hands as the first.
        InputSystem.Of(Engine)!.CancelAll();
        InputSystem.Of(Engine)!.PressKey(key);
        int loads = 0;
        Engine.Scenes.SceneLoaded += (_, _) => loads++;
        // Loads are counted from this point, so the level's first load does not satisfy the wait.
        Assert.True(run.RunUntil(() => loads == 1, 5));
    }

    [Fact]
    public void The_ghost_switch_hides_the_ghost_but_the_run_is_still_taken_down()
    {
        // With a valid ghost on disk, the null Ghost below must come from the switch and not from
        // a missing file.
        GhostRuns.Save(Engine.PersistentDataPath, 1, [new GhostPose(0, 1, 0), new GhostPose(0, 2, 0)], Log);
        Engine.Preferences.SetInt(SettingsScreen.GhostKey, 0);
        var (run, _) = Level1();
        run.RunUntil(() => false, 30);
        Assert.Null(Ghost.Ghost);
        Assert.False(Ghost.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.NotEmpty(Ghost.Run);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'I', (byte)'W', (byte)'G', (byte)'1', 5, 0, 0, 0, 0, 0, 0, 0 })]   // says 5 steps, holds none
    public void A_damaged_ghost_is_kept_aside_and_the_level_has_none(byte[] bytes)
    {
        string path = GhostRuns.PathFor(Engine.PersistentDataPath, 1);
        // WriteAllBytes does not create folders, and no run has saved a ghost here yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Assert.Null(GhostRuns.Load(Engine.PersistentDataPath, 1, Log));
        Assert.Contains(Captured.Lines, l => l.Message.Contains("could not be read", StringComparison.Ordinal));
        Assert.False(File.Exists(path));
    }
}
