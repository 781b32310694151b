using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.UI;

/// <summary>
/// Routes pointers to interface elements at the start of each frame, before any behaviour's step, so the
/// interface sees a tap before the game does. Press, release and click go to the top-most element under
/// the pointer (or the nearest parent that handles them); a press that moves past <see cref="DragThreshold"/>
/// becomes a drag of the element that started it.
/// </summary>
public sealed class EventSystem
{
    private readonly UiModule ui;
    private readonly List<PointerEventData> tracked = new();
    private readonly Stack<PointerEventData> spare = new();

    internal EventSystem(UiModule ui) => this.ui = ui;

    /// <summary>How far, in screen pixels, a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The event system of the engine running on this thread.</summary>
    public static EventSystem Current => UiModule.Of(Engine.Current).Events;

    /// <summary>True when a pointer is over an element, or holds a press that began over one.</summary>
    public static bool IsPointerOverUI() => Current.AnyPointerOverUI();

    public bool AnyPointerOverUI()
    {
        foreach (var p in tracked)
        {
            if (p.PointerEnter is not null || (p.IsPressed && p.PressStartedOverUI)) return true;
        }
        return false;
    }

    /// <summary>The same test for one pointer: a finger's id, or <see cref="PointerState.MouseId"/>.</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        foreach (var p in tracked)
        {
            if (p.PointerId == pointerId) return p.PointerEnter is not null || (p.IsPressed && p.PressStartedOverUI);
        }
        return false;
    }

    /// <summary>Handles this frame's pointers; a pointer missing from the list has been lifted.</summary>
    public void Process(IReadOnlyList<PointerState> pointers)
    {
        foreach (var p in tracked) p.Seen = false;
        for (int i = 0; i < pointers.Count; i++)
        {
            var state = pointers[i];
            var data = Find(state.Id) ?? Track(state.Id);
            data.Seen = true;
            Step(data, state.Position, state.Down);
        }
        for (int i = tracked.Count - 1; i >= 0; i--)
        {
            var data = tracked[i];
            if (data.Seen) continue;
            if (data.IsPressed) Step(data, data.Position, down: false);
            tracked.RemoveAt(i);
            spare.Push(data);
        }
    }

    private void Step(PointerEventData data, Vector2 position, bool down)
    {
        data.Delta = data.HasPosition ? position - data.Position : Vector2.Zero;
        data.Position = position;
        data.HasPosition = true;
        var hit = ui.Raycast(position);
        data.PointerEnter = hit;
        if (down && !data.IsPressed) Press(data, hit);
        else if (down) Move(data);
        else if (data.IsPressed) Release(data, hit);
    }

    private void Press(PointerEventData data, GameObject? hit)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.PressStartedOverUI = hit is not null;
        var handler = FindHandler<IPointerDownHandler>(hit);
        Execute<IPointerDownHandler>(handler, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = handler ?? FindHandler<IPointerClickHandler>(hit);
        data.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void Move(PointerEventData data)
    {
        if (data.PointerDrag is not null && !data.Dragging
            && Vector2.DistanceSquared(data.Position, data.PressPosition) >= DragThreshold * DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            // The press became someone else's drag: the pressed element lets go and will not be clicked.
            if (data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(PointerEventData data, GameObject? hit)
    {
        data.IsPressed = false;
        var press = data.PointerPress;
        Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        if (press is not null && data.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == press)
        {
            Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging) Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    private PointerEventData? Find(int id)
    {
        foreach (var p in tracked)
        {
            if (p.PointerId == id) return p;
        }
        return null;
    }

    private PointerEventData Track(int id)
    {
        var data = spare.Count > 0 ? spare.Pop() : new PointerEventData();
        data.Reset(id);
        tracked.Add(data);
        return data;
    }

    /// <summary>The object, from <paramref name="start"/> up through its parents, with an active <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var behaviours = t.GameObject.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is T && behaviours[i].IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    private void Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || target.IsDestroyed) return;
        var behaviours = target.Behaviours;
        // Indexing: a handler may add or remove behaviours, or switch the object off.
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not T handler || !behaviours[i].IsActiveAndEnabled) continue;
            target.Engine.Faults.Run(behaviours[i], CallKind.UiEvent, static (b, x) => x.Call((T)(object)b, x.Data), (Call: call, Data: data),
                HandlerName<T>.Name);
        }
    }

    private static class HandlerName<T>
    {
        // The handler interface's one method: IPointerDownHandler -> OnPointerDown.
        public static readonly string Name = typeof(T).GetMethods() is [var only] ? only.Name : typeof(T).Name;
    }
}
