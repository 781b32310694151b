/*
 * Each sequence is held as a Coroutine whose stack has the innermost enumerator last. Start
 * appends it to the running list and steps it at once; Step then records what the sequence waits
 * for, and ResumeAll tests that wait through IsReady before stepping again. Stopping only marks an
 * entry and clears its stack, so lists can be walked while game code stops sequences; Compact
 * removes the dead entries later and must be called outside those walks.
 */
using System.Collections;
using Icewake.Platform.Timing;

namespace Icewake.Platform.Core;

/// <summary>Runs timed sequences: each frame, after the per-frame steps, every sequence whose wait is over takes its next step.</summary>
public sealed class CoroutineScheduler
{
    /// <summary>
    /// Tolerance in seconds against rounding in the clock sums: at 0.9999999999999999 a wait due at
    /// 1.0 counts as over instead of lasting one more frame.
    /// </summary>
    private const double Epsilon = 1e-9;
    private readonly Engine engine;
    private readonly List<Coroutine> running = new();
    private bool anyStopped;

    internal CoroutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>
    /// Stopped entries stay listed until Compact, so the list's own count could be too high.
    /// </summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var c in running) if (c.IsRunning) n++;
            return n;
        }
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Only the object's active state matters here; a behaviour with Enabled false can still
        // start a sequence.
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a timed sequence on '{owner.Name}': its object is inactive or destroyed");
        var coroutine = new Coroutine(owner, routine);
        // Listed before its first step, so a StopAll made inside that step finds it too. The
        // returned handle may already be finished.
        running.Add(coroutine);
        Step(coroutine);
        return coroutine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in running)
        {
            if (c.Owner == owner && c.IsRunning) Stop(c);
        }
    }

    internal void StopAllOf(GameObject gameObject)
    {
        foreach (var c in running)
        {
            if (c.IsRunning && c.Owner.GameObjectOrNull == gameObject) Stop(c);
        }
    }

    /// <summary>Resumes every sequence whose wait has ended; sequences started during this pass wait for the next frame.</summary>
    internal void ResumeAll()
    {
        // Sequences started during the pass land beyond this count. Indexing also tolerates those
        // additions, where a foreach would throw.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsRunning && IsReady(c)) Step(c);
        }
    }

    internal void Compact()
    {
        if (!anyStopped) return;
        running.RemoveAll(static c => !c.IsRunning);
        anyStopped = false;
    }

    private bool IsReady(Coroutine c)
    {
        var clock = engine.Time;
        return c.Kind switch
        {
            Coroutine.WaitKind.NextFrame => clock.FrameCount > c.SteppedOnFrame,
            Coroutine.WaitKind.GameTime => clock.TimeAsDouble + Epsilon >= c.ResumeAt,
            Coroutine.WaitKind.RealTime => clock.RealTimeAsDouble + Epsilon >= c.ResumeAt,
            Coroutine.WaitKind.Until => c.Condition!(),
            Coroutine.WaitKind.While => !c.Condition!(),
            Coroutine.WaitKind.OtherSequence => !c.Awaited!.IsRunning,
            _ => true,
        };
    }

    private void Stop(Coroutine c)
    {
        c.Stop();
        anyStopped = true;
    }

    private void Step(Coroutine c)
    {
        var clock = engine.Time;
        while (c.IsRunning)
        {
            var top = c.Stack[^1];
            bool more = false, stepped = false;
            try
            {
                // On a fault the whole stack ends, so an enclosing sequence does not resume after
                // its nested one threw.
                stepped = engine.Faults.Run(c.Owner, CallKind.TimedSequence, static t => t.MoveNext(), top, out more, top);
            }
            finally
            {
                // A sequence that threw is over, whether the fault was logged or is on its way out of the frame.
                if (!stepped) Stop(c);
            }
            if (!stepped) return;
            // Stopping has emptied the stack, so going on could make RemoveAt below receive index
            // -1.
            if (!c.IsRunning) return; // stopped itself or its object went inactive during the step
            if (!more)
            {
                c.Stack.RemoveAt(c.Stack.Count - 1);
                if (c.Stack.Count == 0)
                {
                    Stop(c);
                    return;
                }
                continue; // the enclosing sequence resumes at once
            }
            c.SteppedOnFrame = clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    c.Kind = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.Kind = Coroutine.WaitKind.GameTime;
                    c.ResumeAt = clock.TimeAsDouble + GameClock.Seconds(w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    c.Kind = Coroutine.WaitKind.RealTime;
                    c.ResumeAt = clock.RealTimeAsDouble + GameClock.Seconds(w.Seconds);
                    return;
                case WaitUntil w:
                    c.Kind = Coroutine.WaitKind.Until;
                    c.Condition = w.Condition;
                    return;
                case WaitWhile w:
                    c.Kind = Coroutine.WaitKind.While;
                    c.Condition = w.Condition;
                    return;
                // The awaited sequence keeps its own list entry and is not stepped from here. Even
                // if it has already ended, this one resumes no sooner than the next readiness
                // check.
                case Coroutine other:
                    c.Kind = Coroutine.WaitKind.OtherSequence;
                    c.Awaited = other;
                    return;
                case IEnumerator nested:
                    c.Stack.Add(nested);
                    continue; // a nested sequence's first step runs now
                // Any other yielded value, such as a number, waits one frame like null.
                default:
                    c.Kind = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
