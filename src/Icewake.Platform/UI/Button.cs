using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

public enum ButtonTransition
{
    None,

    /// <summary>Tints the target graphic with the state's colour.</summary>
    ColorTint,

    /// <summary>Shows the state's sprite on the target image.</summary>
    SpriteSwap,
}

/// <summary>
/// A control that runs the calls of <see cref="OnClick"/> (bound in the scene file, or made in code with
/// <see cref="BoundCall.Of"/>) when a press is released over it. While
/// <see cref="Interactable"/> is false it ignores presses and shows its disabled look.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IFocusTarget
{
    private bool interactable = true;
    private bool pressed;
    private bool focused;
    private Vector3 unfocusedScale = Vector3.One;

    /// <summary>What a click does, in order.</summary>
    public List<BoundCall> OnClick { get; set; } = new();

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressed = false;
            ApplyLook();
        }
    }

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    /// <summary>The graphic that shows the state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(200, 200, 200, 255);

    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>The tint of the keyboard focus (none unless set: a focus frame usually shows it); the focused button also grows a little.</summary>
    public Color FocusedColor { get; set; } = Color.White;

    public float FocusedScale { get; set; } = 1.1f;

    /// <summary>Has the keyboard and gamepad focus of its panel (<see cref="FocusScope"/>).</summary>
    public bool Focused
    {
        get => focused;
        set
        {
            if (focused == value) return;
            focused = value;
            if (value)
            {
                unfocusedScale = Transform.LocalScale;
                Transform.LocalScale = unfocusedScale * FocusedScale;
            }
            else
            {
                Transform.LocalScale = unfocusedScale;
            }
            ApplyLook();
        }
    }

    public bool CanFocus => IsActiveAndEnabled && interactable;

    public bool TakeArrow(int direction) => false;

    /// <summary>Held down by a pointer that started on it.</summary>
    public bool IsPressed => pressed;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        pressed = false;
        ApplyLook();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        pressed = true;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyLook();
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Runs the click's calls, as a tap or the keyboard's Enter does.</summary>
    public void Press()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        // Indexing: a call may change the list (a menu rebinding its buttons).
        // Each call is the game's own: one that throws does not keep the others from running.
        for (int i = 0; i < OnClick.Count; i++)
        {
            var call = OnClick[i];
            Engine.Faults.Run(call.Target, CallKind.UiEvent, static (_, c) => c.Invoke(), call, call.MethodName);
        }
    }

    private void ApplyLook()
    {
        var target = TargetGraphic;
        if (target is null) return;
        bool disabled = !interactable;
        // Every kind of button shows the keyboard focus by its tint, a sprite-swapped one too.
        target.StateTint = Transition == ButtonTransition.ColorTint
            ? disabled ? DisabledColor : pressed ? PressedColor : focused ? FocusedColor : NormalColor
            : focused && !disabled ? FocusedColor : Color.White;
        if (target is Image image && Transition == ButtonTransition.SpriteSwap)
        {
            image.OverrideSprite = disabled ? DisabledSprite : pressed ? PressedSprite : null;
        }
    }
}
