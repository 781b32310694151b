/*
 * Plays the settings screen with simulated key presses in a running game, and checks the
 * key-binding rules directly against a preference store. The screen tests begin with OpenSettings,
 * which installs a store backed by preferences.json, starts the menu and taps the gear; Keys then
 * sends one key at a time, and focus, messages and volumes are checked between the steps. Two of
 * them finish by opening the same file in a second store, so the values must have reached the disk
 * and not just memory. The key sequences depend on focus starting on Back, which OpenSettings
 * asserts.
 */
using Icewake.Game.Audio;
using Icewake.Game.Menu;
using Icewake.Game.Progress;
using Icewake.Game.Tests.Playthrough;
using Icewake.Game.UI;
using Icewake.Platform.Input;
using Icewake.Platform.Storage;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.UI;

/// <summary>The shipped settings screen, opened from the main menu's gear and worked with the keyboard.</summary>
public class SettingsScreenTests : GameTestBase
{
    /// <summary>The gear beside the pause button, on the 1080×1920 test screen.</summary>
    private static readonly Vector2 Gear = new(850, 1635);

    private string PreferencesPath => Path.Combine(Engine.PersistentDataPath, "preferences.json");

    private LevelRunner OpenSettings()
    {
        // The store goes in before the menu starts, so the game works with the very file that the
        // tests reopen later.
        Engine.Preferences = new PreferenceStore(PreferencesPath, Log);
        var run = new LevelRunner(Engine);
        // The tap is queued for frame 30 before the run starts; the condition below is never true,
        // so the run uses up its 40 frames and gets past the tap.
        run.Tap(30, Gear);
        run.Start(MainMenuController.MenuBuildIndex);
        run.RunUntil(() => false, 40);
        Assert.True(Screen.GameObject.ActiveInHierarchy, "the gear did not open the settings");
        Assert.Equal("Back", FocusScope.Current(Engine)?.FocusedName);
        return run;
    }

    private SettingsScreen Screen => Engine.FindObjectOfType<PauseMenu>()!.settings!.GetComponent<SettingsScreen>()!;

    /// <summary>
    /// Each key is queued for the coming frame and two frames are run, so one press is dealt with
    /// before the next is queued. Without that gap a repeated key, such as Tab five times, could
    /// not count as separate presses.
    /// </summary>
    private void Keys(LevelRunner run, params Key[] keys)
    {
        foreach (var key in keys)
        {
            run.Press(Engine.Time.FrameCount + 1, key);
            run.RunUntil(() => false, 2);
        }
    }

    [Fact]
    public void A_rebound_key_survives_a_restart_and_a_key_another_action_has_is_refused()
    {
        var run = OpenSettings();
        // From Back, Tab wraps to the music slider; four more reach the first key of "Steer left".
        Keys(run, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("Key 1", FocusScope.Current(Engine)?.FocusedName);
        Keys(run, Key.Enter);
        // Capturing is 0 while the first key of "Steer left" waits for its new key, and goes back
        // to -1 once J has been accepted.
        Assert.Equal(0, Screen.Capturing);
        Keys(run, Key.J);
        Assert.Equal(-1, Screen.Capturing);
        Assert.Equal("", Screen.Message);
        // Child 1 of the row holds the first key's label, which must show the new key at once.
        Assert.Equal("J", Engine.FindObject("Steer left")!.Transform.GetChild(1).GameObject.GetComponentInChildren<Text>()!.Value);

        // The first key of "Steer right": J is taken, and so is D; Escape then leaves the slot as it was.
        Keys(run, Key.Down, Key.Down, Key.Enter, Key.J);
        Assert.Equal("J is already used for Steer left", Screen.Message);
        // D belongs to the other slot of the same action, so the clash check must cover an
        // action's own second key as well.
        Keys(run, Key.Enter, Key.D);
        Assert.Equal("D is already used for Steer right", Screen.Message);
        Keys(run, Key.Enter, Key.Escape);
        Assert.Equal(Key.Right, KeyBindings.Get(Engine.Preferences, GameAction.SteerRight, 0));
        Assert.True(Screen.GameObject.ActiveInHierarchy, "Escape while waiting for a key must not close the settings");

        // With no key being waited for, the same Escape now closes the screen.
        Keys(run, Key.Escape);
        Assert.False(Screen.GameObject.ActiveInHierarchy);

        // A new launch reads the file.
        var again = new PreferenceStore(PreferencesPath, Log);
        Assert.Equal(Key.J, KeyBindings.Get(again, GameAction.SteerLeft, 0));
        // The second slot still has A, so rebinding the first slot left its neighbour alone.
        Assert.Equal(Key.A, KeyBindings.Get(again, GameAction.SteerLeft, 1));
        Assert.Equal(Key.Right, KeyBindings.Get(again, GameAction.SteerRight, 0));
    }

    /// <summary>
    /// A null refusal means that the binding succeeds. R shows the difference between slots: for
    /// Retry it is refused in slot 1 because slot 0 has it, but accepted in slot 0 itself.
    /// </summary>
    [Theory]
    [InlineData(GameAction.SteerLeft, 0, Key.Enter, "Enter is kept for the menus")]
    [InlineData(GameAction.Retry, 1, Key.GamepadA, "GamepadA is kept for the menus")]
    [InlineData(GameAction.ThrottleUp, 0, Key.S, "S is already used for Slower")]
    [InlineData(GameAction.Retry, 1, Key.R, "R is already used for Retry")]
    [InlineData(GameAction.Retry, 0, Key.R, null)]     // the key it already has
    [InlineData(GameAction.Retry, 1, Key.T, null)]
    public void Binding_refuses_menu_keys_and_keys_in_use(GameAction action, int slot, Key key, string? refusal)
    {
        var prefs = new PreferenceStore();
        Assert.Equal(refusal, KeyBindings.TryBind(prefs, action, slot, key));
        // A refused attempt must leave the default in place, while an accepted one must read back
        // as the new key.
        Assert.Equal(refusal is null ? key : KeyBindings.Default(action, slot), KeyBindings.Get(prefs, action, slot));

        KeyBindings.ResetToDefaults(prefs);
        Assert.Equal(KeyBindings.Default(action, slot), KeyBindings.Get(prefs, action, slot));
    }

    [Fact]
    public void The_sliders_set_the_volumes_and_the_switches_are_kept()
    {
        var run = OpenSettings();
        // Each Left takes 0.1 off full volume: two presses bring the music to 0.8, one brings the
        // effects to 0.9.
        Keys(run, Key.Tab, Key.Left, Key.Left, Key.Tab, Key.Left);
        Assert.Equal(0.8f, AudioController.Instance.MusicVolume, 3);
        Assert.Equal(0.9f, AudioController.Instance.EffectsVolume, 3);
        Keys(run, Key.Tab, Key.Enter, Key.Tab, Key.Enter);
        Assert.True(Engine.FullScreen);
        Assert.False(SettingsScreen.GhostOn(Engine));

        var again = new PreferenceStore(PreferencesPath, Log);
        // Volumes are stored as whole percentages, so 0.8 is kept as 80.
        Assert.Equal(80, again.GetInt(AudioController.MusicVolumeKey));
        Assert.Equal(90, again.GetInt(AudioController.EffectsVolumeKey));
        // The fallback passed here is 1, so a 0 can only come from a value that was really saved.
        Assert.Equal(0, again.GetInt(SettingsScreen.GhostKey, 1));
    }

    [Fact]
    public void Resetting_progress_asks_first_and_then_forgets_levels_bests_and_ghosts()
    {
        var run = OpenSettings();
        SavedData.SetMaxLevel(4);
        SavedData.SetData(2, new LevelCompletionData(true, true, true, true));
        PersonalBests.Submit(2, 12000);
        GhostRuns.Save(Engine.PersistentDataPath, 2, [new GhostPose(0, 1, 0)], Log);

        // The confirmation opens on No, so a stray Enter changes nothing.
        var reset = Engine.FindObject("Reset Progress")!.GetComponent<Button>()!;
        FocusScope.Current(Engine)!.Focus(reset);
        Keys(run, Key.Enter);
        Assert.Equal("No", FocusScope.Current(Engine)?.FocusedName);
        Keys(run, Key.Enter);
        Assert.Equal(4, SavedData.GetMaxLevel());

        // Focus is put back on the reset button; Enter asks again, Left moves off No, and the last
        // Enter confirms.
        FocusScope.Current(Engine)!.Focus(reset);
        Keys(run, Key.Enter, Key.Left, Key.Enter);
        // Forgotten progress means level 1 is the highest reached, not 0.
        Assert.Equal(1, SavedData.GetMaxLevel());
        Assert.False(SavedData.GetData(2).timeCompleted);
        Assert.Null(PersonalBests.Get(2));
        Assert.Null(GhostRuns.Load(Engine.PersistentDataPath, 2, Log));
    }
}
