using Microsoft.Xna.Framework;

namespace Icewake.Platform.Core;

/// <summary>
/// Place of an object: a local position, rotation about z (degrees, counter-clockwise) and scale
/// relative to the parent, and the ordered children. World values are derived from the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    // World values, worked out from the parent chain when first asked for after something on the chain changed.
    // A transform whose world values are stale has stale descendants too (they were marked with it), so
    // marking stops at one already marked.
    private Vector3 worldPosition;
    private float worldRotation;
    private Vector3 worldScale = Vector3.One;
    private bool worldStale = true;
    private int worldVersion;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>
    /// Told when this transform's own values or parent change; the physics module listens on the transforms
    /// its colliders and bodies depend on, so moving one through its transform moves its collider.
    /// </summary>
    internal Action<Transform>? MovedListener;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    /// <summary>Rotation about z relative to the parent, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null) return localPosition;
            UpdateWorld();
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (Parent is null) return localRotation;
            UpdateWorld();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null) return localScale;
            UpdateWorld();
            return worldScale;
        }
    }

    /// <summary>
    /// Changes whenever this transform's world position, rotation or scale may have changed (its own values, a
    /// parent's, or its place in the tree), so drawing can keep what it worked out from them until then.
    /// </summary>
    public int WorldVersion
    {
        get
        {
            UpdateWorld();
            return worldVersion;
        }
    }

    /// <summary>The object's forward direction in the world (its local +y).</summary>
    public Vector2 Up => Direction(Rotation + 90f);

    public Vector2 Right => Direction(Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 scaled = local * LossyScale;
        Vector2 rotated = Rotate(new Vector2(scaled.X, scaled.Y), Rotation);
        Vector3 origin = Position;
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, origin.Z + scaled.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 origin = Position;
        Vector2 rotated = Rotate(new Vector2(world.X - origin.X, world.Y - origin.Y), -Rotation);
        Vector3 scale = LossyScale;
        return new Vector3(
            SafeDivide(rotated.X, scale.X),
            SafeDivide(rotated.Y, scale.Y),
            SafeDivide(world.Z - origin.Z, scale.Z));
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene's top level).
    /// With <paramref name="keepWorldPlace"/> the object stays where it is in the world.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlace = true)
    {
        if (parent == Parent) return;
        for (var t = parent; t is not null; t = t.Parent)
        {
            if (t == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'.");
        }
        Vector3 worldPosition = Position;
        float worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        GameObject.Engine.Reparent(GameObject, Parent, parent);
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        MarkWorldStale();
        if (keepWorldPlace)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        Changed();
        GameObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Canvas/Panel/Title".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current is null) return null;
        }
        return current;
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    private Transform? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name) return child;
        }
        return null;
    }

    private void Changed()
    {
        MarkWorldStale();
        MovedListener?.Invoke(this);
    }

    private void MarkWorldStale()
    {
        // Own values always count, even when already marked: the version must move past what a reader kept.
        worldStale = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkSubtreeStale();
    }

    private void MarkSubtreeStale()
    {
        if (worldStale) return;
        worldStale = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkSubtreeStale();
    }

    /// <summary>The same sums as walking the chain every time, so cached values are bit for bit the walked ones.</summary>
    private void UpdateWorld()
    {
        if (!worldStale) return;
        if (Parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            worldScale = Parent.LossyScale * localScale;
            worldRotation = Parent.Rotation + localRotation;
            worldPosition = Parent.TransformPoint(localPosition);
        }
        worldStale = false;
        worldVersion++;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        MarkWorldStale();
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        double r = degrees * (Math.PI / 180.0);
        float c = (float)Math.Cos(r), s = (float)Math.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static Vector2 Direction(float degrees)
    {
        double r = degrees * (Math.PI / 180.0);
        return new Vector2((float)Math.Cos(r), (float)Math.Sin(r));
    }

    private static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;
}
