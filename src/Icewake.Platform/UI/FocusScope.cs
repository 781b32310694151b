using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Input;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>Something a <see cref="FocusScope"/> can focus: a button, a slider.</summary>
public interface IFocusTarget
{
    /// <summary>Shown and usable now.</summary>
    bool CanFocus { get; }

    /// <summary>Shows (or stops showing) the focus.</summary>
    bool Focused { get; set; }

    /// <summary>Enter, Space or the pad's A on the focused target.</summary>
    void Press();

    /// <summary>Left (−1) or right (+1) on the focused target; false leaves the arrow to move the focus.</summary>
    bool TakeArrow(int direction);
}

/// <summary>
/// Keyboard and gamepad control of a panel: the arrows (or the pad's D-pad, or Tab) move a visible focus through
/// the panel's shown buttons and sliders in the order they are laid out in the tree (a focused slider takes left
/// and right for itself), Enter, Space or the pad's A press the focused one, Escape, Backspace or the pad's B run
/// <see cref="OnBack"/> when it has calls. Panels stack: only the scope that opened last answers, so a menu over
/// another menu keeps the keys to itself. Keys a scope uses are taken out of the frame, so nothing underneath
/// acts on them too.
/// </summary>
public sealed class FocusScope : Behaviour
{
    // Per thread, as engines are: tests run engines side by side on their own threads.
    [ThreadStatic] private static List<FocusScope>? open;
    private static List<FocusScope> Open => open ??= new List<FocusScope>();

    private static readonly Key[] Keys =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Enter, Key.Space, Key.Escape, Key.Backspace,
        Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight, Key.GamepadA, Key.GamepadB,
    ];

    private readonly List<IFocusTarget> targets = new();
    private IFocusTarget? focused;

    /// <summary>The target focused when the panel opens; the first one when unset or not shown.</summary>
    [Authored] public GameObject? Initial { get; set; }

    /// <summary>Focused when <see cref="Initial"/> is not shown (a result without a next level: retry).</summary>
    [Authored] public GameObject? Fallback { get; set; }

    /// <summary>A frame laid over the focused target (a nine-slice sprite), so the focus shows on any kind of control.</summary>
    [Authored] public Sprite? MarkerSprite { get; set; }

    /// <summary>How far the frame reaches past the target's edges, in interface units.</summary>
    [Authored] public float MarkerMargin { get; set; } = 14f;

    private RectTransform? marker;

    /// <summary>What going back does (Escape, Backspace, the pad's B); nothing when empty.</summary>
    public List<BoundCall> OnBack { get; set; } = new();

    /// <summary>While set the scope keeps the keys from the panels underneath but does nothing with them (a key being captured).</summary>
    public bool Suspended { get; set; }

    public IFocusTarget? Focused => focused;

    /// <summary>The focused target's object's name, for logs and tests.</summary>
    public string? FocusedName => (focused as Behaviour)?.Name;

    /// <summary>The scope that has the keys in <paramref name="engine"/>, or null when no panel is open.</summary>
    public static FocusScope? Current(Engine engine)
    {
        var list = Open;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].GameObject.Engine == engine) return list[i];
        }
        return null;
    }

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
    }

    protected override void OnDisable()
    {
        Open.Remove(this);
        SetFocus(null);
    }

    protected override void OnDestroy() => Open.Remove(this);

    protected override void Update()
    {
        if (Suspended || Current(Engine) != this) return;
        var input = InputSystem.Of(Engine);
        // Nothing to do on a quiet frame while the focus is still on something shown.
        if (focused is { CanFocus: true } && (input is null || !AnyKey(input))) return;
        CollectTargets();
        if (focused is null || !targets.Contains(focused))
        {
            var initial = Initial?.GetComponent<IFocusTarget>();
            var fallback = Fallback?.GetComponent<IFocusTarget>();
            SetFocus(initial is not null && targets.Contains(initial) ? initial
                : fallback is not null && targets.Contains(fallback) ? fallback
                : targets.Count > 0 ? targets[0] : null);
        }
        if (input is null) return;

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int sideways = Use(input, Key.Left) | Use(input, Key.GamepadLeft) ? -1 : Use(input, Key.Right) | Use(input, Key.GamepadRight) ? 1 : 0;
        if (sideways != 0 && focused?.TakeArrow(sideways) == true) sideways = 0;
        if (Use(input, Key.Up) | Use(input, Key.GamepadUp) | (shift && Use(input, Key.Tab)) || sideways < 0) Move(-1);
        else if (Use(input, Key.Down) | Use(input, Key.GamepadDown) | Use(input, Key.Tab) || sideways > 0) Move(+1);

        if (Use(input, Key.Enter) | Use(input, Key.Space) | Use(input, Key.GamepadA))
        {
            focused?.Press();
        }
        else if (OnBack.Count > 0 && (Use(input, Key.Escape) | Use(input, Key.Backspace) | Use(input, Key.GamepadB)))
        {
            for (int i = 0; i < OnBack.Count; i++)
            {
                var call = OnBack[i];
                Engine.Faults.Run(call.Target, CallKind.UiEvent, static (_, c) => c.Invoke(), call, call.MethodName);
            }
        }
    }

    /// <summary>Focuses <paramref name="target"/> if it is one of the panel's shown targets.</summary>
    public void Focus(IFocusTarget target)
    {
        CollectTargets();
        if (targets.Contains(target)) SetFocus(target);
    }

    private static bool AnyKey(InputSystem input)
    {
        foreach (var key in Keys)
        {
            if (input.GetKeyDown(key)) return true;
        }
        return false;
    }

    private void Move(int step)
    {
        if (targets.Count == 0) return;
        int at = focused is null ? -1 : targets.IndexOf(focused);
        int next = at < 0 ? 0 : (at + step + targets.Count) % targets.Count;
        SetFocus(targets[next]);
    }

    private void SetFocus(IFocusTarget? target)
    {
        if (focused == target) return;
        if (focused is not null && focused is not Behaviour { IsDestroyed: true }) focused.Focused = false;
        focused = target;
        if (target is not null) target.Focused = true;
        PlaceMarker(target as Behaviour);
    }

    private void PlaceMarker(Behaviour? target)
    {
        if (MarkerSprite is null) return;
        if (target is null || target.IsDestroyed)
        {
            if (marker is { IsDestroyed: false }) marker.GameObject.SetActive(false);
            return;
        }
        if (marker is null || marker.IsDestroyed)
        {
            var go = Engine.CreateObject("Focus Frame", target.Transform);
            marker = go.AddComponent<RectTransform>();
            var image = go.AddComponent<Image>();
            image.Sprite = MarkerSprite;
            image.Type = ImageType.Sliced;
            image.RaycastTarget = false;
        }
        // Riding on the target keeps the frame on it as it moves and grows; the last child draws on top.
        marker.Transform.SetParent(target.Transform, keepWorldPlace: false);
        marker.AnchorMin = Vector2.Zero;
        marker.AnchorMax = Vector2.One;
        marker.SizeDelta = new Vector2(MarkerMargin * 2);
        marker.AnchoredPosition = Vector2.Zero;
        marker.GameObject.SetActive(true);
    }

    private void CollectTargets()
    {
        targets.Clear();
        Collect(Transform);
    }

    private void Collect(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        var components = t.GameObject.GetComponent<IFocusTarget>();
        if (components is { CanFocus: true }) targets.Add(components);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private bool Use(InputSystem input, Key key)
    {
        if (!input.GetKeyDown(key)) return false;
        input.UseKey(key);
        return true;
    }
}
