/*
 * Maps a field's type to the form its value takes in content files, with a description worded to
 * fit into error messages. Classify tries its tests from top to bottom and the first match wins,
 * so their order is part of the result. It is reached through ContentTypes.KindOf, which caches
 * each answer and clears the cache when a loader is registered, since the answer depends on the
 * loaders. The record test at the end relies on TypeBinding to see whether a type has members to
 * set.
 */
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Content.Binding;

internal enum ValueTag
{
    Unsupported,
    Bool,
    Integer,
    Float,
    Text,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Array,
    List,
    Nullable,
    GameObject,
    Transform,
    Component,
    Template,
    Asset,
    External,
    BoundCall,
    Record,
}

/// <summary>How values of one field type are written in content files.</summary>
internal sealed record ValueKind(ValueTag Tag, Type Type, Type? Element, string Description);

internal static class ValueKinds
{
    public static ValueKind Classify(Type t, ContentTypes types)
    {
        ValueKind Make(ValueTag tag, string description, Type? element = null) => new(tag, t, element, description);

        // For int? this gives the description "a whole number or ~" and Element int. The tag is
        // Nullable even when the inner type is Unsupported, so the inner kind has to be looked up
        // through Element.
        if (Nullable.GetUnderlyingType(t) is { } inner) return Make(ValueTag.Nullable, types.KindOf(inner).Description + " or ~", inner);
        if (t == typeof(bool)) return Make(ValueTag.Bool, "true or false");
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong)) return Make(ValueTag.Integer, "a whole number");
        if (t == typeof(float) || t == typeof(double)) return Make(ValueTag.Float, "a number");
        if (t == typeof(string)) return Make(ValueTag.Text, "text");
        if (t.IsEnum) return Make(ValueTag.Enum, "one of " + string.Join(", ", Enum.GetNames(t)));
        if (t == typeof(Vector2)) return Make(ValueTag.Vector2, "a 2D vector [x, y]");
        if (t == typeof(Vector3)) return Make(ValueTag.Vector3, "a vector [x, y] or [x, y, z]");
        if (t == typeof(Vector4)) return Make(ValueTag.Vector4, "a vector [x, y, z, w]");
        if (t == typeof(Color)) return Make(ValueTag.Color, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1");
        // Arrays of higher rank, such as int[,], match nothing below and end as Unsupported. The
        // element type is stored without being classified.
        if (t.IsArray && t.GetArrayRank() == 1) return Make(ValueTag.Array, "a list", t.GetElementType());
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Make(ValueTag.List, "a list", t.GetGenericArguments()[0]);
        if (t == typeof(GameObject)) return Make(ValueTag.GameObject, "a reference { ref: path } to an object");
        if (t == typeof(Transform)) return Make(ValueTag.Transform, "a reference { ref: path } to an object");
        // This has to come before the component test, which would otherwise accept IObjectTemplate
        // as a plain interface.
        if (t == typeof(IObjectTemplate) || t == typeof(TemplateFile)) return Make(ValueTag.Template, "the path of a template file");
        if (typeof(DataAsset).IsAssignableFrom(t)) return Make(ValueTag.Asset, $"the path of a {t.Name} asset file");
        if (t == typeof(BoundCall)) return Make(ValueTag.BoundCall, "a call { target: { ref: path }, method: Class.Method }");
        // A loader found for the type or a base class wins over the component and record forms, so
        // registering one for a class stops its fields from being written as a mapping.
        if (types.LoaderFor(t) is not null) return Make(ValueTag.External, $"a {t.Name} reference");
        if (typeof(Behaviour).IsAssignableFrom(t) || IsComponentInterface(t)) return Make(ValueTag.Component, $"a reference {{ ref: path }} to an object with a {t.Name}");
        if (IsRecord(t)) return Make(ValueTag.Record, $"a mapping of {t.Name} fields");
        return Make(ValueTag.Unsupported, $"a {t.Name}, which content files cannot set");
    }

    /// <summary>
    /// An interface counts because a behaviour may implement it. One in the global namespace has a
    /// null Namespace and passes too.
    /// </summary>
    private static bool IsComponentInterface(Type t) =>
        t.IsInterface && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
        // A class needs a public parameterless constructor so that TypeBinding.Create can make it;
        // a struct can do without.
        if (!t.IsValueType && (t.IsAbstract || t.IsInterface || t.GetConstructor(Type.EmptyTypes) is null)) return false;
        // Only the number of members is checked, not their kinds, so a class with a field of its
        // own type does not recurse here. A type with nothing to set becomes Unsupported.
        return TypeBinding.Of(t).Members.Count > 0;
    }
}
