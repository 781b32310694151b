using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Icewake.Platform.Services;
using Icewake.Platform.UI;

namespace Icewake.Game.UI;

/// <summary>
/// The small menu over a level (where it pauses the game) and over the main menu (where its exit button quits):
/// sound and music switches, the information pages, the leaderboards, sharing, exit, and in levels a reload.
/// The menu button and Escape open and close it; a level that loses focus opens it.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const int MainMenuBuildIndex = 2;
    public const int FirstLevelBuildIndex = 3;
    public const string ShareMessage = "Join me in saving the Arctic! ";

    /// <summary>The picture of the music switch.</summary>
    public Image? musicButton;

    /// <summary>[0] music on, [1] music off.</summary>
    public Sprite?[] musicButtonSprites = new Sprite?[2];

    /// <summary>The picture of the sound switch.</summary>
    public Image? soundButton;

    /// <summary>[0] sound on, [1] sound off.</summary>
    public Sprite?[] soundButtonSprites = new Sprite?[2];

    /// <summary>The menu panel, hidden while the menu is closed.</summary>
    public GameObject? menu;

    public GameObject? reloadButton;

    /// <summary>Leaves the level, or quits from the main menu; its first child carries its label.</summary>
    public GameObject? exitButton;

    /// <summary>Opens the menu; shown exactly while the menu is closed.</summary>
    public GameObject? menuButton;

    /// <summary>The picture handed to the share sheet.</summary>
    public Texture? shareImage;

    /// <summary>The information pages, shown one at a time.</summary>
    public GameObject[] infoPages = Array.Empty<GameObject>();

    /// <summary>The menu's own buttons, hidden while a page is shown.</summary>
    public GameObject? menuBox;

    public bool infoOpen;

    public int currentInfoIndex;

    /// <summary>The settings screen, over the menu (or over the main menu from its gear).</summary>
    public GameObject? settings;

    /// <summary>The gear that opens the settings straight from the main menu; levels reach them through the menu.</summary>
    public GameObject? settingsButton;

    /// <summary>Where the game can be downloaded; added to the share text.</summary>
    public string appLink = "";

    private int BuildIndex => Engine.Scenes.ActiveSceneBuildIndex;

    private bool MenuShown => menu is not null && menu.ActiveSelf;

    public void MenuToggled()
    {
        if (BuildIndex >= FirstLevelBuildIndex + 1 && GameManager.State == GameState.GameOver) return;
        if (menu is null) return;
        menu.SetActive(!menu.ActiveSelf);
        menuButton?.SetActive(!menu.ActiveSelf);
        if (GameManager.State == GameState.Active) Time.TimeScale = menu.ActiveSelf ? 0 : 1;
        if (infoOpen) InfoToggled();
    }

    public void MusicToggled()
    {
        AudioController.ToggleMusic();
        SetButtonSprites();
    }

    public void SoundToggled()
    {
        AudioController.ToggleSound();
        SetButtonSprites();
    }

    public void InfoToggled()
    {
        if (!infoOpen)
        {
            if (infoPages.Length > 0) infoPages[0].SetActive(true);
            currentInfoIndex = 0;
        }
        else
        {
            foreach (var page in infoPages) page.SetActive(false);
        }
        infoOpen = !infoOpen;
        menuBox?.SetActive(!infoOpen);
    }

    public void NextInfoPage()
    {
        if (currentInfoIndex >= infoPages.Length - 1)
        {
            InfoToggled();
            return;
        }
        infoPages[currentInfoIndex].SetActive(false);
        currentInfoIndex++;
        infoPages[currentInfoIndex].SetActive(true);
    }

    public void ShowLeaderboard()
    {
        var services = Engine.GameServices;
        if (!services.IsInitialized)
        {
            // Signing in is all this press does; the next press shows the board.
            _ = services.InitializeAsync();
            return;
        }
        if (BuildIndex == MainMenuBuildIndex) services.ShowLeaderboards();
        else services.ShowLeaderboard("Level " + Math.Max(1, GameManager.CurrentLevel));
    }

    public void OpenSharing() => _ = Engine.ShareSheet.ShareAsync(shareImage, "share", ShareMessage + appLink, "");

    public void OpenSettings() => settings?.SetActive(true);

    public void ReloadLevel()
    {
        Time.TimeScale = 1;
        Engine.Scenes.LoadScene(BuildIndex);
    }

    public void OnExitButton()
    {
        AudioController.Instance.StopSnowEngine();
        Time.TimeScale = 1;
        if (BuildIndex == MainMenuBuildIndex) Engine.Quit();
        else Engine.Scenes.LoadScene(MainMenuBuildIndex);
    }

    protected override void Start()
    {
        SetButtonSprites();
        settingsButton?.SetActive(BuildIndex == MainMenuBuildIndex);
        if (BuildIndex != MainMenuBuildIndex) return;
        if (Engine.Platform == RuntimePlatform.IPhonePlayer) exitButton?.SetActive(false);
        reloadButton?.SetActive(false);
        if (exitButton is { } exit && exit.Transform.ChildCount > 0 && exit.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label)
        {
            label.Value = "EXIT";
        }
    }

    protected override void Update()
    {
        // Escape (a phone's back button) does what the menu button does, once a leaderboard over the menu is closed.
        bool back = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.GamepadStart) || (MenuShown && Input.GetKeyDown(Key.GamepadB));
        if (!back) return;
        // The settings take their own Escape (back, or leaving a key as it was).
        if (settings is { ActiveSelf: true }) return;
        if (Engine.FindObjectOfType<LeaderboardScreen>() is { } board) board.Close();
        else MenuToggled();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && BuildIndex >= FirstLevelBuildIndex && !MenuShown) MenuToggled();
    }

    private void SetButtonSprites()
    {
        var audio = AudioController.Instance;
        if (musicButton is not null) musicButton.Sprite = musicButtonSprites[audio.MusicOn ? 0 : 1];
        if (soundButton is not null) soundButton.Sprite = soundButtonSprites[audio.SoundOn ? 0 : 1];
    }
}
