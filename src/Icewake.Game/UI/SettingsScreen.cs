using Icewake.Game.Audio;
using Icewake.Game.Progress;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.UI;

namespace Icewake.Game.UI;

/// <summary>
/// The settings over the pause menu or the main menu: music and effects loudness, full screen, the ghost of the
/// best run, the keys (press a slot, then the new key; a key another action has is refused with the reason),
/// and a progress reset that asks first. Everything is kept in the preference store as it changes.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>1 (the default) shows the ghost of the level's best run, 0 hides it.</summary>
    public const string GhostKey = "Ghost";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    [Authored] private Slider? musicSlider;
    [Authored] private Slider? effectsSlider;
    [Authored] private Text? fullScreenLabel;
    [Authored] private Text? ghostLabel;
    [Authored] private Text? message;
    [Authored] private GameObject? confirmPanel;
    [Authored] private FocusScope? scope;

    /// <summary>The labels of the key slots: action by action, two slots each.</summary>
    [Authored] private Text?[] bindingLabels = Array.Empty<Text?>();

    private int capturing = -1;

    public static bool GhostOn(Engine engine) => engine.Preferences.GetInt(GhostKey, 1) == 1;

    /// <summary>The slot waiting for a key, or −1.</summary>
    public int Capturing => capturing;

    public string Message => message?.Value ?? "";

    protected override void Awake()
    {
        if (musicSlider is not null) musicSlider.ValueChanged += v => AudioController.Instance.SetMusicVolume(v);
        if (effectsSlider is not null) effectsSlider.ValueChanged += v => AudioController.Instance.SetEffectsVolume(v);
    }

    protected override void OnEnable()
    {
        capturing = -1;
        if (scope is not null) scope.Suspended = false;
        confirmPanel?.SetActive(false);
        Say("");
        Refresh();
    }

    public void ToggleFullScreen()
    {
        Engine.FullScreen = !Engine.FullScreen;
        Refresh();
    }

    public void ToggleGhost()
    {
        Engine.Preferences.SetInt(GhostKey, GhostOn(Engine) ? 0 : 1);
        Refresh();
    }

    /// <summary>Waits for the key for slot <paramref name="slot"/> (action × 2 + slot); Escape leaves it as it was.</summary>
    public void Rebind(int slot)
    {
        if (slot < 0 || slot >= KeyBindings.Actions.Length * KeyBindings.Slots) return;
        capturing = slot;
        if (scope is not null) scope.Suspended = true;
        if (Label(slot) is { } label) label.Value = "...";
        Say("Press a key for " + KeyBindings.ActionName(KeyBindings.Actions[slot / KeyBindings.Slots]) + " (Esc keeps the old one)");
    }

    public void ResetKeys()
    {
        KeyBindings.ResetToDefaults(Engine.Preferences);
        Refresh();
        Say("The keys are back to the arrows and WASD");
    }

    public void AskResetProgress() => confirmPanel?.SetActive(true);

    public void CancelResetProgress() => confirmPanel?.SetActive(false);

    /// <summary>Forgets every open level, diamond, best time and ghost; the menu, if shown, starts again to show it.</summary>
    public void ConfirmResetProgress()
    {
        SavedData.ResetProgress();
        PersonalBests.Clear();
        GhostRuns.Clear(Engine.PersistentDataPath);
        confirmPanel?.SetActive(false);
        Say("Progress reset");
        if (Engine.Scenes.ActiveSceneBuildIndex == PauseMenu.MainMenuBuildIndex) Engine.Scenes.LoadScene(PauseMenu.MainMenuBuildIndex);
    }

    public void Close()
    {
        if (confirmPanel is { ActiveSelf: true }) CancelResetProgress();
        else GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (capturing < 0) return;
        foreach (var key in AllKeys)
        {
            if (key == Key.None || !Input.GetKeyDown(key)) continue;
            InputSystem.Of(Engine)?.UseKey(key);
            int slot = capturing;
            capturing = -1;
            if (scope is not null) scope.Suspended = false;
            if (key is Key.Escape or Key.GamepadB)
            {
                Say("");
            }
            else
            {
                var action = KeyBindings.Actions[slot / KeyBindings.Slots];
                Say(KeyBindings.TryBind(Engine.Preferences, action, slot % KeyBindings.Slots, key) ?? "");
            }
            Refresh();
            return;
        }
    }

    private void Refresh()
    {
        var audio = AudioController.Instance;
        if (musicSlider is not null) musicSlider.Value = audio.MusicVolume;
        if (effectsSlider is not null) effectsSlider.Value = audio.EffectsVolume;
        if (fullScreenLabel is not null) fullScreenLabel.Value = "Full screen: " + (Engine.FullScreen ? "On" : "Off");
        if (ghostLabel is not null) ghostLabel.Value = "Ghost: " + (GhostOn(Engine) ? "On" : "Off");
        for (int i = 0; i < bindingLabels.Length && i < KeyBindings.Actions.Length * KeyBindings.Slots; i++)
        {
            if (bindingLabels[i] is { } label && i != capturing)
                label.Value = KeyBindings.KeyName(KeyBindings.Get(Engine.Preferences, KeyBindings.Actions[i / KeyBindings.Slots], i % KeyBindings.Slots));
        }
    }

    private Text? Label(int slot) => slot < bindingLabels.Length ? bindingLabels[slot] : null;

    private void Say(string text)
    {
        if (message is not null) message.Value = text;
    }
}
