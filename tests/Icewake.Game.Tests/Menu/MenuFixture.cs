using Icewake.Game.Level;
using Icewake.Game.Menu;
using Icewake.Platform.Animation;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Game.Tests.Menu;

/// <summary>
/// A main menu built in code, as the scene would build it, for worlds of the given levels (ten a world unless a
/// test says otherwise), on a 1080×1920 screen, with input pushed in frame by frame.
/// </summary>
internal sealed class MenuFixture
{
    public static readonly Sprite OpenLook = Look("ui/level-button");
    public static readonly Sprite LockedLook = Look("ui/level-button-locked");
    public static readonly Sprite AllDiamondsLook = Look("ui/level-button-diamonds");
    public static readonly Sprite DiamondOn = Look("ui/diamond-on");
    public static readonly Sprite DiamondOff = Look("ui/diamond-off");

    private readonly LiveInput input = new();

    private readonly LevelData[][] worldLevels;

    public MenuFixture(Engine engine, params LevelData[][] worldLevels)
    {
        Engine = engine;
        this.worldLevels = worldLevels;
        engine.ScreenSize = new Point(1080, 1920);
        if (InputSystem.Of(engine) is { } existing) existing.Source = input;
        else engine.AddModule(new InputSystem(input));
        // The menu is scene 2, built by Build below; empty scenes stand for the others, so starting a level and
        // reloading the menu have somewhere to go.
        var scenes = new BuildList();
        for (int i = 0; i < 3 + 10 * worldLevels.Length; i++)
        {
            if (i == MainMenuController.MenuBuildIndex) scenes.Add("menu", (_, _) => Build());
            else scenes.Add("scene " + i, (_, _) => { });
        }
        engine.Scenes.BuildList = scenes;
        engine.Scenes.LoadNow(MainMenuController.MenuBuildIndex);
    }

    /// <summary>Builds the menu's objects; runs on every load of the menu scene.</summary>
    private void Build()
    {
        var engine = Engine;
        engine.BeginConstruction();
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Menu = engine.CreateObject("Menu").AddComponent<MainMenuController>();
        var worlds = new World[worldLevels.Length];
        var buttons = new List<GameObject?>();
        for (int w = 0; w < worldLevels.Length; w++)
        {
            var page = Element("World " + (w + 1), canvas);
            var data = new GameWorldData { title = "World " + (w + 1), levels = worldLevels[w] };
            worlds[w] = new World { world = page, data = data };
            for (int i = 0; i < 10; i++)
            {
                var button = Element((10 * w + i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), page);
                button.AddComponent<Image>().Sprite = OpenLook;
                button.AddComponent<Button>();
                Element("World End", button).SetActive(false);
                Element("Number", button).AddComponent<Text>();
                buttons.Add(button);
            }
        }
        Menu.worlds = worlds;
        Menu.levelSelectButtons = buttons.ToArray();
        Menu.levelSelectInactiveButton = LockedLook;
        Menu.levelSelectDiamondButton = AllDiamondsLook;
        Menu.diamondSprite = DiamondOn;
        Menu.diamondInactiveSprite = DiamondOff;
        Menu.selectedLevelEffect = Element("Selected", canvas);
        Menu.levelName = Element("Level Name", canvas).AddComponent<Text>();
        Menu.levelSOS = Element("SOS", canvas);
        Menu.levelMOB = Element("MOB", canvas);
        Menu.levelAnimal = Element("Animals", canvas);
        Menu.levelSOSDiamond = Element("SOS Diamond", Menu.levelSOS).AddComponent<Image>();
        Menu.levelMOBDiamond = Element("MOB Diamond", Menu.levelMOB).AddComponent<Image>();
        Menu.levelAnimalDiamond = Element("Animal Diamond", Menu.levelAnimal).AddComponent<Image>();
        Menu.levelTimeDiamond = Element("Time Diamond", canvas).AddComponent<Image>();
        Menu.topBarDiamondCount = Element("Count", canvas).AddComponent<Text>();
        Menu.topBarWorldName = Element("World Title", canvas).AddComponent<Text>();
        Menu.worldName = Element("Banner Title", canvas).AddComponent<Text>();
        Menu.worldNameDisplay = Element("Banner", canvas).AddComponent<Animator>();
        Menu.nextWorldArrow = Element("Next World", canvas);
        Menu.previousWorldArrow = Element("Previous World", canvas);
        Menu.cheatMode = Inactive(Element("Cheat Mode", canvas));
        Menu.resetButton = Inactive(Element("Reset", canvas));
        Menu.completeAllButton = Inactive(Element("Complete All", canvas));
        Menu.accessRhythm = Rhythm;
        engine.EndConstruction();
    }

    /// <summary>The rhythm the tests tap: quick, quick, pause, quick, either, quick, quick, pause.</summary>
    public static readonly GapRule[] Rhythm =
    [
        Quick, Quick, Pause, Quick, new() { timeOut = 1.5f, minimum = false }, Quick, Quick, Pause,
    ];

    public static GapRule Quick => new() { timeOut = 0.5f };

    public static GapRule Pause => new() { timeOut = 1.5f, minimum = true };

    public Engine Engine { get; }

    /// <summary>The menu of the scene loaded last.</summary>
    public MainMenuController Menu { get; private set; } = null!;

    public GameObject Button(int level) => Menu.levelSelectButtons[level - 1]!;

    public Sprite? LookOf(int level) => Button(level).GetComponent<Image>()!.Sprite;

    public RectTransform Page(int world) => Menu.worlds[world].world!.GetComponent<RectTransform>()!;

    /// <summary>A level of the given rescue counts.</summary>
    public static LevelData Level(int mob = 0, int sos = 0, int animals = 0, string title = "") =>
        new() { Title = title, mobRescues = mob, sosRescues = sos, animalRescues = animals };

    /// <summary>Ten levels, each with people overboard and ships in distress but no animals (30 diamonds).</summary>
    public static LevelData[] World(string prefix = "L") =>
        Enumerable.Range(1, 10).Select(i => Level(mob: 2, sos: 1, title: prefix + i)).ToArray();

    /// <summary>Runs one frame (the first one starts the menu).</summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        float until = Engine.Time.Time + seconds;
        while (Engine.Time.Time < until) Engine.Tick();
    }

    /// <summary>A tap in the next frame (down then, up in the frame after).</summary>
    public void Tap(float x = 540, float y = 960)
    {
        input.Push(PointerAction.Down, x, y);
        input.Push(PointerAction.Up, x, y);
    }

    public void Press(float x, float y) => input.Push(PointerAction.Down, x, y);

    public void Move(float x, float y) => input.Push(PointerAction.Move, x, y);

    public void Release(float x, float y) => input.Push(PointerAction.Up, x, y);

    public void Key(Key key) => input.Push(PointerAction.KeyDown, 0, 0, key);

    public void Scroll(float notches) => input.Push(PointerAction.Scroll, 0, notches);

    private GameObject Element(string name, GameObject parent)
    {
        var go = Engine.CreateObject(name, parent.Transform);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static GameObject Inactive(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    private static Sprite Look(string name) => new(name, new Texture("ui", 64, 64), new Rectangle(0, 0, 64, 64), new Vector2(0.5f), 1);

    /// <summary>Events pushed now take effect in the next frame.</summary>
    private sealed class LiveInput : IPointerSource
    {
        private readonly List<PointerEvent> queued = new();

        public void Push(PointerAction action, float x, float y, Key key = Platform.Input.Key.None) =>
            queued.Add(new PointerEvent(0, action, x, y, 0, key));

        public void Poll(int frame, List<PointerEvent> into)
        {
            foreach (var e in queued) into.Add(e with { Frame = frame });
            queued.Clear();
        }
    }
}
