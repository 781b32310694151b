using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Input;

namespace Icewake.Platform.UI;

/// <summary>
/// Keyboard and gamepad control of a panel of buttons: the arrows (or the pad's D-pad, or Tab) move a visible
/// focus through the panel's active buttons in the order they are laid out in the tree, Enter, Space or the
/// pad's A press the focused one, Escape, Backspace or the pad's B run <see cref="OnBack"/> when it has calls.
/// Panels stack: only the scope that opened last answers, so a menu over another menu keeps the keys to itself.
/// Keys a scope uses are taken out of the frame, so nothing underneath acts on them too.
/// </summary>
public sealed class FocusScope : Behaviour
{
    // Per thread, as engines are: tests run engines side by side on their own threads.
    [ThreadStatic] private static List<FocusScope>? open;
    private static List<FocusScope> Open => open ??= new List<FocusScope>();
    private readonly List<Button> buttons = new();
    private Button? focused;

    /// <summary>The button focused when the panel opens; the first one when unset or not shown.</summary>
    [Authored] public Button? Initial { get; set; }

    /// <summary>What going back does (Escape, Backspace, the pad's B); nothing when empty.</summary>
    public List<BoundCall> OnBack { get; set; } = new();

    public Button? Focused => focused;

    /// <summary>The scope that has the keys in <paramref name="engine"/>, or null when no panel is open.</summary>
    public static FocusScope? Current(Engine engine)
    {
        for (int i = Open.Count - 1; i >= 0; i--)
        {
            if (Open[i].GameObject.Engine == engine) return Open[i];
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
        if (Current(Engine) != this) return;
        CollectButtons();
        if (focused is null || !buttons.Contains(focused))
            SetFocus(Initial is not null && buttons.Contains(Initial) ? Initial : buttons.Count > 0 ? buttons[0] : null);

        bool shift = Input.Input.GetKey(Key.LeftShift) || Input.Input.GetKey(Key.RightShift);
        if (Use(Key.Up) | Use(Key.Left) | Use(Key.GamepadUp) | Use(Key.GamepadLeft) | (shift && Use(Key.Tab))) Move(-1);
        else if (Use(Key.Down) | Use(Key.Right) | Use(Key.GamepadDown) | Use(Key.GamepadRight) | Use(Key.Tab)) Move(+1);

        if (Use(Key.Enter) | Use(Key.Space) | Use(Key.GamepadA))
        {
            focused?.Press();
        }
        else if (OnBack.Count > 0 && (Use(Key.Escape) | Use(Key.Backspace) | Use(Key.GamepadB)))
        {
            for (int i = 0; i < OnBack.Count; i++)
            {
                var call = OnBack[i];
                Engine.Faults.Run(call.Target, CallKind.UiEvent, static (_, c) => c.Invoke(), call, call.MethodName);
            }
        }
    }

    /// <summary>Focuses <paramref name="button"/> if it is one of the panel's.</summary>
    public void Focus(Button button)
    {
        CollectButtons();
        if (buttons.Contains(button)) SetFocus(button);
    }

    private void Move(int step)
    {
        if (buttons.Count == 0) return;
        int at = focused is null ? -1 : buttons.IndexOf(focused);
        int next = at < 0 ? 0 : (at + step + buttons.Count) % buttons.Count;
        SetFocus(buttons[next]);
    }

    private void SetFocus(Button? button)
    {
        if (focused == button) return;
        if (focused is { IsDestroyed: false }) focused.Focused = false;
        focused = button;
        if (button is not null) button.Focused = true;
    }

    private void CollectButtons()
    {
        buttons.Clear();
        foreach (var b in GameObject.GetComponentsInChildren<Button>())
        {
            if (b.IsActiveAndEnabled && b.Interactable) buttons.Add(b);
        }
    }

    private bool Use(Key key)
    {
        var input = InputSystem.Of(Engine);
        if (input is null || !input.GetKeyDown(key)) return false;
        input.UseKey(key);
        return true;
    }
}
