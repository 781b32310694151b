using Icewake.Platform.Content.Binding;
using Icewake.Platform.Content.Documents;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Content.Loading;

/// <summary>One object as a checked file describes it, ready to be built any number of times.</summary>
internal sealed class ObjectPlan(DocNode node)
{
    public DocNode Node { get; } = node;

    public string Name { get; set; } = "";

    public bool Active { get; set; } = true;

    public int Layer { get; set; }

    public Vector3 Position { get; set; }

    public float Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public ObjectPlan? Parent { get; set; }

    public List<ComponentPlan> Components { get; } = new();

    public List<ObjectPlan> Children { get; } = new();

    /// <summary>Place in the build's table of objects (pre-order over the whole tree).</summary>
    public int Index { get; set; }

    public string DisplayPath => Parent is null ? Name : Parent.DisplayPath + "/" + Name;
}

internal sealed class ComponentPlan(Type type, DocNode node, ObjectPlan owner)
{
    public Type Type { get; } = type;

    public TypeBinding Binding { get; } = TypeBinding.Of(type);

    public DocNode Node { get; } = node;

    public ObjectPlan Owner { get; } = owner;

    public List<FieldPlan> Fields { get; } = new();

    /// <summary>Place in the build's table of behaviours.</summary>
    public int Index { get; set; }
}

/// <summary>One field value: written at <see cref="Node"/>, read against <see cref="Scope"/>, checked into <see cref="Value"/>.</summary>
internal sealed class FieldPlan(MemberBinding member, DocNode node, Scope scope, ObjectPlan? holder)
{
    public string Label => Member.Label;

    public MemberBinding Member { get; } = member;

    public DocNode Node { get; } = node;

    public Scope Scope { get; } = scope;

    /// <summary>The object the field's owner sits on, for relative paths; none in data assets.</summary>
    public ObjectPlan? Holder { get; } = holder;

    public ValuePlan? Value { get; set; }
}

/// <summary>A checked tree of objects: a scene's, or a template's single root.</summary>
internal sealed class ObjectTree(List<ObjectPlan> roots, int objectCount, int componentCount)
{
    public List<ObjectPlan> Roots { get; } = roots;

    public int ObjectCount { get; } = objectCount;

    public int ComponentCount { get; } = componentCount;

    /// <summary>Numbers objects and behaviours in creation order for the build's tables.</summary>
    public static ObjectTree Number(List<ObjectPlan> roots)
    {
        int objects = 0, components = 0;
        void Walk(ObjectPlan p)
        {
            p.Index = objects++;
            foreach (var c in p.Components) c.Index = components++;
            foreach (var child in p.Children) Walk(child);
        }
        foreach (var r in roots) Walk(r);
        return new ObjectTree(roots, objects, components);
    }
}
