/*
 * Keeps the in-level display in step with play: callers push rescue counts and power-up changes
 * in, while the clock is pulled every frame. Awake counts the rescue pickups in the level, and
 * those totals drive the counter texts, the choice of animation, which counters are shown, and the
 * result screen in the other half of the class. The score setters and the result screen therefore
 * rely on Awake having run. Power-ups go through SetEffect, then UpdateEffectTimer, then
 * EffectEnded, which share one lookup from pickup type to icon and bar.
 */
using System.Collections;
using Icewake.Game.Level;
using Icewake.Game.Objects;
using Icewake.Platform.Animation;
using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.UI;

namespace Icewake.Game.UI;

/// <summary>
/// The level's HUD: the rescue counters, the clock and par time, the power-up icons and notice, and the
/// polar bear's thanks. The result screen lives in UIController.Result.cs.
/// </summary>
public sealed partial class UIController : SingletonBehaviour<UIController>
{
    private static readonly WaitForSecondsRealtime PolarThanksTime = new(3f);

    [Authored] private GameObject? activeEffectParent;
    [Authored] private GameObject? inactiveEffectParent;
    [Authored] private GameObject? speedBoost;
    [Authored] private GameObject? diamondBow;
    [Authored] private GameObject? shield;
    [Authored] private GameObject? iceDrop;
    [Authored] private Image? speedBoostTimerBar;
    [Authored] private Image? shieldTimerBar;
    [Authored] private Image? diamondBowTimerBar;
    [Authored] private Image? iceDropTimerBar;
    [Authored] private RectTransform? rescueCountDynamicGO;
    [Authored] private RectTransform? rescueCountStaticGO;
    [Authored] private RectTransform? mobRescueCountDynamicGO;
    [Authored] private RectTransform? mobRescueCountStaticGO;
    [Authored] private RectTransform? animalRescueCountDynamicGO;
    [Authored] private RectTransform? animalRescueCountStaticGO;
    [Authored] private Text? animalScore;
    [Authored] private Text? mobScore;
    [Authored] private Text? score;
    [Authored] private Text? timer;
    [Authored] private Image? pickupIcon;
    [Authored] private Text? pickupText;
    [Authored] private Animator? pickupNotificationFrame;
    [Authored] private Text? parTime;
    [Authored] private GameObject? polarBearThanks;
    [Authored] private Animator? sosRescueCounter;
    [Authored] private Animator? mobRescueCounter;
    [Authored] private Animator? animalRescueCounter;

    /// <summary>
    /// Set once in Awake. A total of 0 means the level has none of that kind, which hides its
    /// counter here and its category on the result screen.
    /// </summary>
    private int rescueTotal;
    private int mobRescueTotal;
    private int animalRescueTotal;

    public void SetScore(int amount) => SetCounter(score, amount, rescueTotal, sosRescueCounter);

    public void SetMobScore(int amount) => SetCounter(mobScore, amount, mobRescueTotal, mobRescueCounter);

    /// <summary>
    /// The thanks start on every call, whatever the amount, so call this for an actual animal
    /// rescue and not to refresh the text.
    /// </summary>
    public void SetAnimalScore(int amount)
    {
        SetCounter(animalScore, amount, animalRescueTotal, animalRescueCounter);
        StartCoroutine(PolarThanks());
    }

    /// <summary>A power-up was collected: its icon joins the running ones and the notice shows it.</summary>
    public void SetEffect(Pickup pickup)
    {
        // A type without widgets gives two nulls: no icon moves and no bar fills, but the notice
        // below still plays.
        var (icon, bar) = EffectWidgets(pickup.type);
        if (icon is not null) icon.Transform.SetParent(activeEffectParent?.Transform, keepWorldPlace: false);
        // Starts full; UpdateEffectTimer then overwrites it with the pickup's own fraction.
        if (bar is not null) bar.FillAmount = 1f;
        if (pickupText is not null) pickupText.Value = pickup.pickupName + " activated!";
        pickupNotificationFrame?.SetTrigger("Play");
        if (pickupIcon is not null) pickupIcon.Sprite = pickup.icon;
    }

    public void UpdateEffectTimer(Pickup pickup)
    {
        var (_, bar) = EffectWidgets(pickup.type);
        if (bar is not null) bar.FillAmount = pickup.TimerPercentage;
    }

    /// <summary>
    /// Leaves the bar at its last fill, since the next SetEffect fills it again.
    /// </summary>
    public void EffectEnded(PickupType type)
    {
        var (icon, _) = EffectWidgets(type);
        if (icon is not null) icon.Transform.SetParent(inactiveEffectParent?.Transform, keepWorldPlace: false);
    }

    protected override void Awake()
    {
        SetInstance();
        rescueTotal = Engine.CountObjectsOfType<SosShipPickup>();
        mobRescueTotal = Engine.CountObjectsOfType<MobPickup>();
        animalRescueTotal = Engine.CountObjectsOfType<AnimalPickup>();

        // Counters of kinds the level lacks are hidden and the others close up toward the first place.
        if (rescueTotal != 0)
        {
            SetText(score, CounterText(0, rescueTotal));
        }
        else
        {
            // The animal counter must take the mob place before the mob counter moves to the first
            // place. In the opposite order it would copy the mob counter's new position and both
            // would overlap.
            Hide(rescueCountDynamicGO, rescueCountStaticGO);
            MoveTo(animalRescueCountDynamicGO, mobRescueCountDynamicGO);
            MoveTo(animalRescueCountStaticGO, mobRescueCountStaticGO);
            MoveTo(mobRescueCountDynamicGO, rescueCountDynamicGO);
            MoveTo(mobRescueCountStaticGO, rescueCountStaticGO);
        }
        if (mobRescueTotal != 0)
        {
            SetText(mobScore, CounterText(0, mobRescueTotal));
        }
        else
        {
            // MoveTo reads the mob counter's present position, so this also works when it has
            // already moved. With places 1, 2 and 3 and only animals in the level, the block above
            // puts animals at 2 and mobs at 1, and this one then brings animals to 1.
            Hide(mobRescueCountDynamicGO, mobRescueCountStaticGO);
            MoveTo(animalRescueCountDynamicGO, mobRescueCountDynamicGO);
            MoveTo(animalRescueCountStaticGO, mobRescueCountStaticGO);
        }
        // The animal counter is the last in the row, so hiding it leaves no gap to close.
        if (animalRescueTotal != 0) SetText(animalScore, CounterText(0, animalRescueTotal));
        else Hide(animalRescueCountDynamicGO, animalRescueCountStaticGO);

        // Activates direct children only, so a counter hidden above stays hidden as long as it
        // sits deeper in the tree.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
    }

    protected override void Start()
    {
        int p = GameManager.Instance.ParTime;
        SetText(parTime, GameManager.ClockText(p));
    }

    protected override void Update()
    {
        if (timer is not null) timer.Value = GameManager.Instance.GetLevelElapsedTime();
    }

    private IEnumerator PolarThanks()
    {
        polarBearThanks?.SetActive(true);
        yield return PolarThanksTime;
        polarBearThanks?.SetActive(false);
    }

    private static void SetCounter(Text? label, int amount, int total, Animator? counter)
    {
        SetText(label, CounterText(amount, total));
        // Only an exact match plays "Diamond": with a total of 3, amounts 1 and 2 trigger "Play"
        // and 3 triggers "Diamond".
        counter?.SetTrigger(amount == total ? "Diamond" : "Play");
    }

    private (GameObject? Icon, Image? Bar) EffectWidgets(PickupType type) => type switch
    {
        PickupType.DiamondBow => (diamondBow, diamondBowTimerBar),
        PickupType.Shield => (shield, shieldTimerBar),
        PickupType.Boost => (speedBoost, speedBoostTimerBar),
        PickupType.IceDrop => (iceDrop, iceDropTimerBar),
        _ => (null, null),
    };

    // "amount/total" for the small numbers a level has, made once, so a rescue makes no new text.
    private const int KeptCounts = 16;
    private static readonly string[] counterTexts = MakeCounterTexts();

    private static string[] MakeCounterTexts()
    {
        // One row per total and one column per amount, both 0 to 16, which makes 17 × 17 = 289
        // texts. "3/5" sits at 5 × 17 + 3 = 88.
        var texts = new string[(KeptCounts + 1) * (KeptCounts + 1)];
        for (int total = 0; total <= KeptCounts; total++)
        {
            for (int amount = 0; amount <= KeptCounts; amount++) texts[total * (KeptCounts + 1) + amount] = amount + "/" + total;
        }
        return texts;
    }

    /// <summary>
    /// The range check also keeps the index honest: amount 17 with total 0 would land on entry 17,
    /// which holds "0/1". Numbers outside the table get a newly built string.
    /// </summary>
    internal static string CounterText(int amount, int total) =>
        amount is >= 0 and <= KeptCounts && total is >= 0 and <= KeptCounts ? counterTexts[total * (KeptCounts + 1) + amount] : amount + "/" + total;

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }

    private static void Hide(RectTransform? a, RectTransform? b)
    {
        a?.GameObject.SetActive(false);
        b?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Copies the anchored position only, so the two elements line up only if their parents and
    /// anchors match.
    /// </summary>
    private static void MoveTo(RectTransform? element, RectTransform? place)
    {
        if (element is not null && place is not null) element.AnchoredPosition = place.AnchoredPosition;
    }
}
