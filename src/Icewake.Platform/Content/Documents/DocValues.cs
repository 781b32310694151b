using System.Collections;
using System.Globalization;
using Icewake.Platform.Content.Binding;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Content.Documents;

/// <summary>Nodes for values, written the way content files write them, for tools that change a file.</summary>
public static class DocValues
{
    /// <summary>
    /// A node for <paramref name="value"/>: numbers, booleans, text, enumeration values, vectors, colours,
    /// lists of these, data assets (their path) and plain records (a one-line mapping of their fields).
    /// </summary>
    public static DocNode Of(object? value) => value switch
    {
        null => DocScalar.Null(),
        bool b => new DocScalar(b ? "true" : "false"),
        string s => new DocScalar(s, s is "~" or "null" or "Null" or "NULL" || s.Length == 0 ? DocScalarStyle.DoubleQuoted : DocScalarStyle.Plain),
        float f => new DocScalar(f.ToString("R", CultureInfo.InvariantCulture)),
        double d => new DocScalar(d.ToString("R", CultureInfo.InvariantCulture)),
        Enum e => new DocScalar(e.ToString()),
        IConvertible n when n.GetTypeCode() is >= TypeCode.SByte and <= TypeCode.UInt64 => new DocScalar(n.ToString(CultureInfo.InvariantCulture)),
        Vector2 v => Numbers(v.X, v.Y),
        Vector3 v => Numbers(v.X, v.Y, v.Z),
        Vector4 v => Numbers(v.X, v.Y, v.Z, v.W),
        Color c => new DocScalar($"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}", DocScalarStyle.DoubleQuoted),
        DataAsset a => new DocScalar(a.ContentPath ?? throw new ArgumentException($"the {a.GetType().Name} was not loaded from a file, so it has no path")),
        IEnumerable items => List(items),
        _ => Record(value),
    };

    /// <summary>A reference <c>{ ref: path }</c> to an object (and the behaviour a field needs on it).</summary>
    public static DocMap Reference(string path)
    {
        var map = new DocMap { Flow = true };
        map.Set("ref", new DocScalar(path));
        return map;
    }

    private static DocList Numbers(params float[] values)
    {
        var list = new DocList { Flow = true };
        foreach (float v in values) list.Items.Add(Of(v));
        return list;
    }

    private static DocList List(IEnumerable items)
    {
        var list = new DocList { Flow = true };
        foreach (object? item in items) list.Items.Add(Of(item));
        return list;
    }

    private static DocMap Record(object value)
    {
        var binding = TypeBinding.Of(value.GetType());
        if (binding.Members.Count == 0) throw new ArgumentException($"a {value.GetType().Name} cannot be written in a content file");
        var map = new DocMap { Flow = true };
        foreach (var member in binding.Members) map.Set(member.Name, Of(member.Get(value)));
        return map;
    }
}
