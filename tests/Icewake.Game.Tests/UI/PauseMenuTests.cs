/*
 * Exercises a PauseMenu wired by hand in an otherwise empty scene: opening and closing, info
 * pages, leaderboards, sharing, the sound switches, reload and exit. Build loads a scene by index,
 * starts a GameManager unless the state is Setup, fills the menu's fields and ticks once. What the
 * engine should offer from the start, such as platform, preferences or services, is set before
 * Build. The tests then call the menu, press Escape or change the focus, and read active flags,
 * time scale and scene index. Scene 2 plays the main menu, and scenes from 3 on play levels.
 */
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.UI;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.Services;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.UI;

public class PauseMenuTests : GameTestBase
{
    /// <summary>
    /// The texture's name is what the sharing test expects as the file name, so the two change
    /// together.
    /// </summary>
    private static readonly Texture Picture = new("share", 4, 4, "share.png");
    /// <summary>
    /// One sprite for each switch position: 0 and 1 are music on and off, 2 and 3 sound on and off.
    /// They share a picture and differ by name and instance.
    /// </summary>
    private static readonly Sprite[] Sprites = Enumerable.Range(0, 4)
        .Select(i => new Sprite("ui/s" + i, Picture, new Rectangle(0, 0, 4, 4), new Vector2(0.5f), 100)).ToArray();

    private PauseMenu menu = null!;
    private GameObject panel = null!, menuButton = null!, box = null!, reload = null!, exit = null!;
    private GameObject[] pages = null!;
    /// <summary>
    /// Stays null when Build is asked for GameState.Setup, since no level is started then.
    /// </summary>
    private GameManager? manager;

    private readonly InputSystem input = new();

    /// <summary>
    /// The input system has to be a module of the engine for a key pressed on it to reach the menu
    /// in the next tick.
    /// </summary>
    public PauseMenuTests() => Engine.AddModule(input);

    /// <summary>A scene at <paramref name="buildIndex"/> with the menu, and a level in the given state.</summary>
    private PauseMenu Build(int buildIndex, GameState state = GameState.Active, int pageCount = 3)
    {
        // Eight scenes that build nothing make the indexes 0 to 7 valid; what the tests look at is
        // created below.
        var list = new BuildList();
        for (int i = 0; i < 8; i++) list.Add("Scene" + i, (_, _) => { });
        Engine.Scenes.BuildList = list;
        Engine.Scenes.LoadNow(buildIndex);
        if (state != GameState.Setup)
        {
            // The HUD exists before the manager's first tick, in which the level becomes active.
            _ = new HudFixture(Engine);
            manager = Engine.Spawn<GameManager>("Game");
            Engine.Tick(); // the level becomes active
            if (state == GameState.GameOver) manager.GameOver(false, "You hit a rock!");
        }

        // The menu is added before its fields are assigned, so the wiring is kept inside one
        // construction block. The tick after the block runs the start step, by which time the
        // references are in place.
        Engine.BeginConstruction();
        var root = Engine.CreateObject("Pause Menu");
        menuButton = Engine.CreateObject("Menu Button", root.Transform);
        panel = Engine.CreateObject("Menu", root.Transform);
        // The menu starts closed, and the first MenuToggled is therefore an opening.
        panel.SetActive(false);
        box = Engine.CreateObject("Box", panel.Transform);
        var music = Engine.CreateObject("Music", box.Transform).AddComponent<Image>();
        var sound = Engine.CreateObject("Sound", box.Transform).AddComponent<Image>();
        reload = Engine.CreateObject("Reload", box.Transform);
        exit = Engine.CreateObject("Exit", box.Transform);
        // The label must remain the first child of the exit button, because the label test reads
        // it through GetChild(0).
        Engine.CreateObject("Label", exit.Transform).AddComponent<Text>().Value = "MENU";
        pages = Enumerable.Range(0, pageCount).Select(i => Engine.CreateObject("Page " + i, panel.Transform)).ToArray();
        foreach (var page in pages) page.SetActive(false);
        menu = root.AddComponent<PauseMenu>();
        menu.musicButton = music;
        menu.musicButtonSprites = [Sprites[0], Sprites[1]];
        menu.soundButton = sound;
        menu.soundButtonSprites = [Sprites[2], Sprites[3]];
        menu.menu = panel;
        menu.reloadButton = reload;
        menu.exitButton = exit;
        menu.menuButton = menuButton;
        menu.shareImage = Picture;
        menu.infoPages = pages;
        menu.menuBox = box;
        menu.appLink = "https://icewake.example/get";
        Engine.EndConstruction();
        Engine.Tick(); // start step
        return menu;
    }

    [Theory]
    // scene, level state → after one press: menu shown, time scale; after a second press: time scale
    [InlineData(2, GameState.Setup, true, 1f, 1f)]
    [InlineData(3, GameState.Active, true, 0f, 1f)]
    [InlineData(4, GameState.Active, true, 0f, 1f)]
    [InlineData(3, GameState.GameOver, true, 0f, 0f)] // the first level still toggles over its result screen
    [InlineData(4, GameState.GameOver, false, 0f, 0f)]
    [InlineData(7, GameState.GameOver, false, 0f, 0f)]
    public void TheMenuButtonTogglesByScenesAndLevelState(int scene, GameState state, bool opens, float scaleOpen, float scaleAfter)
    {
        // In scene 4 with the level over, the press must do nothing: the panel stays shut, the
        // button stays visible and time stays at 0, where the end of the level put it.
        Build(scene, state);
        menu.MenuToggled();
        Assert.Equal(opens, panel.ActiveSelf);
        Assert.Equal(!opens, menuButton.ActiveSelf);
        Assert.Equal(scaleOpen, Engine.Time.TimeScale);

        // Closing gives time back only to a level still being played. Over the result screen of
        // scene 3 it must stay at 0.
        menu.MenuToggled();
        Assert.False(panel.ActiveSelf);
        Assert.True(menuButton.ActiveSelf);
        Assert.Equal(scaleAfter, Engine.Time.TimeScale);
    }

    [Fact]
    public void EscapeDoesWhatTheMenuButtonDoes()
    {
        Build(3);
        input.PressKey(Key.Escape);
        Engine.Tick();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0, Engine.Time.TimeScale);
        Engine.Tick(); // a press counts in one frame only
        Assert.True(panel.ActiveSelf);
        input.PressKey(Key.Escape);
        Engine.Tick();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, Engine.Time.TimeScale);
    }

    [Fact]
    public void EscapeClosesALeaderboardOverTheMenuBeforeTheMenu()
    {
        Build(3);
        menu.MenuToggled();
        // The loader throws if it is called, and the list of boards is empty, so the screen is
        // only there to be closed. The first Escape must reach it alone; one that also reached the
        // menu would hide the panel.
        var board = LeaderboardScreen.Open(Engine, [], _ => throw new InvalidOperationException("no board to load"));
        input.PressKey(Key.Escape);
        Engine.Tick();
        Assert.True(board.IsDestroyed);
        Assert.True(panel.ActiveSelf);
        input.PressKey(Key.Escape);
        Engine.Tick();
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    // scene, menu open before, focus → menu open after, time scale after
    [InlineData(3, false, false, true, 0f)]
    [InlineData(5, false, false, true, 0f)]
    [InlineData(3, true, false, true, 0f)]
    [InlineData(2, false, false, false, 1f)]
    [InlineData(3, false, true, false, 1f)]
    public void LosingFocusInALevelOpensTheMenu(int scene, bool openBefore, bool focus, bool openAfter, float scale)
    {
        // Scene 2 is built without a level, and there losing the focus must leave menu and time
        // alone.
        Build(scene, scene == 2 ? GameState.Setup : GameState.Active);
        // Losing the focus opens the menu and does not toggle it, so one that is already open has
        // to stay open with time at 0.
        if (openBefore) menu.MenuToggled();
        // The menu reacts within this call; no tick lies between it and the checks.
        Engine.NotifyApplicationFocus(focus);
        Assert.Equal(openAfter, panel.ActiveSelf);
        Assert.Equal(scale, Engine.Time.TimeScale);
    }

    [Fact]
    public void PagesShowOneAtATimeAndPagingPastTheLastBringsBackTheButtons()
    {
        Build(3);
        menu.MenuToggled();
        menu.InfoToggled();
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.ActiveSelf));
        // Pages and buttons take turns: the box with the buttons is hidden while a page shows.
        Assert.False(box.ActiveSelf);

        // Two steps lead from page 0 to page 2, the last of three. The third step below runs past
        // the end and closes the pages.
        menu.NextInfoPage();
        menu.NextInfoPage();
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.ActiveSelf));
        Assert.Equal(2, menu.currentInfoIndex);

        menu.NextInfoPage();
        Assert.All(pages, p => Assert.False(p.ActiveSelf));
        Assert.True(box.ActiveSelf);
        Assert.False(menu.infoOpen);

        // Leaves from the second page through the toggle instead of paging past the end, so the
        // return to page 0 is checked for this way out too.
        menu.InfoToggled();
        menu.NextInfoPage();
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.ActiveSelf));
        menu.InfoToggled();
        menu.InfoToggled();
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.ActiveSelf)); // reopening starts at the first page
    }

    [Fact]
    public void ClosingTheMenuClosesItsPages()
    {
        Build(3);
        menu.MenuToggled();
        menu.InfoToggled();
        // The menu is closed from the second page; the page and the hidden box must both be put
        // back, or the next opening would show no buttons.
        menu.NextInfoPage();
        menu.MenuToggled();
        Assert.False(menu.infoOpen);
        Assert.All(pages, p => Assert.False(p.ActiveSelf));
        Assert.True(box.ActiveSelf);
        Assert.Equal(1, Engine.Time.TimeScale);
    }

    [Theory]
    // scene, level number → the board shown on the second press
    [InlineData(3, 0, "Level 1")]
    [InlineData(7, 7, "Level 7")]
    [InlineData(2, 4, "*")]
    public void TheFirstLeaderboardPressOnlySignsIn(int scene, int level, string shown)
    {
        var services = new RecordingServices();
        Engine.GameServices = services;
        Build(scene, scene == 2 ? GameState.Setup : GameState.Active);
        // In scene 3 a level number of 0 must still lead to the board "Level 1". In scene 2 the
        // number 4 has no effect and the list of boards opens, recorded as "*".
        GameManager.CurrentLevel = level;

        menu.ShowLeaderboard();
        // InitializeAsync returns a finished task, so the outcome can be checked straight after
        // the press without a tick.
        Assert.Equal(1, services.SignIns);
        Assert.Empty(services.Shown);

        menu.ShowLeaderboard();
        Assert.Equal(1, services.SignIns);
        Assert.Equal(shown, Assert.Single(services.Shown));
    }

    [Theory]
    // scene, operation → scene after, quit asked
    [InlineData(4, "ReloadLevel", 4, false)]
    [InlineData(3, "OnExitButton", 2, false)]
    [InlineData(2, "OnExitButton", 2, true)]
    public void ReloadAndExitRestoreNormalSpeedFirst(int scene, string operation, int sceneAfter, bool quits)
    {
        Build(scene, scene == 2 ? GameState.Setup : GameState.Active);
        Engine.Time.TimeScale = 0; // paused, or the level already over
        // Gives the exit something to silence; otherwise the check on the engine sound would pass
        // without any stop.
        AudioController.Instance.StartSnowEngine();
        // The theory carries the operation as text, so renaming a method on PauseMenu still
        // compiles and fails only here, on a null.
        typeof(PauseMenu).GetMethod(operation)!.Invoke(menu, null);
        // Checked before the tick: the speed must be restored inside the call, not by the scene
        // that follows.
        Assert.Equal(1, Engine.Time.TimeScale);
        // After an exit the engine sound must be absent or stopped; a missing source counts as
        // silent. After a reload it may go on.
        Assert.False(AudioController.Instance.snowEngine?.IsPlaying == true && operation == "OnExitButton");
        Assert.Equal(quits, Engine.QuitRequested);
        // The scene is read after a tick. Exit from scene 2 asks to quit and stays there, while
        // from scene 3 it goes to scene 2.
        Engine.Tick();
        Assert.Equal(sceneAfter, Engine.Scenes.ActiveSceneBuildIndex);
    }

    [Theory]
    // scene, platform → reload shown, exit shown, exit label
    [InlineData(3, RuntimePlatform.LinuxPlayer, true, true, "MENU")]
    [InlineData(2, RuntimePlatform.LinuxPlayer, false, true, "EXIT")]
    [InlineData(2, RuntimePlatform.WindowsPlayer, false, true, "EXIT")]
    [InlineData(2, RuntimePlatform.IPhonePlayer, false, false, "EXIT")]
    [InlineData(3, RuntimePlatform.IPhonePlayer, true, true, "MENU")]
    public void TheMainMenuHasNoReloadAndItsExitQuits(int scene, RuntimePlatform platform, bool reloadShown, bool exitShown, string label)
    {
        // Set before Build, whose tick lets the menu decide which buttons to show. On the iPhone
        // the main menu hides its exit, yet the hidden label still reads EXIT.
        Engine.Platform = platform;
        Build(scene, scene == 2 ? GameState.Setup : GameState.Active);
        Assert.Equal(reloadShown, reload.ActiveSelf);
        Assert.Equal(exitShown, exit.ActiveSelf);
        Assert.Equal(label, exit.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void SwitchesFlipTheirPreferencesAndPictures()
    {
        // Only Music is stored. Sound has no entry and must count as on, which its picture below
        // and its flip to 0 both show.
        Engine.Preferences.SetInt("Music", 0);
        Build(3);
        Assert.Equal((Sprites[1], Sprites[2]), (menu.musicButton!.Sprite, menu.soundButton!.Sprite));

        menu.MusicToggled();
        menu.SoundToggled();
        Assert.Equal((1, 0), (Engine.Preferences.GetInt("Music"), Engine.Preferences.GetInt("Sound")));
        Assert.Equal((Sprites[0], Sprites[3]), (menu.musicButton.Sprite, menu.soundButton.Sprite));
        Assert.Equal((true, false), (AudioController.Instance.MusicOn, AudioController.Instance.SoundOn));
    }

    [Fact]
    public void SharingHandsOverThePictureNameMessageAndNoSubject()
    {
        var sheet = new RecordingShareSheet();
        Engine.ShareSheet = sheet;
        Build(3);
        menu.OpenSharing();
        // The message is a fixed sentence followed by the appLink given in Build, the file name is
        // the picture's own name, and the subject is empty.
        Assert.Equal((Picture, "share", "Join me in saving the Arctic! https://icewake.example/get", ""), Assert.Single(sheet.Shared));
    }

    /// <summary>
    /// Stands in for the online services and keeps what was asked of it. The first InitializeAsync
    /// turns IsInitialized on, so the menu can tell a first press from a second.
    /// </summary>
    private sealed class RecordingServices : IGameServices
    {
        public int SignIns { get; private set; }

        public List<string> Shown { get; } = new();

        public bool IsInitialized { get; private set; }

        public Task<bool> InitializeAsync()
        {
            SignIns++;
            IsInitialized = true;
            return Task.FromResult(true);
        }

        /// <summary>
        /// Scores are accepted and not recorded, since these tests are only about signing in and
        /// showing boards.
        /// </summary>
        public Task ReportScoreAsync(long score, string leaderboard) => Task.CompletedTask;

        public void ShowLeaderboards() => Shown.Add("*");

        public void ShowLeaderboard(string leaderboard) => Shown.Add(leaderboard);
    }

    private sealed class RecordingShareSheet : IShareSheet
    {
        /// <summary>
        /// The tuple keeps the order of ShareAsync's parameters: picture, file name, message,
        /// subject. The last three are all strings, so swapping them would go unnoticed by the
        /// compiler.
        /// </summary>
        public List<(Texture?, string, string, string)> Shared { get; } = new();

        public Task<bool> ShareAsync(Texture? picture, string fileName, string message, string subject)
        {
            Shared.Add((picture, fileName, message, subject));
            return Task.FromResult(true);
        }
    }
}
