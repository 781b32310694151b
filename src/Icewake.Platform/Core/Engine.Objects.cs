using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Core;

public sealed partial class Engine
{
    /// <summary>Creates an empty, active object in the scene being built or the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.SceneForNewObjects;
        var gameObject = new GameObject(this, name, scene);
        if (parent is null) scene.AddRoot(gameObject);
        else gameObject.Transform.SetParent(parent, keepWorldPlace: false);
        if (IsConstructing) MarkConstructed(gameObject);
        gameObject.RefreshActiveInHierarchy();
        return gameObject;
    }

    /// <summary>
    /// Opens a construction batch: objects and behaviours made until the matching <see cref="EndConstruction"/>
    /// wake only then, all together in creation order, so loaders can set every field first.
    /// </summary>
    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        if (constructionDepth == 0) throw new InvalidOperationException("EndConstruction without BeginConstruction");
        if (--constructionDepth > 0) return;
        var batch = constructed.ToArray();
        constructed.Clear();
        constructedSet.Clear();
        foreach (var gameObject in batch)
        {
            if (!gameObject.IsDestroyed) gameObject.SyncAfterConstruction();
        }
    }

    /// <summary>Creates an object tree from a template; it wakes once it is complete.</summary>
    public GameObject Instantiate(IObjectTemplate template, Transform? parent = null) => Instantiate(template, parent, null, null);

    public GameObject Instantiate(IObjectTemplate template, Transform? parent, Vector3? position, float? rotation)
    {
        BeginConstruction();
        GameObject root;
        try
        {
            root = template.Create(this, parent);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        catch
        {
            DiscardConstruction();
            throw;
        }
        EndConstruction();
        return root;
    }

    /// <summary>Creates an object from the named resource template, e.g. "Audio Controller".</summary>
    public GameObject InstantiateResource(string name, Transform? parent = null)
    {
        var template = Resources.Load(name) ?? throw new InvalidOperationException($"there is no resource template named '{name}'");
        return Instantiate(template, parent);
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject? gameObject, float delay = 0)
    {
        if (gameObject is null || gameObject.IsDestroyed) return;
        if (delay > 0)
        {
            DelayedCalls.DestroyLater(gameObject, delay);
            return;
        }
        if (gameObject.IsDestroyPending) return;
        gameObject.IsDestroyPending = true;
        pendingObjectDestroys.Add(gameObject);
    }

    /// <summary>Removes one behaviour at the end of this frame, or after a delay.</summary>
    public void Destroy(Behaviour? behaviour, float delay = 0)
    {
        if (behaviour is null || behaviour.IsDestroyed) return;
        if (delay > 0) DelayedCalls.DestroyLater(behaviour, delay);
        else if (!pendingBehaviourDestroys.Contains(behaviour)) pendingBehaviourDestroys.Add(behaviour);
    }

    /// <summary>Destroys at once, with disable and destroy notices. Tools and scene unloading use this.</summary>
    public void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) return;
        // Lists are reused (a destroy notice may destroy more, so each level of that takes its own).
        var subtree = destroyLists.Count > 0 ? destroyLists.Pop() : new List<GameObject>();
        subtree.Clear();
        Collect(gameObject, subtree);
        foreach (var g in subtree) g.IsDestroyed = true;
        gameObject.RefreshActiveInHierarchy(); // sends the disable notices
        foreach (var g in subtree)
        {
            for (int i = 0; i < g.Behaviours.Count; i++) RemoveBehaviourState(g.Behaviours[i]);
        }
        var parent = gameObject.Transform.Parent;
        if (parent is null) gameObject.OwnSceneField?.RemoveRoot(gameObject);
        gameObject.Transform.DetachFromParentForDestroy();
        foreach (var g in subtree) DelayedCalls.ForgetObject(g);
        subtree.Clear();
        destroyLists.Push(subtree);
    }

    private readonly Stack<List<GameObject>> destroyLists = new();

    /// <summary>Keeps the object (its root) when other scenes load alone.</summary>
    public void KeepAcrossLoads(GameObject gameObject)
    {
        var root = gameObject.Root;
        var scene = root.OwnSceneField;
        if (scene == Scenes.KeptScene) return;
        scene?.RemoveRoot(root);
        root.SetSceneOfRoot(Scenes.KeptScene);
        Scenes.KeptScene.AddRoot(root);
    }

    /// <summary>The first behaviour of class <typeparamref name="T"/> (subclasses included) on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i] is T t && registry[i]!.GameObjectOrNull is { ActiveInHierarchy: true }) return t;
        }
        return null;
    }

    /// <summary>Every behaviour of class <typeparamref name="T"/> on an active object, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i] is T t && registry[i]!.GameObjectOrNull is { ActiveInHierarchy: true }) results.Add(t);
        }
        return results;
    }

    public int CountObjectsOfType<T>() where T : class
    {
        int n = 0;
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i] is T && registry[i]!.GameObjectOrNull is { ActiveInHierarchy: true }) n++;
        }
        return n;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public GameObject? FindObject(string name)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindActiveByName(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    internal void BuildScene(Scene scene, ISceneSource source)
    {
        SceneUnderConstruction = scene;
        BeginConstruction();
        try
        {
            source.Build(this, scene);
        }
        catch
        {
            SceneUnderConstruction = null;
            DiscardConstruction();
            foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
            throw;
        }
        SceneUnderConstruction = null;
        EndConstruction();
    }

    internal void Reparent(GameObject gameObject, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null && newParent is not null)
        {
            gameObject.OwnSceneField?.RemoveRoot(gameObject);
        }
        else if (oldParent is not null && newParent is null)
        {
            var scene = oldParent.GameObject.Scene;
            gameObject.SetSceneOfRoot(scene);
            scene.AddRoot(gameObject);
        }
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var s in Scenes.LoadedScenes) yield return s;
        yield return Scenes.KeptScene;
    }

    private void DiscardConstruction()
    {
        var batch = constructed.ToArray();
        constructed.Clear();
        constructedSet.Clear();
        constructionDepth--;
        foreach (var g in batch)
        {
            if (!g.IsDestroyed && g.Transform.Parent is null) DestroyNow(g);
        }
    }

    private void ProcessPendingDestroys()
    {
        // Indexing: destroy notices may ask for more destruction, which happens in this same pass.
        for (int i = 0; i < pendingBehaviourDestroys.Count; i++)
        {
            var b = pendingBehaviourDestroys[i];
            if (b.IsDestroyed) continue;
            RemoveBehaviourState(b);
            b.GameObjectOrNull?.RemoveBehaviour(b);
        }
        pendingBehaviourDestroys.Clear();
        for (int i = 0; i < pendingObjectDestroys.Count; i++) DestroyNow(pendingObjectDestroys[i]);
        pendingObjectDestroys.Clear();
    }

    private void RemoveBehaviourState(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.EnabledState)
        {
            // A behaviour removed from a live object is switched off first.
            b.Enabled = false;
        }
        Coroutines.StopAll(b);
        if (b.Awakened) Faults.Run(b, CallKind.OnDestroy, static (x, _) => x.RunOnDestroy(), false);
        b.IsDestroyed = true;
        OnBehaviourDisabled(b);
        if (b.RegistryIndex >= 0 && b.RegistryIndex < registry.Count && registry[b.RegistryIndex] == b)
        {
            registry[b.RegistryIndex] = null;
            registryHasGaps = true;
        }
        b.RegistryIndex = -1;
    }

    private static void Collect(GameObject root, List<GameObject> into)
    {
        into.Add(root);
        foreach (var child in root.Transform.Children) Collect(child.GameObject, into);
    }

    private static GameObject? FindActiveByName(GameObject gameObject, string name)
    {
        if (!gameObject.ActiveInHierarchy) return null;
        if (gameObject.Name == name) return gameObject;
        foreach (var child in gameObject.Transform.Children)
        {
            var found = FindActiveByName(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
