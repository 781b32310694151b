using System.Reflection;

namespace Icewake.Platform.Content.Binding;

/// <summary>One field or property that content files may set.</summary>
internal sealed class MemberBinding
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public MemberBinding(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
        DeclaringType = field.DeclaringType!;
    }

    public MemberBinding(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        DeclaringType = property.DeclaringType!;
    }

    public string Name { get; }

    public Type Type { get; }

    public Type DeclaringType { get; }

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);
}
