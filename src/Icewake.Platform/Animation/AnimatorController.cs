namespace Icewake.Platform.Animation;

/// <summary>What an animator does with its object when a state's clip ends and the state has no next one.</summary>
public enum StateEnd
{
    /// <summary>Hold the last frame.</summary>
    Hold,

    /// <summary>Switch the object off.</summary>
    Deactivate,

    /// <summary>Destroy the object: a one-off effect that removes itself.</summary>
    Destroy,
}

/// <summary>A state of an animator: the clip it plays, and where it goes (or what it does) when a clip that does not loop ends.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip = null, string? Next = null, StateEnd End = StateEnd.Hold);

/// <summary>Firing <see cref="Trigger"/> while in <see cref="From"/> (any state when null) goes to <see cref="To"/>.</summary>
public sealed record AnimatorTransition(string Trigger, string To, string? From = null);

/// <summary>
/// The state graph an animator runs: states, the default state entered whenever the animator is switched
/// on, and the named triggers that move between states. One graph serves every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);

    public AnimatorController(string name, IEnumerable<AnimatorState> states, string defaultState, IEnumerable<AnimatorTransition>? transitions = null)
    {
        Name = name;
        foreach (var s in states)
        {
            if (!this.states.TryAdd(s.Name, s)) throw new ArgumentException($"animator '{name}' has two states named '{s.Name}'");
        }
        DefaultState = Require(defaultState, "default state");
        // Transitions from a named state come before those from any state, so the specific one wins.
        Transitions = (transitions ?? []).OrderBy(t => t.From is null ? 1 : 0).ToArray();
        foreach (var t in Transitions)
        {
            Require(t.To, $"target of trigger '{t.Trigger}'");
            if (t.From is not null) Require(t.From, $"source of trigger '{t.Trigger}'");
        }
        foreach (var s in this.states.Values)
        {
            if (s.Next is not null) Require(s.Next, $"next state after '{s.Name}'");
        }
    }

    public string Name { get; }

    public AnimatorState DefaultState { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public IEnumerable<AnimatorState> States => states.Values;

    public AnimatorState? FindState(string name) => states.GetValueOrDefault(name);

    public bool HasTrigger(string trigger)
    {
        foreach (var t in Transitions)
        {
            if (t.Trigger == trigger) return true;
        }
        return false;
    }

    /// <summary>A one-state graph that plays <paramref name="clip"/> whenever the animator is switched on.</summary>
    public static AnimatorController ForClip(AnimationClip clip) => new(clip.Name, [new AnimatorState(clip.Name, clip)], clip.Name);

    private AnimatorState Require(string state, string what) =>
        states.GetValueOrDefault(state) ?? throw new ArgumentException($"animator '{Name}': the {what} is '{state}', which is not one of its states");
}
