using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.UI;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Animation;

/// <summary>
/// Plays the clips of an <see cref="AnimatorController"/> on its object and the object's children. Switching
/// it on enters the default state from the start; <see cref="SetTrigger"/> moves to another state. With
/// <see cref="UseUnscaledTime"/> it runs on real time, so it plays while the game is frozen (time scale 0).
/// Clips are applied after the frame's steps and timed sequences, before drawing.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<string> pendingTriggers = new(4);
    private readonly Dictionary<AnimationClip, TrackBinding[]> bindings = new();
    private AnimatorState? state;
    private float stateTime;
    private bool holding;

    /// <summary>The state graph; in a scene file, the path of an animation file without ".anim.yaml", e.g. animations/counter.</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>Run on real time instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplies the passage of time for this animator.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state being played, or null without a controller.</summary>
    public string? CurrentStateName => state?.Name;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => stateTime;

    /// <summary>True while the current state's clip is still running (looping clips always are).</summary>
    public bool IsPlaying => state?.Clip is not null && !holding;

    /// <summary>
    /// Raised with the state's name when the clip of a state that does not loop has played to its end, before
    /// the animator moves to the state's next one or does its end action.
    /// </summary>
    public event Action<Animator, string>? StateEnded;

    /// <summary>Asks for the transition named <paramref name="trigger"/>; it happens at the next animation step and stays asked for until a state can take it.</summary>
    public void SetTrigger(string trigger)
    {
        if (Controller is { } c && !c.HasTrigger(trigger)) Log.Warning($"animator on '{Name}' ({c.Name}) has no trigger '{trigger}'");
        if (!pendingTriggers.Contains(trigger)) pendingTriggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => pendingTriggers.Remove(trigger);

    /// <summary>Enters the named state from its start.</summary>
    public void Play(string stateName)
    {
        var controller = Controller ?? throw new InvalidOperationException($"animator on '{Name}' has no controller");
        Enter(controller.FindState(stateName) ?? throw new ArgumentException($"animator on '{Name}' ({controller.Name}) has no state '{stateName}'"));
    }

    public bool IsInState(string stateName) => state?.Name == stateName;

    // Every clip's tracks are found when the object tree is complete, so the first play of a state (a counter's
    // pop at a rescue) looks nothing up and allocates nothing. A clip whose target is missing yet binds at play.
    private protected override void Constructed()
    {
        if (Controller is null) return;
        foreach (var s in Controller.States)
        {
            if (s.Clip is not { } clip || bindings.ContainsKey(clip)) continue;
            var bound = new TrackBinding[clip.Tracks.Count];
            bool complete = true;
            for (int i = 0; i < bound.Length && complete; i++)
            {
                var track = clip.Tracks[i];
                var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
                if (target is null) complete = false;
                else bound[i] = new TrackBinding(target.GameObject, track.Property);
            }
            if (complete) bindings[clip] = bound;
        }
    }

    protected override void OnEnable()
    {
        pendingTriggers.Clear();
        state = null;
        if (Controller is not null) Enter(Controller.DefaultState);
    }

    protected override void LateUpdate()
    {
        var controller = Controller;
        if (controller is null) return;
        // A controller set or swapped while switched on starts from its default state.
        if (state is null || !ReferenceEquals(state, controller.FindState(state.Name))) Enter(controller.DefaultState);
        TakeTrigger(controller);
        if (state is null || !IsActiveAndEnabled) return;
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        Advance(controller, dt);
    }

    private void TakeTrigger(AnimatorController controller)
    {
        for (int i = 0; i < pendingTriggers.Count; i++)
        {
            foreach (var t in controller.Transitions)
            {
                if (t.Trigger != pendingTriggers[i] || (t.From is not null && t.From != state?.Name)) continue;
                pendingTriggers.RemoveAt(i);
                Enter(controller.FindState(t.To)!);
                return;
            }
        }
    }

    private void Advance(AnimatorController controller, float dt)
    {
        if (holding || state?.Clip is not { } clip) return;
        stateTime += dt;
        if (clip.Loop && clip.Length > 0)
        {
            Apply(clip, stateTime % clip.Length);
            return;
        }
        if (stateTime < clip.Length)
        {
            Apply(clip, stateTime);
            return;
        }
        Apply(clip, clip.Length);
        var ended = state;
        RaiseStateEnded(ended.Name);
        if (!ReferenceEquals(state, ended) || stateTime < clip.Length) return; // a handler moved it on
        if (state.Next is null || !IsActiveAndEnabled)
        {
            // Finished: hold the last frame and stop writing, so code may move the objects again.
            holding = true;
            if (!IsActiveAndEnabled) return;
            if (state.End == StateEnd.Destroy) Engine.Destroy(GameObject);
            else if (state.End == StateEnd.Deactivate) GameObject.SetActive(false);
            return;
        }
        float overflow = stateTime - clip.Length;
        Enter(controller.FindState(state.Next)!);
        if (overflow > 0 && state.Clip is { Length: > 0 }) Advance(controller, Math.Min(overflow, state.Clip.Length));
    }

    private void RaiseStateEnded(string stateName)
    {
        if (StateEnded is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            Engine.Faults.Run(handler, CallKind.AnimationEvent, Name, static x => ((Action<Animator, string>)x.Handler)(x.Animator, x.State),
                (Handler: handler, Animator: this, State: stateName));
        }
    }

    private void Enter(AnimatorState next)
    {
        state = next;
        stateTime = 0;
        holding = false;
        if (next.Clip is { } clip) Apply(clip, 0);
    }

    private void Apply(AnimationClip clip, float time)
    {
        var tracks = Bind(clip);
        for (int i = 0; i < tracks.Length; i++) tracks[i].Apply(clip.Tracks[i].Sample(time), clip.Tracks[i].Frames);
    }

    private TrackBinding[] Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var bound) && AllAlive(bound)) return bound;
        bound = new TrackBinding[clip.Tracks.Count];
        for (int i = 0; i < bound.Length; i++)
        {
            var track = clip.Tracks[i];
            var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target is null) Log.Warning($"animator on '{Name}': clip '{clip.Name}' animates '{track.Path}', which is not below it");
            bound[i] = new TrackBinding(target?.GameObject, track.Property);
        }
        bindings[clip] = bound;
        return bound;
    }

    private static bool AllAlive(TrackBinding[] bound)
    {
        foreach (var b in bound)
        {
            if (b.Target is { IsDestroyed: true }) return false;
        }
        return true;
    }

    /// <summary>A track's target, looked up once per clip so playing allocates nothing.</summary>
    private readonly struct TrackBinding
    {
        private readonly RectTransform? rect;
        private readonly IColorTarget? color;
        private readonly CanvasGroup? group;
        private readonly SpriteRenderer? spriteRenderer;
        private readonly Image? image;
        private readonly AnimatedProperty property;

        public TrackBinding(GameObject? target, AnimatedProperty property)
        {
            Target = target;
            this.property = property;
            rect = target?.GetComponent<RectTransform>();
            color = target?.GetComponent<IColorTarget>();
            group = target?.GetComponent<CanvasGroup>();
            spriteRenderer = target?.GetComponent<SpriteRenderer>();
            image = target?.GetComponent<Image>();
        }

        public GameObject? Target { get; }

        public void Apply(Vector4 v, IReadOnlyList<Sprite> frames)
        {
            var target = Target;
            if (target is null || target.IsDestroyed) return;
            var t = target.Transform;
            switch (property)
            {
                case AnimatedProperty.Position when rect is not null:
                    rect.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.Position:
                    t.LocalPosition = new Vector3(v.X, v.Y, t.LocalPosition.Z);
                    break;
                case AnimatedProperty.Scale:
                    t.LocalScale = new Vector3(v.X, v.Y, t.LocalScale.Z);
                    break;
                case AnimatedProperty.Rotation:
                    t.LocalRotation = v.X;
                    break;
                case AnimatedProperty.Color when color is not null:
                    color.Color = new Color(v);
                    break;
                case AnimatedProperty.Alpha when group is not null:
                    group.Alpha = v.X;
                    break;
                case AnimatedProperty.Alpha when color is not null:
                    var c = color.Color;
                    color.Color = new Color(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(v.X * 255f), 0, 255));
                    break;
                case AnimatedProperty.Active:
                    target.SetActive(v.X >= 0.5f);
                    break;
                case AnimatedProperty.Sprite when spriteRenderer is not null:
                    spriteRenderer.sprite = frames[(int)v.X];
                    break;
                case AnimatedProperty.Sprite when image is not null:
                    image.Sprite = frames[(int)v.X];
                    break;
            }
        }
    }
}
