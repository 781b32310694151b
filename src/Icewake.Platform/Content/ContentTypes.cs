using System.Collections.Concurrent;
using System.Reflection;
using Icewake.Platform.Content.Binding;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Content;

/// <summary>
/// The classes content files may name (behaviours and data assets, found in the assemblies added here; the
/// platform's own always) and the loaders of asset references such as sprites and sound clips.
/// The host adds the game's assembly and the loaders once at start-up.
/// </summary>
public sealed class ContentTypes
{
    private readonly HashSet<Assembly> assemblies = new();
    private readonly Dictionary<string, List<Type>> behaviours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<AssetRequest, object>> loaders = new();
    private readonly ConcurrentDictionary<Type, ValueKind> kinds = new();

    public ContentTypes() => AddAssembly(typeof(ContentTypes).Assembly);

    /// <summary>Makes the behaviour and data asset classes of <paramref name="assembly"/> available to content files.</summary>
    public ContentTypes AddAssembly(Assembly assembly)
    {
        if (!assemblies.Add(assembly)) return this;
        foreach (var type in LoadableTypes(assembly))
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition) continue;
            if (typeof(Behaviour).IsAssignableFrom(type)) Index(behaviours, type);
            else if (typeof(DataAsset).IsAssignableFrom(type)) Index(assets, type);
        }
        return this;
    }

    /// <summary>
    /// Lets fields of type <typeparamref name="T"/> be set from a reference string. The loader throws a
    /// <see cref="ContentException"/> (see <see cref="AssetRequest.Problem"/>) when the reference is bad.
    /// Each reference is loaded once per content library and shared.
    /// </summary>
    public ContentTypes RegisterAssetLoader<T>(Func<AssetRequest, T> loader) where T : class
    {
        loaders[typeof(T)] = request => loader(request);
        kinds.Clear();
        return this;
    }

    /// <summary>The loader for <paramref name="type"/>, or for the nearest base class that has one.</summary>
    internal Func<AssetRequest, object>? LoaderFor(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (loaders.TryGetValue(t, out var loader)) return loader;
        }
        return null;
    }

    internal ValueKind KindOf(Type type) => kinds.GetOrAdd(type, static (t, self) => ValueKinds.Classify(t, self), this);

    internal Type FindBehaviour(string name, Documents.DocNode at) => Find(behaviours, name, at, "behaviour class", assets, "a data asset class, not a behaviour");

    internal Type FindAsset(string name, Documents.DocNode at) => Find(assets, name, at, "data asset class", behaviours, "a behaviour, which belongs on an object in a scene or template");

    private static Type Find(Dictionary<string, List<Type>> table, string name, Documents.DocNode at, string what, Dictionary<string, List<Type>> other, string otherNote)
    {
        if (table.TryGetValue(name, out var found))
        {
            if (found.Count == 1) return found[0];
            throw at.Problem($"'{name}' is ambiguous: it could be {string.Join(" or ", found.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name");
        }
        if (other.ContainsKey(name)) throw at.Problem($"'{name}' is {otherNote}");
        var shortNames = table.Where(p => !p.Key.Contains('.')).Select(p => p.Key);
        throw at.Problem($"unknown {what} '{name}'{NameSuggestion.For(name, shortNames)}");
    }

    private static void Index(Dictionary<string, List<Type>> table, Type type)
    {
        Add(table, type.Name, type);
        Add(table, type.FullName!, type);
    }

    private static void Add(Dictionary<string, List<Type>> table, string key, Type type)
    {
        if (!table.TryGetValue(key, out var list)) table[key] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
