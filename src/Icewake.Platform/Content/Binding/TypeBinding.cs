/*
 * Reflects over a class once and keeps the result in a static cache, so later lookups by name or
 * in order cost no further scan. Callers enter through Of, which runs the private constructor on
 * the first request for a type. The constructor walks the base classes and fills a dictionary and
 * a list that must hold the same bindings. The two IsAuthored overloads decide what gets in.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Icewake.Platform.Core;

namespace Icewake.Platform.Content.Binding;

/// <summary>
/// The members of a class that content files may set, found once per class: public fields and properties
/// with a public setter, and non-public ones marked <see cref="AuthoredAttribute"/>. Base-class members come first.
/// </summary>
internal sealed class TypeBinding
{
    private static readonly ConcurrentDictionary<Type, TypeBinding> Cache = new();

    private readonly Dictionary<string, MemberBinding> byName = new(StringComparer.Ordinal);
    private readonly List<MemberBinding> members = new();
    private readonly ConstructorInfo? constructor;

    private TypeBinding(Type type)
    {
        Type = type;
        constructor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        // Each class is asked only for its own members, because reflection on a derived class
        // leaves out the private fields of its bases.
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var t in chain)
        {
            // Declaration order, which content files and their writer follow.
            foreach (var member in t.GetMembers(Declared).OrderBy(m => m.MetadataToken))
            {
                var binding = member switch
                {
                    FieldInfo f when IsAuthored(f) => new MemberBinding(f, type),
                    PropertyInfo p when IsAuthored(p) => new MemberBinding(p, type),
                    _ => null,
                };
                if (binding is null) continue;
                // A member redeclared in a derived class replaces the inherited one and takes the
                // later place: a base with A, B and a derived class redeclaring A gives B, A.
                if (byName.Remove(binding.Name)) members.RemoveAll(m => m.Name == binding.Name);
                byName[binding.Name] = binding;
                members.Add(binding);
            }
        }
    }

    public Type Type { get; }

    public IReadOnlyList<MemberBinding> Members => members;

    public bool CanCreate => constructor is not null && !Type.IsAbstract || Type.IsValueType;

    public static TypeBinding Of(Type type) => Cache.GetOrAdd(type, static t => new TypeBinding(t));

    public MemberBinding? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// A struct without a declared parameterless constructor has no ConstructorInfo, so Activator
    /// makes its zeroed value. Check CanCreate first, as an abstract class throws here.
    /// </summary>
    public object Create() => constructor is not null ? constructor.Invoke(null) : Activator.CreateInstance(Type)!;

    private static bool IsAuthored(FieldInfo f)
    {
        // Constants and readonly fields are refused even when marked. The '<' test drops
        // compiler-made backing fields such as "<Speed>k__BackingField", whose property is judged
        // separately.
        if (f.IsLiteral || f.IsInitOnly || f.Name.Contains('<')) return false;
        return f.IsPublic || f.IsDefined(typeof(AuthoredAttribute), inherit: false);
    }

    private static bool IsAuthored(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || p.SetMethod is null || p.GetMethod is null) return false;
        // Of the properties Behaviour itself declares, Enabled alone is accepted, whatever their
        // setters or attributes; properties declared in subclasses follow the general rule below.
        if (p.DeclaringType == typeof(Behaviour)) return p.Name == nameof(Behaviour.Enabled);
        return p.SetMethod.IsPublic || p.IsDefined(typeof(AuthoredAttribute), inherit: false);
    }
}
