using System.Reflection;

namespace Icewake.Platform.Content.Binding;

/// <summary>One field or property that content files may set.</summary>
internal sealed class MemberBinding
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public MemberBinding(FieldInfo field, Type owner)
    {
        this.field = field;
        Label = owner.Name + "." + field.Name;
        Name = field.Name;
        Type = field.FieldType;
    }

    public MemberBinding(PropertyInfo property, Type owner)
    {
        this.property = property;
        Label = owner.Name + "." + property.Name;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    /// <summary>"Class.field" with the class the member is set on, as messages name it.</summary>
    public string Label { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);
}
