/*
 * Builds the plan tree of a scene or template in two phases. Expand and Apply walk the nodes and
 * create objects and behaviours, while written behaviour fields are only queued in the file's
 * Scope; ResolvePending then compiles that queue once the file's tree is complete. A template
 * instance is expanded anew at each use in a scope of its own, and the using file's entries are
 * then applied over it in the outer scope. Faults go to the shared Problems while the walk
 * continues, so a returned tree can be incomplete and the caller has to look at Problems before
 * building from it.
 */
using System.Globalization;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Physics;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Content.Loading;

/// <summary>
/// Reads a scene or template file into a checked <see cref="ObjectTree"/>: template instances are expanded
/// with their overrides, then every field is checked and every reference found, before any object exists.
/// </summary>
internal sealed class ObjectFileCompiler(ContentLibrary library, Problems problems)
{
    /// <summary>
    /// Used for the unknown-key message and its suggestions only; the switch in ApplyEntry decides
    /// what is accepted, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "id", "active", "layer", "position", "rotation", "scale", "components", "children", "template"];

    private readonly ValueCompiler values = new(library, problems);
    /// <summary>
    /// Paths of the templates being expanded right now, outermost first. ExpandTemplate pushes and
    /// pops it like a stack, and a path met again while still listed is a cycle.
    /// </summary>
    private readonly List<string> expanding = new();

    public ObjectTree CompileScene(ContentDocument document)
    {
        var scope = new Scope(document.Path, isTemplate: false);
        if (ObjectList(document) is { } list)
        {
            foreach (var item in list.Items)
            {
                if (Expand(item, null, scope) is { } root) scope.Roots.Add(root);
            }
        }
        // Has to follow the loop: a field of the first object may refer to the last one, which is
        // in the scope's roots only now.
        ResolvePending(scope);
        return ObjectTree.Number(scope.Roots);
    }

    public ObjectTree CompileTemplate(ContentDocument document)
    {
        var root = ExpandTemplate(document, null);
        return ObjectTree.Number(root is null ? new List<ObjectPlan>() : [root]);
    }

    /// <summary>The 'objects' list of a scene or template file.</summary>
    private DocList? ObjectList(ContentDocument document)
    {
        // An empty file is accepted without a problem here: a scene gets no objects, while
        // ExpandTemplate reports the missing one itself.
        if (document.Root is DocScalar { IsNull: true }) return null;
        if (document.Root is not DocMap top)
        {
            problems.Add(document.Root.Problem("expected a mapping with an 'objects' list"));
            return null;
        }
        foreach (var entry in top.Entries)
        {
            if (entry.Key.Value != "objects") problems.Add(entry.Key.Problem($"unknown key '{entry.Key.Value}'; a scene or template file holds an 'objects' list"));
        }
        return top["objects"] switch
        {
            DocList l => l,
            null or DocScalar { IsNull: true } => null,
            var other => Fail(other.Problem("'objects' must be a list of objects")),
        };
    }

    /// <summary>A layer by number, or by a name of the content folder's layer file.</summary>
    private int Layer(string text, DocNode at)
    {
        // A leading digit settles that this is a number, so '3rd' is refused rather than looked up
        // as a name. 31 passes and 32 does not; '-1' has no leading digit and is looked up as a
        // name.
        if (text.Length > 0 && char.IsAsciiDigit(text[0]))
        {
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 31)
                throw at.Problem($"'layer' needs a layer name or a whole number from 0 to 31, not '{text}'");
            return number;
        }
        PhysicsLayers? layers;
        try
        {
            layers = library.Layers;
        }
        catch (ContentException e)
        {
            throw at.Problem($"'layer: {text}' cannot be read: {library.RelativePath(e.File)}({e.Line},{e.Column}): {e.Problem}");
        }
        if (layers is null) throw at.Problem($"'layer: {text}' names a layer, but the content folder has no {ContentLibrary.PhysicsLayersFile}");
        int layer = layers.LayerOf(text);
        if (layer < 0) throw at.Problem($"'{text}' is not a physics layer of {ContentLibrary.PhysicsLayersFile} (the layers are {layers.Known()})");
        return layer;
    }

    private DocList? Fail(ContentException problem)
    {
        problems.Add(problem);
        return null;
    }

    /// <summary>A template's root, expanded in its own scope with its own references resolved.</summary>
    private ObjectPlan? ExpandTemplate(ContentDocument document, DocNode? usedAt)
    {
        // If a uses b and b uses a, the second visit to a finds the list holding a and b, and the
        // message shows 'a -> b'. Without this check the expansion would recurse without end.
        if (expanding.Contains(document.Path))
        {
            var at = usedAt ?? document.Root;
            problems.Add(at.Problem($"template '{library.RelativePath(document.Path)}' contains itself (through {string.Join(" -> ", expanding.Select(library.RelativePath))})"));
            return null;
        }
        var list = ObjectList(document);
        if (list is null || list.Count != 1)
        {
            problems.Add((list ?? document.Root).Problem($"a template file holds exactly one object in 'objects', not {list?.Count ?? 0}"));
            return null;
        }
        expanding.Add(document.Path);
        try
        {
            var scope = new Scope(document.Path, isTemplate: true);
            var root = Expand(list[0], null, scope);
            if (root is null) return null;
            scope.Roots.Add(root);
            // The root has no parent yet, so a '..' that climbs past it fails in Scope.Up as
            // leaving the template. Resolving later, after Instance has set the parent, would let
            // a template's paths reach into the file that uses it.
            ResolvePending(scope);
            return root;
        }
        finally
        {
            // Also runs on the early return, so that the same template can be used again beside
            // this one without looking like a cycle.
            expanding.RemoveAt(expanding.Count - 1);
        }
    }

    /// <summary>An object node (or a template instance) and everything under it.</summary>
    private ObjectPlan? Expand(DocNode node, ObjectPlan? parent, Scope scope)
    {
        if (node is not DocMap map)
        {
            problems.Add(node.Problem($"an object is a mapping with at least a 'name', not {node.KindName}"));
            return null;
        }
        ObjectPlan? plan;
        if (map.Find("template") is { } templateEntry)
        {
            plan = Instance(templateEntry, parent);
            if (plan is null) return null;
        }
        else
        {
            plan = new ObjectPlan(map) { Parent = parent };
            if (map["name"] is not DocScalar { IsNull: false }) problems.Add(map.Problem("this object has no 'name'"));
        }
        // A plan from Instance carries the node of the template file, not this map, so its entries
        // count as overrides; a plan created above carries this map and is filled from scratch.
        Apply(plan, map, scope, isNew: plan.Node == map);
        return plan;
    }

    private ObjectPlan? Instance(DocEntry templateEntry, ObjectPlan? parent)
    {
        if (templateEntry.Value is not DocScalar { IsNull: false } pathNode)
        {
            problems.Add(templateEntry.Value.Problem("'template' needs the path of a template file"));
            return null;
        }
        ContentDocument document;
        try
        {
            document = library.TemplateDocument(pathNode.Value, pathNode);
        }
        catch (ContentException e)
        {
            problems.Add(e);
            return null;
        }
        var root = ExpandTemplate(document, pathNode);
        if (root is not null) root.Parent = parent;
        return root;
    }

    /// <summary>
    /// Sets what <paramref name="map"/> says on <paramref name="plan"/>. On a new object every behaviour and child is added;
    /// on a template's object behaviours are matched by class (the n-th of a class to the n-th) and children by name.
    /// </summary>
    private void Apply(ObjectPlan plan, DocMap map, Scope scope, bool isNew)
    {
        foreach (var entry in map.Entries)
        {
            try
            {
                // Throws for a bad entry; catching around each call costs that entry alone and
                // lets the rest of the object be checked.
                ApplyEntry(plan, entry, scope, isNew);
            }
            catch (ContentException e)
            {
                problems.Add(e);
            }
        }
    }

    private void ApplyEntry(ObjectPlan plan, DocEntry entry, Scope scope, bool isNew)
    {
        var value = entry.Value;
        switch (entry.Key.Value)
        {
            case "template":
                break;
            case "name":
                plan.Name = Scalar(value, "'name' needs text");
                break;
            case "id":
                // The id goes into the scope of the file that writes it, so an id given to an
                // instance is known to the using file, and ids inside the template are not.
                scope.AddId(Scalar(value, "'id' needs a name"), plan, value);
                break;
            case "active":
                plan.Active = Scalar(value, "'active' needs true or false") switch
                {
                    "true" => true,
                    "false" => false,
                    var other => throw value.Problem($"'active' needs true or false, not '{other}'"),
                };
                break;
            case "layer":
                plan.Layer = Layer(Scalar(value, "'layer' needs a layer name or a whole number from 0 to 31"), value);
                break;
            case "position":
                plan.Position = Within((Vector3)Constant(typeof(Vector3), value, "'position'"), MaxCoordinate, value, "'position'");
                break;
            case "rotation":
                plan.Rotation = (float)Constant(typeof(float), value, "'rotation'");
                break;
            case "scale":
                var scale = Within((Vector3)Constant(typeof(Vector3), value, "'scale'"), MaxScale, value, "'scale'");
                // Two numbers compile to a vector with Z 0, which suits a position but would
                // flatten a scale: [2, 3] arrives as (2, 3, 0) and becomes (2, 3, 1).
                plan.Scale = value is DocList { Count: 2 } ? scale with { Z = 1 } : scale;
                break;
            case "components":
                if (value is DocScalar { IsNull: true }) break;
                if (value is not DocList components) throw value.Problem("'components' must be a list of behaviours");
                var matched = new Dictionary<Type, int>();
                foreach (var item in components.Items)
                {
                    try
                    {
                        Component(plan, item, scope, isNew ? null : matched);
                    }
                    catch (ContentException e)
                    {
                        problems.Add(e);
                    }
                }
                break;
            case "children":
                if (value is DocScalar { IsNull: true }) break;
                if (value is not DocList children) throw value.Problem("'children' must be a list of objects");
                foreach (var child in children.Items) Child(plan, child, scope, isNew);
                break;
            default:
                throw entry.Key.Problem($"unknown key '{entry.Key.Value}' on an object; an object has {string.Join(", ", ObjectKeys)}{NameSuggestion.For(entry.Key.Value, ObjectKeys)}");
        }
    }

    /// <summary>Courses are a few hundred units long; a coordinate far beyond any is a slip, and physics and the level's layout cannot work with it.</summary>
    internal const float MaxCoordinate = 100_000;

    internal const float MaxScale = 10_000;

    /// <summary>
    /// The limit itself is allowed and the sign does not matter. NaN would slip through these
    /// comparisons, but ValueCompiler has already refused parts that are not finite.
    /// </summary>
    private static Vector3 Within(Vector3 v, float limit, DocNode at, string label)
    {
        if (Math.Abs(v.X) > limit || Math.Abs(v.Y) > limit || Math.Abs(v.Z) > limit)
            throw at.Problem($"{label} parts must lie within ±{limit:0}");
        return v;
    }

    /// <summary>
    /// The cast relies on the type compiling to a plain constant, as Vector3 and float do; a list,
    /// record or reference type would fail here. Null scope and holder are enough because constants
    /// refer to no objects.
    /// </summary>
    private object Constant(Type type, DocNode node, string label) =>
        ((ConstantValue)values.Compile(type, node, null, null, label)).Value!;

    private static string Scalar(DocNode node, string problem) =>
        node is DocScalar { IsNull: false } s ? s.Value : throw node.Problem($"{problem}, not {node.KindName}");

    /// <summary>
    /// An override child without a 'template' key changes the one existing child of that name in
    /// place; with no such child, it is added as a new object. A child with 'template' is added
    /// even when the name is taken, since it brings its own tree.
    /// </summary>
    private void Child(ObjectPlan parent, DocNode node, Scope scope, bool parentIsNew)
    {
        if (!parentIsNew && node is DocMap map && map.Find("template") is null && map["name"] is DocScalar { IsNull: false } name)
        {
            var same = parent.Children.Where(c => c.Name == name.Value).ToList();
            if (same.Count > 1)
            {
                problems.Add(name.Problem($"'{parent.DisplayPath}' has {same.Count} children named '{name.Value}', so this override cannot tell which one it changes"));
                return;
            }
            if (same.Count == 1)
            {
                Apply(same[0], map, scope, isNew: false);
                return;
            }
        }
        if (Expand(node, parent, scope) is { } child) parent.Children.Add(child);
    }

    /// <param name="matched">On a template's object: how many behaviours of each class the override has matched so far.</param>
    private void Component(ObjectPlan plan, DocNode item, Scope scope, Dictionary<Type, int>? matched)
    {
        var (className, fields) = item switch
        {
            DocScalar { IsNull: false } s => (s, null),
            DocMap { Count: 1 } m => (m.Entries[0].Key, m.Entries[0].Value),
            _ => throw item.Problem($"a behaviour is written as 'ClassName' or 'ClassName: {{ field: value }}', not {item.KindName}"),
        };
        var type = library.Types.FindBehaviour(className.Value, className);
        ComponentPlan? component = null;
        if (matched is not null)
        {
            // Example: the template has two behaviours of class A and the override lists A three
            // times. The first entry gets nth 0 and the second nth 1, changing the existing two;
            // the third finds nothing after skipping 2 and is added. Classes are compared exactly,
            // so a derived class does not match its base.
            int nth = matched.GetValueOrDefault(type);
            matched[type] = nth + 1;
            component = plan.Components.Where(c => c.Type == type).Skip(nth).FirstOrDefault();
        }
        if (component is null)
        {
            if (!Binding.TypeBinding.Of(type).CanCreate)
                throw className.Problem($"{type.Name} has no public constructor without parameters, so content files cannot create it");
            component = new ComponentPlan(type, item, plan);
            plan.Components.Add(component);
        }
        if (fields is null or DocScalar { IsNull: true }) return;
        if (fields is not DocMap fieldMap) throw fields.Problem($"the fields of {type.Name} must be a mapping of field: value");
        foreach (var entry in fieldMap.Entries)
        {
            var member = component.Binding.Find(entry.Key.Value);
            if (member is null)
            {
                problems.Add(entry.Key.Problem($"{type.Name} has no field '{entry.Key.Value}'{NameSuggestion.For(entry.Key.Value, component.Binding.Members.Select(m => m.Name))}"));
                continue;
            }
            var field = new FieldPlan(member, entry.Value, scope, plan);
            // An override takes the slot of the template's field for the same member, so the list
            // keeps one plan per member and its order stays.
            int earlier = component.Fields.FindIndex(f => f.Member == member);
            if (earlier >= 0) component.Fields[earlier] = field;
            else component.Fields.Add(field);
            // Queued in the scope of the file that wrote the value, so an override's references
            // are read against the using file, not the template.
            scope.Pending.Add(field);
        }
    }

    /// <summary>Checks the fields of one file once its whole tree exists, so references can point anywhere in it.</summary>
    private void ResolvePending(Scope scope)
    {
        foreach (var field in scope.Pending)
        {
            try
            {
                // A value that fails to compile leaves Value null, with the problem recorded, and
                // the next field is still checked.
                field.Value = values.Compile(field.Member.Type, field.Node, scope, field.Holder, field.Label);
                if (field.Value is ConstantValue constant) field.Member.CheckRange(constant.Value, field.Node);
            }
            catch (ContentException e)
            {
                problems.Add(e);
            }
        }
        scope.Pending.Clear();
    }
}
