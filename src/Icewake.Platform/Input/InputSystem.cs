using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Input;

/// <summary>
/// Touches and the mouse as behaviours read them during a frame. At the start of each frame it takes that
/// frame's pointer events from its source and applies them; pointer 0 is both the mouse's primary button and
/// the first touch. A pointer changes between up and down at most once per frame: a second press or release
/// waits for the next frame, so even a one-frame tap is seen as Began, then Ended.
/// </summary>
public sealed class InputSystem : IEngineModule
{
    private const int MaxPointers = 10;

    private readonly PointerState[] pointers = new PointerState[MaxPointers];
    private readonly List<PointerEvent> pending = new();
    private readonly Touch[] touches = new Touch[MaxPointers];
    private int touchCount;
    private long orderCounter;
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysPressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly float[] axes = new float[Enum.GetValues<PadAxis>().Length];
    private float scrollDelta;

    public InputSystem(IPointerSource? source = null) => Source = source;

    /// <summary>Where pointer events come from; null: no input.</summary>
    public IPointerSource? Source { get; set; }

    /// <summary>Receives every event as it is applied, stamped with the frame it took effect in.</summary>
    public PointerRecorder? Recorder { get; set; }

    /// <summary>Also receives every event as it is applied (the run recorder); called on the game's thread.</summary>
    public Action<PointerEvent>? Observer { get; set; }

    public static InputSystem? Of(Engine engine) => engine.GetModule<InputSystem>();

    /// <summary>Fingers on the screen this frame, including those lifted in this frame.</summary>
    public int TouchCount => touchCount;

    public Touch GetTouch(int index) => (uint)index < (uint)touchCount
        ? touches[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} does not exist; there are {touchCount}");

    /// <summary>The button went down in this frame. Only the primary button (0) exists.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && pointers[0].Down && pointers[0].Phase == TouchPhase.Began;

    /// <summary>The button is held (from the frame it went down, not in the frame it went up).</summary>
    public bool GetMouseButton(int button) => button == 0 && pointers[0].Down && pointers[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);

    public bool GetMouseButtonUp(int button) => button == 0 && pointers[0].Down && pointers[0].Phase == TouchPhase.Ended;

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => (uint)key < (uint)keysDown.Length && keysDown[(int)key];

    /// <summary>The key is held: from the frame it went down up to its release (a tap counts for its own frame).</summary>
    public bool GetKey(Key key) => (uint)key < (uint)keysHeld.Length && (keysHeld[(int)key] || keysDown[(int)key]);

    /// <summary>What a gamepad axis reads this frame; 0 with no pad.</summary>
    public float GetAxis(PadAxis axis) => (uint)axis < (uint)axes.Length ? axes[(int)axis] : 0f;

    /// <summary>Wheel notches turned in this frame; positive is away from the user.</summary>
    public float MouseScrollDelta => scrollDelta;

    /// <summary>Takes a press out of this frame: a menu that acted on it keeps it from what lies underneath.</summary>
    public void UseKey(Key key)
    {
        if ((uint)key < (uint)keysDown.Length) keysDown[(int)key] = false;
    }

    /// <summary>A key press from the host or a test, outside the event script; the game sees it in the next frame.</summary>
    public void PressKey(Key key)
    {
        if ((uint)key < (uint)keysPressed.Length) keysPressed[(int)key] = true;
    }

    /// <summary>The mouse's position in screen pixels, y up (z is 0), also while no button is held.</summary>
    public Vector3 MousePosition => new(pointers[0].Position, 0);

    void IEngineModule.FrameStart(Engine engine) => BeginFrame(engine.Time.FrameCount);

    /// <summary>Lifts every finger and lets go of every key and stick, as when the window loses focus.</summary>
    public void CancelAll()
    {
        Array.Clear(keysHeld);
        Array.Clear(axes);
        for (int i = 0; i < MaxPointers; i++)
        {
            if (pointers[i].Down) pointers[i].Phase = TouchPhase.Canceled;
        }
        RebuildTouches();
    }

    internal void BeginFrame(int frame)
    {
        Array.Copy(keysPressed, keysDown, keysDown.Length);
        Array.Clear(keysPressed);
        scrollDelta = 0;
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref pointers[i];
            if (p.Phase is TouchPhase.Ended or TouchPhase.Canceled) p.Down = false;
            if (p.Down) p.Phase = TouchPhase.Stationary;
            p.Delta = Vector2.Zero;
            p.Blocked = false;
        }
        Source?.Poll(frame, pending);
        int keep = 0;
        for (int k = 0; k < pending.Count; k++)
        {
            var e = pending[k];
            if (e.Frame > frame || !Apply(e, frame)) pending[keep++] = e;
        }
        pending.RemoveRange(keep, pending.Count - keep);
        RebuildTouches();
    }

    /// <summary>Applies one event; false when it must wait for a later frame.</summary>
    private bool Apply(in PointerEvent e, int frame)
    {
        if (e.Action is PointerAction.KeyDown or PointerAction.Scroll or PointerAction.KeyHold or PointerAction.KeyRelease or PointerAction.Axis)
        {
            bool knownKey = (uint)e.Key < (uint)keysDown.Length;
            switch (e.Action)
            {
                case PointerAction.Scroll: scrollDelta += e.Y; break;
                case PointerAction.Axis:
                    if ((uint)e.Pointer < (uint)axes.Length) axes[e.Pointer] = Math.Clamp(e.Y, -1f, 1f);
                    break;
                case PointerAction.KeyRelease:
                    if (knownKey) keysHeld[(int)e.Key] = false;
                    break;
                default:
                    if (knownKey) keysDown[(int)e.Key] = true;
                    if (knownKey && e.Action == PointerAction.KeyHold) keysHeld[(int)e.Key] = true;
                    break;
            }
            Recorder?.Write(e with { Frame = frame });
            Observer?.Invoke(e with { Frame = frame });
            return true;
        }
        ref var p = ref pointers[Math.Clamp(e.Pointer, 0, MaxPointers - 1)];
        bool active = p.Down && p.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        bool endedNow = p.Down && !active;
        bool beganNow = active && p.Phase == TouchPhase.Began;
        // After a release, or before the release of a touch that began this frame, the rest waits (in order).
        if (p.Blocked || endedNow || (e.Action == PointerAction.Up && beganNow))
        {
            p.Blocked = true;
            return false;
        }
        var position = new Vector2(e.X, e.Y);
        if (e.Action == PointerAction.Down && !active)
        {
            p.Down = true;
            p.Phase = TouchPhase.Began;
            p.Order = ++orderCounter;
            p.Delta = Vector2.Zero;
        }
        else if (e.Action == PointerAction.Up && active)
        {
            p.Delta += position - p.Position;
            p.Phase = TouchPhase.Ended;
        }
        else if (active && !beganNow)
        {
            // A move, or a repeated press, of a finger that is down.
            p.Delta += position - p.Position;
            if (p.Phase == TouchPhase.Stationary && position != p.Position) p.Phase = TouchPhase.Moved;
        }
        // A touch that begins this frame begins where it is at the end of the frame, unmoved.
        p.Position = position;
        Recorder?.Write(e with { Frame = frame });
        Observer?.Invoke(e with { Frame = frame });
        return true;
    }

    private void RebuildTouches()
    {
        touchCount = 0;
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref pointers[i];
            if (!p.Down) continue;
            // Keep fingers in the order they touched down.
            int j = touchCount++;
            while (j > 0 && pointers[touches[j - 1].FingerId].Order > p.Order)
            {
                touches[j] = touches[j - 1];
                j--;
            }
            touches[j] = new Touch(i, p.Position, p.Delta, p.Phase);
        }
    }

    /// <summary>Every finger and key press between frames, so a run can be resumed elsewhere.</summary>
    public InputState Capture()
    {
        var fingers = new PointerSnapshot[MaxPointers];
        for (int i = 0; i < MaxPointers; i++)
        {
            var p = pointers[i];
            fingers[i] = new PointerSnapshot(p.Down, p.Phase, p.Position.X, p.Position.Y, p.Delta.X, p.Delta.Y, p.Blocked, p.Order);
        }
        var keys = new List<Key>();
        for (int k = 0; k < keysPressed.Length; k++)
        {
            if (keysPressed[k]) keys.Add((Key)k);
        }
        return new InputState(fingers, orderCounter, keys);
    }

    public void Restore(InputState state)
    {
        if (state.Pointers.Count != MaxPointers) throw new ArgumentException($"an input state holds {MaxPointers} pointers", nameof(state));
        for (int i = 0; i < MaxPointers; i++)
        {
            var f = state.Pointers[i];
            pointers[i] = new PointerState
            {
                Down = f.Down, Phase = f.Phase, Position = new Vector2(f.X, f.Y), Delta = new Vector2(f.DeltaX, f.DeltaY), Blocked = f.Blocked, Order = f.Order,
            };
        }
        orderCounter = state.OrderCounter;
        Array.Clear(keysPressed);
        foreach (var k in state.KeysPressed)
        {
            if ((uint)k < (uint)keysPressed.Length) keysPressed[(int)k] = true;
        }
        // Events still waiting are left alone: a recording holds each event at the frame it took effect in.
        RebuildTouches();
    }

    private struct PointerState
    {
        public bool Down;
        public TouchPhase Phase;
        public Vector2 Position;
        public Vector2 Delta;
        public bool Blocked;
        public long Order;
    }
}

/// <summary>One pointer between frames (see <see cref="InputSystem.Capture"/>).</summary>
public readonly record struct PointerSnapshot(bool Down, TouchPhase Phase, float X, float Y, float DeltaX, float DeltaY, bool Blocked, long Order);

/// <summary>The input between frames: the pointers, the press counter, keys pressed for the next frame.</summary>
public sealed record InputState(IReadOnlyList<PointerSnapshot> Pointers, long OrderCounter, IReadOnlyList<Key> KeysPressed);
