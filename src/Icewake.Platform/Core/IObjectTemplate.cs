namespace Icewake.Platform.Core;

/// <summary>Something objects can be made from: a template file, or code in tests.</summary>
public interface IObjectTemplate
{
    string Name { get; }

    /// <summary>Creates the object tree under <paramref name="parent"/> (or at the top of the scene) and returns its root.</summary>
    GameObject Create(Engine engine, Transform? parent);
}

public sealed class CodeTemplate(string name, Func<Engine, Transform?, GameObject> create) : IObjectTemplate
{
    public string Name { get; } = name;

    public GameObject Create(Engine engine, Transform? parent) => create(engine, parent);
}

/// <summary>Named templates the game can create by name (e.g. "Audio Controller").</summary>
public sealed class ResourceLibrary
{
    private readonly Dictionary<string, IObjectTemplate> named = new(StringComparer.Ordinal);

    /// <summary>Looks up templates not registered by hand, e.g. in the content folder's resources.</summary>
    public Func<string, IObjectTemplate?>? Resolver { get; set; }

    public void Register(IObjectTemplate template) => named[template.Name] = template;

    public IObjectTemplate? Load(string name)
    {
        if (named.TryGetValue(name, out var template)) return template;
        template = Resolver?.Invoke(name);
        if (template is not null) named[name] = template;
        return template;
    }
}
