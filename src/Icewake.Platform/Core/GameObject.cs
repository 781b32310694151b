using Icewake.Platform.Scenes;

namespace Icewake.Platform.Core;

/// <summary>
/// A named object in a scene: an active flag, a physics layer, a transform and attached behaviours.
/// Created through <see cref="Engine.CreateObject"/> or from a template; removed with <see cref="Engine.Destroy(GameObject, float)"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Behaviour> behaviours = new();
    private bool activeSelf = true;
    private int layer;
    private Scene? scene;

    internal GameObject(Engine engine, string name, Scene scene)
    {
        Engine = engine;
        Name = name;
        this.scene = scene;
        Transform = new Transform(this);
        CreationOrder = engine.NextCreationOrder();
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>A number that grows with every object created; searches return objects in this order.</summary>
    public long CreationOrder { get; }

    /// <summary>The scene that holds the object's root.</summary>
    public Scene Scene => Transform.Parent is null ? scene! : Root.scene!;

    public GameObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.GameObject;
        }
    }

    /// <summary>The object's own flag; it is effective only while every parent is active too.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and through all its parents, and not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed; a destroyed object must no longer be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was requested; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Physics layer 0–31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} of '{Name}' is outside 0–31");
            if (layer == value) return;
            layer = value;
            Engine.NotifyLayerChanged(this);
        }
    }

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Behaviour, new() => (T)AddComponent(new T());

    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete behaviour class", nameof(type));
        return AddComponent((Behaviour)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already-constructed behaviour; loaders set its fields before it wakes.</summary>
    public Behaviour AddComponent(Behaviour behaviour)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        if (behaviour.GameObjectOrNull is not null) throw new InvalidOperationException("a behaviour can be attached only once");
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        Engine.Register(behaviour);
        behaviour.SyncLifecycle();
        return behaviour;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t && !b.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t && !b.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (emptied first) instead of making a list: for code that asks every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void SetSceneOfRoot(Scene newScene) => scene = newScene;

    internal Scene? OwnSceneField => scene;

    internal void RemoveBehaviour(Behaviour behaviour) => behaviours.Remove(behaviour);

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    /// <summary>Recomputes the effective flag here and below, sending wake, enable and disable notices.</summary>
    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        bool now = activeSelf && parentActive && !IsDestroyed;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (!now) Engine.StopCoroutinesOf(this);
            // Indexing, because notices may add behaviours to this object.
            for (int i = 0; i < behaviours.Count; i++) behaviours[i].SyncLifecycle();
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Re-sends pending lifecycle notices after a construction batch.</summary>
    internal void SyncAfterConstruction()
    {
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].RunConstructed();
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].SyncLifecycle();
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        // By index: a foreach over the read-only view would make an enumerator at every level.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.CollectInChildren(results, includeInactive);
    }
}
