/*
 * Holds scheduled method calls and destructions in one list, each stamped with the game time at
 * which it falls due. The engine's frame calls RunDue after timed sequences resume and before late
 * steps, so a due destruction, handed on without a delay, still happens in that frame's closing
 * pass. When an object is destroyed, ForgetObject drops the entries that concern it. Method names
 * become delegates through a static cache shared by all instances.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Icewake.Platform.Timing;

namespace Icewake.Platform.Core;

/// <summary>Method calls and destructions scheduled a number of game-time seconds ahead.</summary>
public sealed class DelayedCalls
{
    // One bound call per class and method name: scheduling looks it up, calling it costs no reflection.
    private static readonly ConcurrentDictionary<(Type, string), Bound> Binder = new();
    private static readonly MethodInfo BindOpen = typeof(DelayedCalls).GetMethod(nameof(BindTo), BindingFlags.NonPublic | BindingFlags.Static)!;
    private readonly Engine engine;
    private readonly List<Entry> entries = new();

    internal DelayedCalls(Engine engine) => this.engine = engine;

    private sealed record Bound(string Name, Action<Behaviour> Call);

    /// <summary>
    /// Exactly one of Target (together with Call), DestroyObject and DestroyBehaviour is set;
    /// RunDue picks its action by which one it finds.
    /// </summary>
    private struct Entry
    {
        public double DueAt;
        public Behaviour? Target;
        public Bound? Call;
        public GameObject? DestroyObject;
        public Behaviour? DestroyBehaviour;

        public readonly bool Concerns(GameObject gameObject) =>
            DestroyObject == gameObject || Target?.GameObjectOrNull == gameObject || DestroyBehaviour?.GameObjectOrNull == gameObject;
    }

    public int PendingCount => entries.Count;

    public void Invoke(Behaviour target, string methodName, float delay)
    {
        var call = Binder.GetOrAdd((target.GetType(), methodName), static key => Bind(key.Item1, key.Item2));
        entries.Add(new Entry { DueAt = engine.Time.TimeAsDouble + GameClock.Seconds(delay), Target = target, Call = call });
    }

    public void Cancel(Behaviour target)
    {
        // Walks backwards so RemoveAt shifts only entries already checked. Scheduled destructions
        // stay, as they have no Target.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Target == target) entries.RemoveAt(i);
        }
    }

    internal void DestroyLater(GameObject gameObject, float delay) =>
        entries.Add(new Entry { DueAt = engine.Time.TimeAsDouble + GameClock.Seconds(delay), DestroyObject = gameObject });

    internal void DestroyLater(Behaviour behaviour, float delay) =>
        entries.Add(new Entry { DueAt = engine.Time.TimeAsDouble + GameClock.Seconds(delay), DestroyBehaviour = behaviour });

    /// <summary>Runs everything that is due, in the order it was scheduled.</summary>
    internal void RunDue()
    {
        if (entries.Count == 0) return;
        // The margin absorbs rounding: 0.1 + 0.2 gives 0.30000000000000004, which would otherwise
        // miss a clock reading 0.3 and wait another frame.
        double now = engine.Time.TimeAsDouble + 1e-9;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.DueAt > now) continue;
            // Removed before it runs, so a throwing call is not repeated. Stepping back matters:
            // after removing index 2, the next entry slides into 2 and the loop returns there.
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
                engine.Faults.Run(target, CallKind.DelayedCall, static (b, c) => c.Call(b), e.Call!, e.Call!.Name);
            }
        }
    }

    internal void ForgetObject(GameObject gameObject)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Concerns(gameObject)) entries.RemoveAt(i);
        }
    }

    private static Bound Bind(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException($"{type.Name} has no parameterless method '{name}' to invoke");
        // Closes BindTo over the declaring class, which may be a base of the target's class.
        var call = (Action<Behaviour>)BindOpen.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        return new Bound(name, call);
    }

    private static Action<Behaviour> BindTo<T>(MethodInfo method) where T : Behaviour
    {
        // An open delegate takes the instance as its argument, so the method must return void.
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }
}
