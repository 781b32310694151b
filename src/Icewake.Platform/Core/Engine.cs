using Icewake.Platform.Diagnostics;
using Icewake.Platform.Scenes;
using Icewake.Platform.Storage;
using Icewake.Platform.Timing;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Core;

/// <summary>
/// One running game: its objects, scenes, clocks and subsystems, advanced one frame per <see cref="Tick"/>.
/// Frame order: input, physics steps (each: behaviours' physics-step work, then the simulation and its
/// notices), per-frame steps, timed sequences and delayed calls, late steps, drawing, then end-of-frame
/// destruction and scene loads.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;

    private readonly IFrameTimer timer;
    private readonly List<IEngineModule> modules = new();
    private readonly List<Behaviour?> registry = new();
    private readonly StepList fixedSteps = new(StepKind.Fixed);
    private readonly StepList updateSteps = new(StepKind.Update);
    private readonly StepList lateSteps = new(StepKind.Late);
    private readonly List<Behaviour> startQueue = new();
    // Sized so the first removals in play do not grow them.
    private readonly List<GameObject> pendingObjectDestroys = new(16);
    private readonly List<Behaviour> pendingBehaviourDestroys = new(16);
    private readonly List<GameObject> constructed = new();
    private readonly HashSet<GameObject> constructedSet = new();
    private bool registryHasGaps;
    private int constructionDepth;
    private long creationCounter;
    private bool disposed;

    public Engine(IFrameTimer? timer = null, Log? log = null, PreferenceStore? preferences = null)
    {
        this.timer = timer ?? new FixedRateTimer();
        Time = new GameClock();
        Log = log ?? new Log();
        Log.FrameSource ??= () => Time.FrameCount;
        Faults = new FaultPolicy(Log);
        Preferences = preferences ?? new PreferenceStore();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        current = this;
    }

    /// <summary>The engine running on this thread; class-wide accessors of the game reach the loaded scenes through it.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running on this thread");

    public static Engine? CurrentOrNull => current;

    public GameClock Time { get; }

    public Log Log { get; }

    public PreferenceStore Preferences { get; set; }

    public SceneManager Scenes { get; }

    public CoroutineScheduler Coroutines { get; }

    public DelayedCalls DelayedCalls { get; }

    public ResourceLibrary Resources { get; } = new();

    /// <summary>The online leaderboard client; offline (never signed in) unless the host provides one.</summary>
    public Services.IGameServices GameServices { get; set; } = new Services.OfflineGameServices();

    /// <summary>The device's share sheet; none unless the host provides one.</summary>
    public Services.IShareSheet ShareSheet { get; set; } = new Services.NoShareSheet();

    /// <summary>Screen size in pixels; the host keeps it current (headless runs use a phone-sized portrait screen).</summary>
    public Point ScreenSize { get; set; } = new(1080, 1920);

    public RuntimePlatform Platform { get; set; } = RuntimePlatforms.Current;

    /// <summary>
    /// The per-user folder for saves. The host sets it from <see cref="Storage.DataFolder"/>; an engine made
    /// without one (tests, tools) gets a fresh temporary folder so it never touches a player's profile.
    /// </summary>
    public string PersistentDataPath
    {
        get => persistentDataPath ??= Directory.CreateTempSubdirectory("icewake-data-").FullName;
        set => persistentDataPath = value;
    }

    private string? persistentDataPath;

    /// <summary>
    /// What an exception thrown by game code does: it stops the frame (the default: tests, headless runs), or it is
    /// logged once per place and the frame goes on (the window).
    /// </summary>
    public FaultPolicy Faults { get; }

    public bool QuitRequested { get; private set; }

    internal bool IsConstructing => constructionDepth > 0;

    internal Scene? SceneUnderConstruction { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Makes this engine the current one of this thread (tests that run several engines).</summary>
    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        if (current == this) current = null;
        if (disposed) return;
        disposed = true;
        Faults.LogSummary();
        foreach (var module in modules) (module as IDisposable)?.Dispose();
    }

    private bool modulesSealed;

    /// <summary>Adds a module; modules run in the order they were added. Not allowed once the set is sealed.</summary>
    public void AddModule(IEngineModule module)
    {
        if (modulesSealed) throw new InvalidOperationException($"{module.GetType().Name} was added after the engine's modules were set up");
        modules.Add(module);
    }

    /// <summary>
    /// Fixes the module set: the host has registered every module it uses, in order. From now on a lookup of
    /// a module that is not there fails (<see cref="Module{T}"/>) instead of adding one on first use.
    /// </summary>
    public void SealModules() => modulesSealed = true;

    public bool ModulesSealed => modulesSealed;

    /// <summary>The registered module of this class; fails, naming it, when there is none.</summary>
    public T Module<T>() where T : class, IEngineModule =>
        GetModule<T>() ?? throw new InvalidOperationException(
            $"this engine has no {typeof(T).Name}: the host did not register it (see GameSetup.Register for the modules and their order)");

    /// <summary>
    /// The module of this class. An engine whose modules are sealed must have it registered; a bare engine (a
    /// unit test of one subsystem) gets one made by <paramref name="create"/> on first use.
    /// </summary>
    public T ModuleOrCreate<T>(Func<Engine, T> create) where T : class, IEngineModule
    {
        if (modulesSealed) return Module<T>();
        var existing = GetModule<T>();
        if (existing is not null) return existing;
        var created = create(this);
        modules.Add(created);
        return created;
    }

    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in modules)
        {
            if (m is T t) return t;
        }
        return null;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Tick();
    }

    /// <summary>Advances the game by one frame.</summary>
    public void Tick()
    {
        current = this;
        Time.BeginFrame(timer.NextFrameSeconds());
        for (int i = 0; i < modules.Count; i++) modules[i].FrameStart(this);

        RunPendingStarts();
        while (Time.PhysicsStepDue)
        {
            RunPendingStarts();
            Time.InPhysicsStep = true;
            try
            {
                RunSteps(fixedSteps);
                for (int i = 0; i < modules.Count; i++) modules[i].PhysicsStep(this);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            Time.CompletePhysicsStep();
        }
        // Freezing the game mid-frame drops the steps still owed, so nothing moves after the freeze.
        if (Time.TimeScale == 0) Time.SkipOwedPhysics();

        RunPendingStarts();
        RunSteps(updateSteps);
        Coroutines.ResumeAll();
        DelayedCalls.RunDue();
        RunSteps(lateSteps);
        for (int i = 0; i < modules.Count; i++) modules[i].Draw(this);

        ProcessPendingDestroys();
        if (Scenes.HasPendingLoads)
        {
            Scenes.ProcessPendingLoads();
            ProcessPendingDestroys();
        }
        CompactLists();
        for (int i = 0; i < modules.Count; i++) modules[i].FrameEnd(this);
    }

    /// <summary>Tells every enabled behaviour that the window gained or lost focus.</summary>
    public void NotifyApplicationFocus(bool hasFocus)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i] is { EnabledState: true } b) Faults.Run(b, CallKind.ApplicationFocus, static (x, focus) => x.RunApplicationFocus(focus), hasFocus);
        }
    }

    private void RunSteps(StepList list)
    {
        var kind = list.Kind switch
        {
            StepKind.Fixed => CallKind.FixedUpdate,
            StepKind.Update => CallKind.Update,
            _ => CallKind.LateUpdate,
        };
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.EnabledState) continue;
            Faults.Run(b, kind, static (x, k) => x.RunStep(k), kind);
        }
    }

    private void RunPendingStarts()
    {
        if (startQueue.Count == 0) return;
        // Indexing: a start step may enable further behaviours, which start in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.StartQueued = false;
            if (b.EnabledState && !b.Started && !b.IsDestroyed) Faults.Run(b, CallKind.Start, static (x, _) => x.RunStart(), false);
        }
        startQueue.Clear();
    }

    private void CompactLists()
    {
        fixedSteps.Compact();
        updateSteps.Compact();
        lateSteps.Compact();
        Coroutines.Compact();
        if (!registryHasGaps) return;
        GapList.CloseGaps(registry, false, static (b, index, _) => b.RegistryIndex = index);
        registryHasGaps = false;
    }

    internal long NextCreationOrder() => ++creationCounter;

    internal void Register(Behaviour b)
    {
        b.RegistryIndex = registry.Count;
        registry.Add(b);
        if (IsConstructing) MarkConstructed(b.GameObject);
    }

    internal void OnBehaviourEnabled(Behaviour b)
    {
        var (hasFixed, hasUpdate, hasLate) = BehaviourTypeInfo.StepsOf(b.GetType());
        if (hasFixed) fixedSteps.Add(b);
        if (hasUpdate) updateSteps.Add(b);
        if (hasLate) lateSteps.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
    }

    internal void OnBehaviourDisabled(Behaviour b)
    {
        fixedSteps.Remove(b);
        updateSteps.Remove(b);
        lateSteps.Remove(b);
    }

    internal void StopCoroutinesOf(GameObject gameObject) => Coroutines.StopAllOf(gameObject);

    internal void NotifyLayerChanged(GameObject gameObject)
    {
        for (int i = 0; i < modules.Count; i++) modules[i].LayerChanged(gameObject);
    }

    private void MarkConstructed(GameObject gameObject)
    {
        if (constructedSet.Add(gameObject)) constructed.Add(gameObject);
    }
}
