using Icewake.Platform.Content;
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// A horizontal slider from 0 to 1: pressing or dragging on it sets the value where the pointer is across its
/// width, and while it has the keyboard focus left and right step it by <see cref="Step"/>. The fill image's fill
/// amount shows the value, the handle (if any) sits at the value's place. <see cref="ValueChanged"/> is raised
/// on every change the player makes, not on one made in code.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IFocusTarget
{
    private float value;
    private bool focused;

    [Authored] public Image? Fill { get; set; }

    [Authored] public RectTransform? Handle { get; set; }

    /// <summary>The graphic tinted while focused; the object's own graphic unless set.</summary>
    [Authored] public Graphic? FocusGraphic { get; set; }

    [Authored] public float Step { get; set; } = 0.1f;

    public Color FocusedColor { get; set; } = new(255, 226, 120, 255);

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0f, 1f);
            Show();
        }
    }

    public bool CanFocus => IsActiveAndEnabled;

    public bool Focused
    {
        get => focused;
        set
        {
            focused = value;
            if ((FocusGraphic ?? GetComponent<Graphic>()) is { } g) g.StateTint = value ? FocusedColor : Color.White;
        }
    }

    public void Press()
    {
    }

    public bool TakeArrow(int direction)
    {
        // Rounded to the step, so ten presses from any value land on the ends exactly.
        float steps = MathF.Round(value / Step) + direction;
        SetByPlayer(steps * Step);
        return true;
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnBeginDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    protected override void Start() => Show();

    private void SetFromPointer(Vector2 position)
    {
        if (GetComponent<RectTransform>() is not { } rect) return;
        var area = rect.ScreenRect;
        if (area.Width <= 0) return;
        SetByPlayer((position.X - area.X) / area.Width);
    }

    private void SetByPlayer(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (MathF.Abs(v - value) < 1e-5f) return;
        Value = v;
        ValueChanged?.Invoke(value);
    }

    private void Show()
    {
        if (Fill is not null) Fill.FillAmount = value;
        if (Handle is not null)
        {
            Handle.AnchorMin = new Vector2(value, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(value, Handle.AnchorMax.Y);
        }
    }
}
