using System.Collections;
using Icewake.Platform.Diagnostics;
using Icewake.Platform.Timing;

namespace Icewake.Platform.Core;

/// <summary>
/// Base class of everything attached to an object. The engine calls the protected notices:
/// <see cref="Awake"/> once when the object first becomes active, <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// as the behaviour becomes effective or not, <see cref="Start"/> once before its first step while enabled,
/// then <see cref="FixedUpdate"/> every physics step, <see cref="Update"/> and <see cref="LateUpdate"/> every frame,
/// and <see cref="OnDestroy"/> when it goes. docs/architecture.md has the full order.
/// </summary>
public abstract partial class Behaviour
{
    private GameObject? gameObject;
    private bool enabled = true;

    internal bool Awakened;
    internal bool EnabledState;
    internal bool Started;
    internal int RegistryIndex = -1;
    internal int FixedSlot = -1;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal bool StartQueued;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    internal GameObject? GameObjectOrNull => gameObject;

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    /// <summary>The engine's clocks.</summary>
    public GameClock Time => Engine.Time;

    public Log Log => Engine.Log;

    public string Name => gameObject?.Name ?? GetType().Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The behaviour's own switch; it takes part only while its object is active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is not null) SyncLifecycle();
        }
    }

    public bool IsActiveAndEnabled => EnabledState;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence; its first step runs now, inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Invoke(this, methodName, delay);

    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this);

    /// <summary>True when <paramref name="behaviour"/> is present and not destroyed.</summary>
    public static bool IsAlive(Behaviour? behaviour) => behaviour is not null && !behaviour.IsDestroyed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    internal void RunStep(CallKind kind)
    {
        if (kind == CallKind.FixedUpdate) FixedUpdate();
        else if (kind == CallKind.Update) Update();
        else LateUpdate();
    }

    internal void RunOnDestroy() => OnDestroy();

    internal void RunApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    /// <summary>
    /// Once the scene or template that made it is complete, its authored values set, whether or not it is active:
    /// platform parts make their buffers here, so switching an object on in play allocates nothing.
    /// </summary>
    private protected virtual void Constructed()
    {
    }

    internal void RunConstructed() => Constructed();

    /// <summary>Brings wake and enable state in line with the object's effective flag, sending the notices due.</summary>
    internal void SyncLifecycle()
    {
        var owner = gameObject;
        if (owner is null || IsDestroyed || owner.Engine.IsConstructing) return;
        var faults = owner.Engine.Faults;
        if (owner.ActiveInHierarchy && !Awakened)
        {
            Awakened = true;
            faults.Run(this, CallKind.Awake, static (x, _) => x.Awake(), false);
            if (IsDestroyed) return;
        }
        bool wanted = owner.ActiveInHierarchy && enabled && Awakened && !IsDestroyed;
        if (wanted && !EnabledState)
        {
            EnabledState = true;
            owner.Engine.OnBehaviourEnabled(this);
            faults.Run(this, CallKind.OnEnable, static (x, _) => x.OnEnable(), false);
        }
        else if (!wanted && EnabledState)
        {
            EnabledState = false;
            owner.Engine.OnBehaviourDisabled(this);
            faults.Run(this, CallKind.OnDisable, static (x, _) => x.OnDisable(), false);
        }
    }
}
