using System.Collections;
using System.Globalization;
using Icewake.Game.Audio;
using Icewake.Game.Level;
using Icewake.Game.Progress;
using Icewake.Game.Ship;
using Icewake.Platform.Animation;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;
using InputState = Icewake.Platform.Input.Input;

namespace Icewake.Game.Menu;

/// <summary>
/// The main menu: one world's page of level buttons at a time, the selected level's name and diamonds, the
/// world's totals, sliding between worlds by swipe, arrows, wheel or keys, and starting the selected level.
/// The menu's start is the one place a new world opens. The hidden developer mode lives in
/// MainMenuController.Developer.cs.
/// </summary>
public sealed partial class MainMenuController : Behaviour
{
    public const int MenuBuildIndex = 2;

    /// <summary>Where a page rests and how far its neighbours wait above or below, in interface units.</summary>
    private const float PageRestY = 1000f;
    private const float PageSpacing = 2000f;
    private const float SlideSeconds = 0.5f;
    private const float SwipeMaxSeconds = 2f;

    private static readonly WaitForSecondsRealtime SettleWait = new(0.5f);

    /// <summary>The selected level, 0-based (level number − 1); every start recomputes it.</summary>
    private static int selectedLevel;

    public World[] worlds = Array.Empty<World>();
    public GameObject?[] levelSelectButtons = Array.Empty<GameObject?>();
    public Sprite? levelSelectInactiveButton;
    public Sprite? levelSelectDiamondButton;
    public GameObject? selectedLevelEffect;
    public Text? levelName;
    public Text? levelBestTime;
    public Image? levelSOSDiamond;
    public Image? levelMOBDiamond;
    public Image? levelAnimalDiamond;
    public Image? levelTimeDiamond;
    public GameObject? levelSOS;
    public GameObject? levelMOB;
    public GameObject? levelAnimal;
    public Sprite? diamondSprite;
    public Sprite? diamondInactiveSprite;
    public Text? topBarDiamondCount;
    public Text? topBarWorldName;
    public Text? worldName;
    public Animator? worldNameDisplay;
    public GameObject? nextWorldArrow;
    public GameObject? previousWorldArrow;

    private int currentWorld;
    private int maxLevelAvailable;
    private bool worldTransitionAnimationInProgress;
    private bool swipeInProgress;
    private Vector2 swipeStart;
    private Vector2 currentSwipePos;
    private float swipeTimer;

    public static int SelectedLevel => selectedLevel;

    public int CurrentWorld => currentWorld;

    public int MaxLevelAvailable => maxLevelAvailable;

    public bool WorldTransitionInProgress => worldTransitionAnimationInProgress;

    protected override void Start()
    {
        SetMaxLevelValue();
        selectedLevel = Math.Max(GameManager.CurrentLevel - 1, 0);
        int shown = selectedLevel / 10;
        for (int w = 0; w < worlds.Length; w++) worlds[w].world?.SetActive(w == shown);
        MoveHighlightTo(Button(selectedLevel));
        currentWorld = shown;
        maxLevelAvailable = SavedData.GetMaxLevel();

        bool unlocked = false;
        if (maxLevelAvailable % 10 == 0 && maxLevelAvailable < GameManager.maxGameLevel)
        {
            int w = maxLevelAvailable / 10 - 1;
            if (w >= 0 && w < worlds.Length && GetWorldGainedDiamonds(w) >= Diamonds(w))
            {
                maxLevelAvailable++;
                SavedData.SetMaxLevel(maxLevelAvailable);
                unlocked = true;
            }
        }

        for (int j = 0; j < levelSelectButtons.Length; j++) SetButtonLook(j);

        SetLevelDisplayData();
        SetWorldTotalsDisplay();
        SetWorldTransitionArrows();
        if (unlocked) ShowWorldUnlockedMessage(maxLevelAvailable / 10);
        else ShowWorldName();

        PlayerController.CheatMode = false;
        StartDeveloperMode();
        _ = AudioController.Instance;
        Time.TimeScale = 1;
    }

    protected override void Update()
    {
        if (TapBegan() && !cheatCodeInputInProgress) StartCoroutine(CheatCodeInput());
        TrackSwipe();
        DesktopInput();
    }

    /// <summary>A level button was pressed: it becomes the selected level.</summary>
    public void LevelSelected(GameObject go)
    {
        selectedLevel = int.Parse(go.Name, NumberStyles.None, CultureInfo.InvariantCulture) - 1;
        MoveHighlightTo(go);
        selectedLevelEffect?.SetActive(true);
        SetLevelDisplayData();
    }

    /// <summary>The play button: starts the selected level, unless a world is still sliding into place.</summary>
    public void StartGame()
    {
        if (worldTransitionAnimationInProgress) return;
        GameManager.CurrentLevel = selectedLevel + 1;
        AudioController.Instance.PlaySFX(AudioController.Effect.PlayButton);
        Time.TimeScale = 1;
        Engine.Scenes.LoadScene(selectedLevel + 3);
    }

    public void MoveToNextWorld() => StartCoroutine(WorldTransition(+1));

    public void MoveToPreviousWorld() => StartCoroutine(WorldTransition(-1));

    /// <summary>The number of levels in the game, for the level controller's last-level test.</summary>
    private void SetMaxLevelValue()
    {
        int levels = 0;
        foreach (var w in worlds) levels += w.data?.Length ?? 0;
        GameManager.maxGameLevel = levels;
    }

    /// <summary>Diamonds earned in world <paramref name="world"/>, counting only the kinds each level has, never above its total.</summary>
    public int GetWorldGainedDiamonds(int world)
    {
        int sum = 0;
        for (int i = 0; i < 10; i++)
        {
            if (Definition(10 * world + i) is not { } level) continue;
            var flags = SavedData.GetData(10 * world + i + 1);
            if (level.sosRescues != 0 && flags.rescuedSOS) sum++;
            if (level.mobRescues != 0 && flags.rescuedMOB) sum++;
            if (level.animalRescues != 0 && flags.rescuedAnimals) sum++;
            if (flags.timeCompleted) sum++;
        }
        return Math.Min(sum, Diamonds(world));
    }

    /// <summary>
    /// A level is open when the saved maximum reaches it and its world lists it: a world lists only the levels
    /// that are built, so the menu never offers a scene the game does not have.
    /// </summary>
    public bool IsOpen(int index) => index < maxLevelAvailable && Definition(index) is not null;

    private void SetButtonLook(int j)
    {
        if (levelSelectButtons[j] is not { } go) return;
        var image = go.GetComponent<Image>();
        var button = go.GetComponent<Button>();
        if (IsOpen(j))
        {
            if (HasAllDiamonds(j) && image is not null) image.Sprite = levelSelectDiamondButton;
            if (j % 10 == 9 && go.Transform.ChildCount > 0) go.Transform.GetChild(0).GameObject.SetActive(true);
        }
        else
        {
            if (image is not null) image.Sprite = levelSelectInactiveButton;
            if (button is not null) button.Interactable = false;
            // The padlock says it all; the number would sit on top of it.
            if (go.GetComponentInChildren<Text>(includeInactive: true) is { } number) number.GameObject.SetActive(false);
        }
    }

    private bool HasAllDiamonds(int index)
    {
        var level = Definition(index)!;
        var flags = SavedData.GetData(index + 1);
        return (flags.rescuedSOS || level.sosRescues == 0)
            && (flags.rescuedMOB || level.mobRescues == 0)
            && (flags.rescuedAnimals || level.animalRescues == 0)
            && flags.timeCompleted;
    }

    private void SetLevelDisplayData()
    {
        var level = Definition(selectedLevel);
        var flags = SavedData.GetData(selectedLevel + 1);
        ShowDiamondRow(levelSOS, levelSOSDiamond, level?.sosRescues ?? 0, flags.rescuedSOS);
        ShowDiamondRow(levelMOB, levelMOBDiamond, level?.mobRescues ?? 0, flags.rescuedMOB);
        ShowDiamondRow(levelAnimal, levelAnimalDiamond, level?.animalRescues ?? 0, flags.rescuedAnimals);
        if (levelTimeDiamond is not null) levelTimeDiamond.Sprite = flags.timeCompleted ? diamondSprite : diamondInactiveSprite;
        if (levelName is not null) levelName.Value = level?.Title ?? "";
        if (levelBestTime is not null)
            levelBestTime.Value = PersonalBests.Get(selectedLevel + 1) is { } best ? "Best " + PersonalBests.Format(best) : "";
    }

    private void ShowDiamondRow(GameObject? row, Image? diamond, int targets, bool earned)
    {
        if (targets >= 1)
        {
            if (diamond is not null) diamond.Sprite = earned ? diamondSprite : diamondInactiveSprite;
            row?.SetActive(true);
        }
        else
        {
            row?.SetActive(false);
        }
    }

    private void SetWorldTotalsDisplay()
    {
        if (topBarDiamondCount is not null)
        {
            topBarDiamondCount.Value = GetWorldGainedDiamonds(currentWorld).ToString(CultureInfo.InvariantCulture) + "/"
                + Diamonds(currentWorld).ToString(CultureInfo.InvariantCulture);
        }
        if (topBarWorldName is not null) topBarWorldName.Value = Title(currentWorld);
    }

    private void SetWorldTransitionArrows()
    {
        previousWorldArrow?.SetActive(currentWorld > 0);
        nextWorldArrow?.SetActive(currentWorld < worlds.Length - 1);
    }

    private void ShowWorldName()
    {
        if (worldName is not null) worldName.Value = Title(currentWorld);
        worldNameDisplay?.SetTrigger("Show");
    }

    private void ShowWorldUnlockedMessage(int world)
    {
        if (worldName is not null) worldName.Value = Title(world) + " unlocked!";
        worldNameDisplay?.SetTrigger("Show");
    }

    /// <summary>
    /// Slides the shown page out and another in (+1: the next world, from above; −1 the previous one, from below;
    /// the keys may jump further), then settles.
    /// </summary>
    private IEnumerator WorldTransition(int change)
    {
        worldTransitionAnimationInProgress = true;
        nextWorldArrow?.SetActive(false);
        previousWorldArrow?.SetActive(false);
        int old = currentWorld;
        currentWorld += change;
        selectedLevelEffect?.SetActive(false);
        var outgoing = Page(old);
        var incoming = Page(currentWorld);
        incoming?.GameObject.SetActive(true);

        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / SlideSeconds, 0f, 1f);
            float eased = t * t;
            if (outgoing is not null) outgoing.AnchoredPosition = new Vector2(0, MathHelper.Lerp(PageRestY, PageRestY - PageSpacing * change, eased));
            if (incoming is not null) incoming.AnchoredPosition = new Vector2(0, MathHelper.Lerp(PageRestY + PageSpacing * change, PageRestY, eased));
            yield return null;
            if (elapsed >= SlideSeconds) break;
        }

        if (incoming is not null) incoming.AnchoredPosition = new Vector2(0, PageRestY);
        outgoing?.GameObject.SetActive(false);
        ShowWorldName();
        selectedLevelEffect?.SetActive(currentWorld == selectedLevel / 10);
        SetLevelDisplayData();
        SetWorldTotalsDisplay();
        SetWorldTransitionArrows();

        yield return SettleWait;
        worldTransitionAnimationInProgress = false;
    }

    private void TrackSwipe()
    {
        if (PointerHeld(out var pointer))
        {
            if (!swipeInProgress)
            {
                swipeStart = currentSwipePos = pointer;
                swipeTimer = 0f;
                swipeInProgress = true;
            }
            else
            {
                swipeTimer += Time.DeltaTime;
                if (swipeTimer > SwipeMaxSeconds) swipeInProgress = false;
                else currentSwipePos = pointer;
            }
            return;
        }

        if (!swipeInProgress) return;
        swipeInProgress = false;
        // A swipe that ends while a page is still sliding is dropped: two slides at once would tear the pages apart.
        if (worldTransitionAnimationInProgress) return;
        int change = JudgeSwipe(currentSwipePos - swipeStart, Engine.ScreenSize.Y);
        if (change > 0 && currentWorld < worlds.Length - 1) StartCoroutine(WorldTransition(+1));
        else if (change < 0 && currentWorld > 0) StartCoroutine(WorldTransition(-1));
    }

    /// <summary>
    /// +1 for a swipe down (the next world comes down from above), −1 for a swipe up, 0 for anything that is not
    /// clearly vertical or not longer than a tenth of the screen's height.
    /// </summary>
    public static int JudgeSwipe(Vector2 d, int screenHeight)
    {
        bool vertical = d.Y != 0 && (d.X == 0 || MathF.Abs(d.Y / d.X) > 1f);
        if (!vertical || d.Length() <= screenHeight / 10f) return 0;
        return d.Y < 0 ? +1 : -1;
    }

    /// <summary>The wheel and Page Up/Down slide between worlds like a swipe; arrow keys walk the open levels; Enter plays.</summary>
    private void DesktopInput()
    {
        // A panel over the menu (the pause menu, settings) has the keys; nothing may start a level under it.
        if (FocusScope.Current(Engine) is not null) return;
        float wheel = InputState.MouseScrollDelta;
        bool up = wheel > 0 || InputState.GetKeyDown(Key.PageUp);
        bool down = wheel < 0 || InputState.GetKeyDown(Key.PageDown);
        if (!worldTransitionAnimationInProgress)
        {
            // The next world sits above this one, as the course runs up the screen.
            if (up && !down && currentWorld < worlds.Length - 1) StartCoroutine(WorldTransition(+1));
            else if (down && !up && currentWorld > 0) StartCoroutine(WorldTransition(-1));
        }

        // The pad's D-pad and A do what the arrows and Enter do.
        if (InputState.GetKeyDown(Key.Right) || InputState.GetKeyDown(Key.Up) || InputState.GetKeyDown(Key.GamepadRight) || InputState.GetKeyDown(Key.GamepadUp)) StepSelection(+1);
        if (InputState.GetKeyDown(Key.Left) || InputState.GetKeyDown(Key.Down) || InputState.GetKeyDown(Key.GamepadLeft) || InputState.GetKeyDown(Key.GamepadDown)) StepSelection(-1);
        if (InputState.GetConfirmDown()) StartGame();
    }

    /// <summary>Moves the selection to the neighbouring open level, bringing its world into view.</summary>
    private void StepSelection(int step)
    {
        if (worldTransitionAnimationInProgress) return;
        int target = selectedLevel + step;
        if (target < 0 || target >= levelSelectButtons.Length || !IsOpen(target) || Button(target) is not { } go) return;
        int targetWorld = target / 10;
        if (targetWorld == currentWorld)
        {
            LevelSelected(go);
            return;
        }
        // From another world's page, or across a world's edge: select, then slide straight to its world.
        LevelSelected(go);
        selectedLevelEffect?.SetActive(false);
        StartCoroutine(WorldTransition(targetWorld - currentWorld));
    }

    private static bool TapBegan()
    {
        if (InputState.TouchCount > 0 && InputState.GetTouch(0).Phase == TouchPhase.Began) return true;
        return InputState.GetMouseButtonDown(0);
    }

    private static bool PointerHeld(out Vector2 position)
    {
        for (int i = 0; i < InputState.TouchCount; i++)
        {
            var touch = InputState.GetTouch(i);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            position = InputState.GetTouch(0).Position;
            return true;
        }
        var mouse = InputState.MousePosition;
        position = new Vector2(mouse.X, mouse.Y);
        return InputState.GetMouseButton(0);
    }

    private void MoveHighlightTo(GameObject? button)
    {
        if (selectedLevelEffect is null || button is null) return;
        // Riding on the button keeps the highlight on it whatever the screen does; the marker stays the first child.
        selectedLevelEffect.Transform.SetParent(button.Transform, keepWorldPlace: false);
        if (selectedLevelEffect.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        else selectedLevelEffect.Transform.LocalPosition = Vector3.Zero;
    }

    private GameObject? Button(int index) => index >= 0 && index < levelSelectButtons.Length ? levelSelectButtons[index] : null;

    private RectTransform? Page(int world) => world >= 0 && world < worlds.Length ? worlds[world].world?.GetComponent<RectTransform>() : null;

    private LevelData? Definition(int index)
    {
        int w = index / 10, i = index % 10;
        if (index < 0 || w >= worlds.Length || worlds[w].data is not { } data || i >= data.Length) return null;
        return data.GetLevelData(i);
    }

    private int Diamonds(int world) => world >= 0 && world < worlds.Length ? worlds[world].data?.Diamonds ?? 0 : 0;

    private string Title(int world) => world >= 0 && world < worlds.Length ? worlds[world].data?.Title ?? "" : "";
}
