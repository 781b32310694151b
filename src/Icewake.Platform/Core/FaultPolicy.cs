using System.Collections;
using System.Text;
using Icewake.Platform.Diagnostics;

namespace Icewake.Platform.Core;

/// <summary>The kind of call through which the engine ran game code when it threw.</summary>
public enum CallKind
{
    Awake,
    OnEnable,
    OnDisable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDestroy,
    ApplicationFocus,
    TimedSequence,
    DelayedCall,
    ContactNotice,
    UiEvent,
    SceneLoaded,
    AnimationEvent,
}

public enum FaultMode
{
    /// <summary>The exception leaves <see cref="Engine.Tick"/>: tests and headless runs, where a fault must be heard.</summary>
    Throw,

    /// <summary>The first exception of each place is logged with its stack, later ones are counted; the game goes on.</summary>
    Log,
}

/// <summary>
/// What happens when game code called by the engine throws. Every call into game code goes through
/// <see cref="Run{TArg}(Behaviour, CallKind, Action{Behaviour, TArg}, TArg, object?)"/> (or its value-returning
/// twin), so the choice is made here only. A place is the behaviour's class, the call kind and the method.
/// </summary>
public sealed class FaultPolicy
{
    private readonly Log log;
    private readonly Dictionary<(Type Class, CallKind Kind, string Method), Place> places = new();
    private readonly List<(Type Class, CallKind Kind, string Method)> order = new();

    internal FaultPolicy(Log log) => this.log = log;

    private sealed class Place
    {
        public int Count;
        public string FirstObject = "";
    }

    public FaultMode Mode { get; set; } = FaultMode.Throw;

    public bool Logs => Mode == FaultMode.Log;

    /// <summary>Every fault caught in <see cref="FaultMode.Log"/> mode so far.</summary>
    public int Count { get; private set; }

    /// <summary>Number of places that have failed at least once.</summary>
    public int PlaceCount => order.Count;

    /// <summary>How often the method of <paramref name="behaviourClass"/> called as <paramref name="kind"/> failed.</summary>
    public int CountAt(Type behaviourClass, CallKind kind, string method) =>
        places.TryGetValue((behaviourClass, kind, method), out var place) ? place.Count : 0;

    /// <summary>Calls game code; false when it threw and the fault was logged.</summary>
    public bool Run<TArg>(Behaviour target, CallKind kind, Action<Behaviour, TArg> call, TArg argument, object? site = null)
    {
        try
        {
            call(target, argument);
            return true;
        }
        catch (Exception e) when (Mode == FaultMode.Log)
        {
            Report(e, target.GetType(), target.Name, kind, site);
            return false;
        }
    }

    /// <summary>Calls game code that answers; false when it threw and the fault was logged.</summary>
    public bool Run<TArg>(Behaviour target, CallKind kind, Func<TArg, bool> call, TArg argument, out bool result, object? site = null)
    {
        try
        {
            result = call(argument);
            return true;
        }
        catch (Exception e) when (Mode == FaultMode.Log)
        {
            Report(e, target.GetType(), target.Name, kind, site);
            result = false;
            return false;
        }
    }

    /// <summary>Game code not owned by a behaviour (an event handler): the place is the handler's class and method.</summary>
    public bool Run<TArg>(Delegate handler, CallKind kind, string subject, Action<TArg> call, TArg argument)
    {
        try
        {
            call(argument);
            return true;
        }
        catch (Exception e) when (Mode == FaultMode.Log)
        {
            // A lambda lives in a class and method the compiler names "<>c" and "<Method>b__0_0": report where it was written.
            var type = handler.Method.DeclaringType ?? typeof(object);
            while (type.Name.StartsWith('<') && type.DeclaringType is { } outer) type = outer;
            Report(e, type, subject, kind, Unmangled(handler.Method.Name));
            return false;
        }
    }

    /// <summary>Logs one line per place that failed, with its count; the engine writes it when it is disposed.</summary>
    public void LogSummary()
    {
        if (order.Count == 0) return;
        var text = new StringBuilder();
        text.Append($"{Count} behaviour fault(s) in {order.Count} place(s) this run:");
        foreach (var key in order)
        {
            var place = places[key];
            text.Append($"\n  {key.Class.Name}.{key.Method} ({Describe(key.Kind)}): {place.Count}× (first on '{place.FirstObject}')");
        }
        log.Warning(text.ToString());
    }

    private void Report(Exception e, Type type, string objectName, CallKind kind, object? site)
    {
        Count++;
        var key = (type, kind, MethodOf(kind, site));
        if (places.TryGetValue(key, out var place))
        {
            place.Count++;
            return;
        }
        places.Add(key, new Place { Count = 1, FirstObject = objectName });
        order.Add(key);
        log.Error($"{type.Name}.{key.Item3} on '{objectName}' failed ({Describe(kind)}); later failures here are only counted: {e}");
    }

    private static string MethodOf(CallKind kind, object? site) => site switch
    {
        string name => name,
        IEnumerator sequence => SequenceName(sequence),
        _ => kind.ToString(),
    };

    /// <summary>The iterator method's name: the compiler calls its class "&lt;Name&gt;d__N".</summary>
    private static string SequenceName(IEnumerator sequence) => Unmangled(sequence.GetType().Name);

    private static string Unmangled(string name)
    {
        int close = name.IndexOf('>');
        return name.StartsWith('<') && close > 1 ? name[1..close] : name;
    }

    private static string Describe(CallKind kind) => kind switch
    {
        CallKind.TimedSequence => "timed sequence",
        CallKind.DelayedCall => "delayed call",
        CallKind.ContactNotice => "contact notice",
        CallKind.UiEvent => "interface event",
        CallKind.SceneLoaded => "scene-loaded handler",
        CallKind.AnimationEvent => "animation event",
        _ => kind.ToString(),
    };
}
