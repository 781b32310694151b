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
        Range = field.GetCustomAttribute<ValueRangeAttribute>();
        Label = owner.Name + "." + field.Name;
        Name = field.Name;
        Type = field.FieldType;
    }

    public MemberBinding(PropertyInfo property, Type owner)
    {
        this.property = property;
        Range = property.GetCustomAttribute<ValueRangeAttribute>();
        Label = owner.Name + "." + property.Name;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    /// <summary>"Class.field" with the class the member is set on, as messages name it.</summary>
    public string Label { get; }

    public Type Type { get; }

    /// <summary>The values a number may take, when the member says.</summary>
    public ValueRangeAttribute? Range { get; }

    /// <summary>Refuses a number outside <see cref="Range"/>, at the place it is written.</summary>
    public void CheckRange(object? value, Documents.DocNode at)
    {
        if (Range is null || value is null || value is not IConvertible) return;
        if (value is not (int or long or short or byte or float or double)) return;
        double d = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        if (!Range.Contains(d)) throw at.Problem($"{Label} must be {Range.Describe()}, not {Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)}");
    }

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);
}
