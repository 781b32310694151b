using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// One pointer (a finger or the mouse) as the interface sees it. The same object is passed to every handler
/// for that pointer, frame after frame, so keep values, not the object. Positions are screen pixels, y up.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData()
    {
    }

    /// <summary>The finger's id, or <see cref="PointerState.MouseId"/> for the mouse.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The top-most element under the pointer this frame, if any.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object receiving this press's drag events.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold while pressed.</summary>
    public bool Dragging { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The press began over an element, so the game should not take it as a tap on the world.</summary>
    public bool PressStartedOverUI { get; internal set; }

    internal bool EligibleForClick;
    internal bool Seen;
    internal bool HasPosition;

    internal void Reset(int pointerId)
    {
        PointerId = pointerId;
        Position = Delta = PressPosition = default;
        PointerEnter = PointerPress = PointerDrag = null;
        Dragging = IsPressed = PressStartedOverUI = EligibleForClick = Seen = HasPosition = false;
    }
}

/// <summary>A pointer went down on the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A pointer that went down on the element was lifted (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press began and ended on the element without turning into someone else's drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A press that began on the element moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The dragging pointer moved; <see cref="PointerEventData.Position"/> is where it is now.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The dragging pointer was lifted.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>A pointer as sampled this frame: screen pixels (y up), and whether it is down.</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Down)
{
    /// <summary>The mouse's id; fingers use their touch ids (0 and up).</summary>
    public const int MouseId = -1;
}

/// <summary>Where the interface reads the pointers each frame; without one it reads the engine's <see cref="Input.InputSystem"/>.</summary>
public interface IUiPointerSource
{
    /// <summary>Writes this frame's pointers into <paramref name="into"/> (already cleared).</summary>
    void GetPointers(List<PointerState> into);
}
