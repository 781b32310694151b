/*
 * Dispatches on the kind of the field's type: scalars, vectors and colours become constants, while
 * sequences, records, nullables and call arguments recurse into Compile. References and calls look
 * up their target in the Scope, so the file's object tree has to be complete before they are
 * compiled. A written value that does not fit throws a ContentException at its node, and the
 * caller decides whether to record it and go on; a fault inside a list or record therefore ends
 * that whole field. The plan returned holds a finished constant or what is needed to produce the
 * value later.
 */
using System.Globalization;
using System.Reflection;
using Icewake.Platform.Content.Binding;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Core;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Content.Loading;

/// <summary>
/// Checks one written value against its field's type and turns it into a <see cref="ValuePlan"/>.
/// <paramref name="label"/> names the value in messages, e.g. "PlayerController.turnSpeed" or "Button.onClick[0]".
/// Problems of files it refers to (a broken asset, say) go into <paramref name="problems"/> as they are.
/// </summary>
internal sealed class ValueCompiler(ContentLibrary library, Problems problems)
{
    private ContentTypes Types => library.Types;

    /// <param name="scope">The file's objects, or null in a data asset, which cannot refer to objects.</param>
    public ValuePlan Compile(Type type, DocNode node, Scope? scope, ObjectPlan? holder, string label)
    {
        var kind = Types.KindOf(type);
        switch (kind.Tag)
        {
            case ValueTag.Bool:
                return new ConstantValue(Text(node, kind, label) switch
                {
                    "true" => true,
                    "false" => false,
                    var other => throw Wrong(node, kind, label, other),
                });
            case ValueTag.Integer:
                return new ConstantValue(Integer(type, node, kind, label));
            case ValueTag.Float:
                // Number has already refused anything not finite as a double, so 1e39 passes there
                // and is caught by the narrower float check below.
                double d = Number(node, kind, label);
                // A double beyond float's range becomes infinity on the way in.
                if (type == typeof(float) && !float.IsFinite((float)d)) throw node.Problem($"{label}: {Text(node, kind, label)} is too large for a float");
                // Without the cast to object the conditional would have type double, and a float
                // field would receive a boxed double.
                return new ConstantValue(type == typeof(float) ? (object)(float)d : d);
            case ValueTag.Text:
                return node is DocScalar { IsNull: true } ? ConstantValue.Null : new ConstantValue(Text(node, kind, label));
            case ValueTag.Enum:
                return new ConstantValue(EnumValue(type, node, kind, label));
            case ValueTag.Vector2:
                var v2 = Numbers(node, kind, label, 2, 2);
                return new ConstantValue(new Vector2(v2[0], v2[1]));
            case ValueTag.Vector3:
                var v3 = Numbers(node, kind, label, 2, 3);
                return new ConstantValue(new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0));
            case ValueTag.Vector4:
                var v4 = Numbers(node, kind, label, 4, 4);
                return new ConstantValue(new Vector4(v4[0], v4[1], v4[2], v4[3]));
            case ValueTag.Color:
                return new ConstantValue(ColourValue(node, kind, label));
            case ValueTag.Nullable:
                // Empty gives null; anything else is compiled as the underlying type, so messages
                // and limits are those of that type.
                return node is DocScalar { IsNull: true } ? ConstantValue.Null : Compile(kind.Element!, node, scope, holder, label);
            case ValueTag.Array:
            case ValueTag.List:
                return Sequence(kind, node, scope, holder, label);
            case ValueTag.GameObject:
            case ValueTag.Transform:
            case ValueTag.Component:
                return Reference(kind, node, scope, holder, label);
            case ValueTag.Template:
                return IsNull(node) ? ConstantValue.Null : new ConstantValue(library.TemplateAt(Text(node, kind, label), node, label, problems));
            case ValueTag.Asset:
                return IsNull(node) ? ConstantValue.Null : new ConstantValue(library.AssetAt(Text(node, kind, label), type, node, label, problems));
            case ValueTag.External:
                return IsNull(node) ? ConstantValue.Null : new ConstantValue(library.ExternalAt(type, Text(node, kind, label), node, label));
            case ValueTag.BoundCall:
                return Call(node, scope, holder, label);
            case ValueTag.Record:
                return Record(type, node, scope, holder, label);
            default:
                throw node.Problem($"{label} is {kind.Description}");
        }
    }

    private static bool IsNull(DocNode node) => node is DocScalar { IsNull: true };

    private static Content.ContentException Wrong(DocNode node, ValueKind kind, string label, string? written = null) =>
        node.Problem($"{label} needs {kind.Description}, not {(written is null ? node.KindName : $"'{written}'")}");

    /// <summary>
    /// Refuses an empty value, so a case that accepts empty has to test for it before calling.
    /// </summary>
    private static string Text(DocNode node, ValueKind kind, string label) =>
        node is DocScalar { IsNull: false } s ? s.Value : throw Wrong(node, kind, label);

    private static object Integer(Type type, DocNode node, ValueKind kind, string label)
    {
        string text = Text(node, kind, label);
        // Parsed as long first and narrowed afterwards, so the two faults get separate messages:
        // 300 for a byte parses, then overflows in ChangeType and is called too large, while '1.5'
        // or a number beyond long fails here with the general message.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)) throw Wrong(node, kind, label, text);
        try
        {
            return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw node.Problem($"{label}: {text} is too large or too small for a {type.Name}");
        }
    }

    private static double Number(DocNode node, ValueKind kind, string label)
    {
        string text = Text(node, kind, label);
        // The invariant culture keeps '1.5' the same on each machine. 'NaN', 'Infinity' and a
        // number too big for double, such as 1e999, parse to values that are not finite and are
        // refused with the rest.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d)) throw Wrong(node, kind, label, text);
        return d;
    }

    private static float[] Numbers(DocNode node, ValueKind kind, string label, int min, int max)
    {
        if (node is not DocList list || list.Count < min || list.Count > max) throw Wrong(node, kind, label);
        var result = new float[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // A single bad part is reported at its own node rather than at the list, so the
            // message points to the exact number.
            if (item is not DocScalar { IsNull: false } s
                || !float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i]))
                throw item.Problem($"{label} needs {kind.Description}; {item.KindName} is not a number");
        }
        return result;
    }

    private static object EnumValue(Type type, DocNode node, ValueKind kind, string label)
    {
        // Enum.TryParse by itself would also accept '3' or 'Left, Right'; the tests on the first
        // character and the comma shut those out before it runs. Case counts, and a near miss gets
        // a suggestion.
        string text = Text(node, kind, label);
        // By name only: no numbers, no combinations.
        if (text.Length > 0 && (char.IsLetter(text[0]) || text[0] == '_') && !text.Contains(',')
            && Enum.TryParse(type, text, ignoreCase: false, out object? value)) return value!;
        throw node.Problem($"{label} needs {kind.Description}; '{text}' is not a {type.Name}{NameSuggestion.For(text, Enum.GetNames(type))}");
    }

    private static Color ColourValue(DocNode node, ValueKind kind, string label)
    {
        if (node is DocList)
        {
            var c = Numbers(node, kind, label, 3, 4);
            foreach (float part in c)
            {
                if (part is < 0 or > 1) throw node.Problem($"{label} needs colour parts from 0 to 1, not {part.ToString(CultureInfo.InvariantCulture)}");
            }
            return new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        }
        // A hex colour is '#' plus six or eight digits. YAML reads an unquoted '#' after a space
        // as a comment, so the text has to be quoted or the value arrives empty.
        string text = Text(node, kind, label);
        if (text.Length is 7 or 9 && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
        {
            // Six digits get an opaque alpha appended: '#FF8000' parses to 0xFF8000 and becomes
            // 0xFF8000FF, so the shifts below give 255, 128, 0 and 255. Eight digits already end
            // in alpha.
            if (text.Length == 7) rgba = rgba << 8 | 0xFF;
            return new Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }
        throw Wrong(node, kind, label, text);
    }

    private ValuePlan Sequence(ValueKind kind, DocNode node, Scope? scope, ObjectPlan? holder, string label)
    {
        // An empty value is an empty list: game code walks lists without asking whether they are there.
        if (IsNull(node)) return kind.Tag == ValueTag.Array ? new ArrayValue(kind.Element!, []) : new ListValue(kind.Type, []);
        if (node is not DocList list) throw Wrong(node, kind, label);
        var items = new ValuePlan[list.Count];
        var elementTag = Types.KindOf(kind.Element!).Tag;
        for (int i = 0; i < list.Count; i++)
        {
            // A list of assets or templates names each one; a gap in it is a slip, not a choice.
            if (IsNull(list[i]) && elementTag is ValueTag.Asset or ValueTag.Template)
                throw list[i].Problem($"{label}[{i}] is empty; a list of {kind.Element!.Name} names each one");
            // The index goes into the label, so a fault in the second element reads 'label[1]'. It
            // throws out of the loop, so later elements are not checked in that run.
            items[i] = Compile(kind.Element!, list[i], scope, holder, $"{label}[{i}]");
        }
        return kind.Tag == ValueTag.Array ? new ArrayValue(kind.Element!, items) : new ListValue(kind.Type, items);
    }

    private ValuePlan Reference(ValueKind kind, DocNode node, Scope? scope, ObjectPlan? holder, string label)
    {
        if (IsNull(node)) return ConstantValue.Null;
        var (target, componentName, path, index) = ReferenceTarget(kind, node, scope, holder, label);
        if (index is not null && kind.Tag is ValueTag.GameObject or ValueTag.Transform)
            throw index.Problem($"{label}: 'index' picks one of several behaviours, and this field wants an object");
        if (kind.Tag == ValueTag.GameObject) return new ObjectRefValue(target);
        if (kind.Tag == ValueTag.Transform) return new TransformRefValue(target);
        // Without 'component' the field's own type is searched for. A named class may be narrower,
        // for instance a derived behaviour for a field of its base class, but has to fit the
        // field; the field's own type fits itself, so a failure on the next line means
        // componentName is not null.
        var wanted = componentName is null ? kind.Type : Types.FindBehaviour(componentName.Value, componentName);
        if (!kind.Type.IsAssignableFrom(wanted)) throw componentName!.Problem($"{label} needs a {kind.Type.Name}, and a {wanted.Name} is not one");
        return new ComponentRefValue(FindComponent(target, wanted, path, label, index));
    }

    private (ObjectPlan Target, DocScalar? Component, DocScalar Path, DocScalar? Index) ReferenceTarget(ValueKind kind, DocNode node, Scope? scope, ObjectPlan? holder, string label)
    {
        if (node is not DocMap map || map["ref"] is not DocScalar { IsNull: false } path) throw Wrong(node, kind, label);
        foreach (var entry in map.Entries)
        {
            if (entry.Key.Value is not ("ref" or "component" or "index"))
                throw entry.Key.Problem($"{label}: a reference has 'ref' and optionally 'component' and 'index', not '{entry.Key.Value}'");
        }
        // Tested after the keys, so a malformed value in a data asset is reported as malformed and
        // a well-formed one as not allowed there.
        if (scope is null) throw node.Problem($"{label}: data assets cannot refer to objects in a scene");
        var component = map["component"];
        if (component is not null and not DocScalar { IsNull: false }) throw component.Problem($"{label}: 'component' needs a behaviour class name");
        var index = map["index"];
        if (index is not null and not DocScalar { IsNull: false }) throw index.Problem($"{label}: 'index' needs a whole number");
        return (scope.Resolve(path.Value, holder, path, label), component as DocScalar, path, index as DocScalar);
    }

    /// <summary>The first behaviour of the class on the object, or with <paramref name="index"/> the one of that place among them (from 0).</summary>
    private static ComponentPlan FindComponent(ObjectPlan target, Type wanted, DocNode at, string label, DocScalar? index = null)
    {
        // Stays 0 when no index is written, which picks the first match.
        int wantedIndex = 0;
        if (index is not null && (!int.TryParse(index.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out wantedIndex)))
            throw index.Problem($"{label}: 'index' needs a whole number from 0, not '{index.Value}'");
        int seen = 0;
        foreach (var c in target.Components)
        {
            // Derived classes count as matches, so they take up places in the numbering too.
            if (!wanted.IsAssignableFrom(c.Type)) continue;
            // Compares before counting, so index 0 takes the first match. If index 5 is asked of
            // three matches, the loop ends with seen at 3 and the message offers 0 to 2.
            if (seen++ == wantedIndex) return c;
        }
        // Matches without a result mean an index was written, since the default 0 would have
        // returned the first; that is why index cannot be null here.
        if (seen > 0)
            throw index!.Problem($"{label}: '{target.DisplayPath}' has {seen} {wanted.Name} behaviour(s), so index {wantedIndex} is not one (0 to {seen - 1})");
        string has = target.Components.Count == 0 ? "no behaviours" : string.Join(", ", target.Components.Select(c => c.Type.Name));
        throw at.Problem($"{label} refers to '{target.DisplayPath}', which has no {wanted.Name} (it has {has})");
    }

    private ValuePlan Record(Type type, DocNode node, Scope? scope, ObjectPlan? holder, string label)
    {
        if (node is not DocMap map) throw Wrong(node, Types.KindOf(type), label);
        var binding = TypeBinding.Of(type);
        var fields = new List<(MemberBinding, ValuePlan)>();
        foreach (var entry in map.Entries)
        {
            // Unlike a behaviour's own fields, an unknown one here throws and ends the whole
            // record.
            var member = binding.Find(entry.Key.Value)
                ?? throw entry.Key.Problem($"{label}: {type.Name} has no field '{entry.Key.Value}'{NameSuggestion.For(entry.Key.Value, binding.Members.Select(m => m.Name))}");
            // Scope and holder are passed down so that references work inside a record too. Fields
            // that are not written are simply absent from the plan.
            fields.Add((member, Compile(member.Type, entry.Value, scope, holder, $"{label}.{member.Name}")));
        }
        return new RecordValue(binding, fields.ToArray());
    }

    private ValuePlan Call(DocNode node, Scope? scope, ObjectPlan? holder, string label)
    {
        var kind = Types.KindOf(typeof(BoundCall));
        if (IsNull(node)) return ConstantValue.Null;
        if (node is not DocMap map) throw Wrong(node, kind, label);
        foreach (var entry in map.Entries)
        {
            if (entry.Key.Value is not ("target" or "method" or "argument"))
                throw entry.Key.Problem($"{label}: a call has 'target', 'method' and optionally 'argument', not '{entry.Key.Value}'");
        }
        if (map["method"] is not DocScalar { IsNull: false } methodNode) throw map.Problem($"{label} needs a 'method: Class.Method'");
        var targetNode = map["target"] ?? throw map.Problem($"{label} needs a 'target: {{ ref: path }}'");
        string written = methodNode.Value;
        // Split at the last dot so that a class name may contain dots itself: 'A.B.Run' is class
        // 'A.B' and method 'Run'. 'Run', '.Run' and 'A.' are refused.
        int dot = written.LastIndexOf('.');
        if (dot <= 0 || dot == written.Length - 1) throw methodNode.Problem($"{label}: write the method as Class.Method, e.g. GameManager.ReloadLevel, not '{written}'");
        var type = Types.FindBehaviour(written[..dot], methodNode);
        string name = written[(dot + 1)..];
        // The class comes from the method text, so the reference only has to name the object, with
        // 'index' if several behaviours of the class sit on it.
        var (target, _, path, index) = ReferenceTarget(Types.KindOf(type), targetNode, scope, holder, label);
        var component = FindComponent(target, type, path, label, index);
        var argumentNode = map["argument"];
        // The parameter count has to equal what was written: none without 'argument', one with it.
        // Overloads with one parameter may leave several candidates.
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == name && m.ReturnType == typeof(void) && !m.IsGenericMethod && m.GetParameters().Length == (argumentNode is null ? 0 : 1))
            .ToList();
        if (candidates.Count == 0) throw methodNode.Problem(NoSuchMethod(type, name, argumentNode is not null, label));
        if (argumentNode is null) return new BoundCallValue(component, candidates[0], null);
        Content.ContentException? firstProblem = null;
        // Overloads are tried in the order reflection lists them and the first whose parameter
        // type accepts the argument wins: for 'fast', an int overload throws and a string one is
        // taken. If all refuse, the first refusal is reported; there is at least one, because an
        // empty candidate list was handled above.
        foreach (var method in candidates)
        {
            try
            {
                var argument = Compile(method.GetParameters()[0].ParameterType, argumentNode, scope, holder, $"{label} argument");
                return new BoundCallValue(component, method, argument);
            }
            catch (Content.ContentException e)
            {
                firstProblem ??= e;
            }
        }
        throw firstProblem!;
    }

    /// <summary>
    /// Called only when no overload fitted; it works out why, starting with the plainest cause: no
    /// public method of that name, then only ones that return a value, then a mismatch over the
    /// argument.
    /// </summary>
    private static string NoSuchMethod(Type type, string name, bool withArgument, string label)
    {
        var named = type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == name).ToList();
        if (named.Count == 0)
        {
            // Property accessors and the like are special names and are left out of the
            // suggestions, as are methods that return a value, which a call could not use.
            var all = type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.ReturnType == typeof(void) && !m.IsSpecialName).Select(m => m.Name);
            return $"{label}: {type.Name} has no public method '{name}'{NameSuggestion.For(name, all)}";
        }
        if (named.All(m => m.ReturnType != typeof(void))) return $"{label}: {type.Name}.{name} returns a value; a bound call needs a method that returns nothing";
        return withArgument
            ? $"{label}: {type.Name}.{name} takes no argument; remove 'argument'"
            : $"{label}: {type.Name}.{name} needs an argument ({string.Join(" or ", named.SelectMany(m => m.GetParameters().Take(1)).Select(p => p.ParameterType.Name))})";
    }
}
