/*
 * Keeps one list of work due at a game time: method calls by name, and destructions of objects or
 * behaviours. Scheduling appends an entry with its due time, RunDue removes and carries out those
 * that are due, and Cancel and ForgetObject drop entries beforehand.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Icewake.Platform.Core;

/// <summary>Method calls and destructions scheduled a number of game-time seconds ahead.</summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo> MethodCache = new();
    private readonly Engine engine;
    private readonly List<Entry> entries = new();

    internal DelayedCalls(Engine engine) => this.engine = engine;

    /// <summary>
    /// Holds one kind of work: Target with Method, or DestroyObject, or DestroyBehaviour. The other
    /// fields stay null, and RunDue picks its action by which one is set.
    /// </summary>
    private struct Entry
    {
        public double DueAt;
        public Behaviour? Target;
        public MethodInfo? Method;
        public GameObject? DestroyObject;
        public Behaviour? DestroyBehaviour;
    }

    public int PendingCount => entries.Count;

    public void Invoke(Behaviour target, string methodName, float delay)
    {
        // The lookup is cached per runtime class and name. A missing method throws here, at
        // scheduling time, so neither the cache nor the list gains an entry.
        var method = MethodCache.GetOrAdd((target.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException($"{key.Item1.Name} has no parameterless method '{key.Item2}' to invoke"));
        entries.Add(new Entry { DueAt = engine.Time.TimeAsDouble + delay, Target = target, Method = method });
    }

    /// <summary>
    /// Drops pending method calls only; a scheduled destruction of the behaviour has no Target and
    /// stays.
    /// </summary>
    public void Cancel(Behaviour target) => entries.RemoveAll(e => e.Target == target);

    internal void DestroyLater(GameObject gameObject, float delay) =>
        entries.Add(new Entry { DueAt = engine.Time.TimeAsDouble + delay, DestroyObject = gameObject });

    internal void DestroyLater(Behaviour behaviour, float delay) =>
        entries.Add(new Entry { DueAt = engine.Time.TimeAsDouble + delay, DestroyBehaviour = behaviour });

    /// <summary>Runs everything that is due, in the order it was scheduled.</summary>
    internal void RunDue()
    {
        if (entries.Count == 0) return;
        // Read once for the whole pass, with a small tolerance for rounding in the due times.
        double now = engine.Time.TimeAsDouble + 1e-9;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.DueAt > now) continue;
            // Removed before it runs, so the work is no longer pending while it executes; stepping
            // i back makes the loop visit the entry that moved into this place. Entries appended
            // meanwhile are reached too, so a call scheduled with zero delay runs in this same
            // pass.
            entries.RemoveAt(i--);
            if (e.DestroyObject is not null)
            {
                engine.Destroy(e.DestroyObject);
            }
            else if (e.DestroyBehaviour is not null)
            {
                engine.Destroy(e.DestroyBehaviour);
            }
            else if (e.Target is { IsDestroyed: false } target)
            {
                try
                {
                    e.Method!.Invoke(target, null);
                }
                catch (TargetInvocationException ex)
                {
                    engine.Log.Error($"Delayed call {target.GetType().Name}.{e.Method!.Name} on '{target.Name}' failed: {ex.InnerException}");
                }
            }
        }
    }

    /// <summary>
    /// Clears the destruction of the object itself as well as calls to, and destructions of,
    /// behaviours attached to it.
    /// </summary>
    internal void ForgetObject(GameObject gameObject) =>
        entries.RemoveAll(e => e.DestroyObject == gameObject || e.Target?.GameObjectOrNull == gameObject || e.DestroyBehaviour?.GameObjectOrNull == gameObject);
}
