using Icewake.Platform.Content.Documents;

namespace Icewake.Platform.Content.Loading;

/// <summary>
/// The objects one file's references are read against: a scene's top-level objects, or a template's root.
/// Ids are per file; a template's ids and paths stay inside the template.
/// </summary>
internal sealed class Scope(string file, bool isTemplate)
{
    private readonly Dictionary<string, (ObjectPlan Plan, DocNode At)> ids = new(StringComparer.Ordinal);

    public string File { get; } = file;

    public bool IsTemplate { get; } = isTemplate;

    public List<ObjectPlan> Roots { get; } = new();

    /// <summary>Fields waiting for the whole tree of this file to exist before their references are read.</summary>
    public List<FieldPlan> Pending { get; } = new();

    public void AddId(string id, ObjectPlan plan, DocNode at)
    {
        if (id.Length == 0 || id.Contains('/')) throw at.Problem($"id '{id}' must be a non-empty name without '/'");
        if (ids.TryGetValue(id, out var earlier))
            throw at.Problem($"duplicate id '{id}': it is already used by '{earlier.Plan.DisplayPath}' at line {earlier.At.Line}");
        ids[id] = (plan, at);
    }

    /// <summary>
    /// Finds the object a path names: "Level/Ship" from a top-level object, "#ship" or "#ship/Hull" from an id,
    /// "." the object holding the field, "./Hull" and "../Camera" relative to it.
    /// </summary>
    public ObjectPlan Resolve(string path, ObjectPlan? holder, DocNode at, string label)
    {
        if (path.Length == 0) throw at.Problem(label + " has an empty path");
        string[] parts = path.Split('/');
        string first = parts[0];
        ObjectPlan current;
        if (first is "." or "..")
        {
            current = holder ?? throw at.Problem($"{label} uses the relative path '{path}' where there is no object to start from");
            if (first == "..") current = Up(current, path, at, label);
        }
        else if (first.StartsWith('#'))
        {
            if (!ids.TryGetValue(first[1..], out var entry)) throw at.Problem($"{label} refers to '{path}', but no object in this file has the id '{first[1..]}'");
            current = entry.Plan;
        }
        else current = Single(Roots, first, path, at, label, IsTemplate ? "the template's root" : "a top-level object");
        for (int i = 1; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part == ".") continue;
            current = part == ".." ? Up(current, path, at, label) : Single(current.Children, part, path, at, label, $"a child of '{current.DisplayPath}'");
        }
        return current;
    }

    private ObjectPlan Up(ObjectPlan plan, string path, DocNode at, string label) =>
        plan.Parent ?? throw at.Problem(IsTemplate
            ? $"{label} refers to '{path}', which leaves the template"
            : $"{label} refers to '{path}', which goes above the top of the scene");

    private static ObjectPlan Single(List<ObjectPlan> candidates, string name, string path, DocNode at, string label, string where)
    {
        ObjectPlan? found = null;
        int count = 0;
        foreach (var c in candidates)
        {
            if (c.Name != name) continue;
            found ??= c;
            count++;
        }
        if (count == 1) return found!;
        if (count > 1) throw at.Problem($"{label} refers to '{path}', but {count} objects named '{name}' are {where}; give the one you mean an id");
        throw at.Problem($"{label} refers to '{path}', but there is no object '{name}' that is {where}{NameSuggestion.For(name, candidates.Select(c => c.Name))}");
    }
}
