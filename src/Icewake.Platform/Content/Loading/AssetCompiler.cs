/*
 * Turns one parsed asset file into a live DataAsset in two passes. The first finds the class,
 * matches each written field to a member and compiles its value, gathering problems instead of
 * stopping at the first bad field. Only if none were found does the second pass create the object
 * and set the gathered values, so a rejected file never yields a partly filled asset.
 */
using Icewake.Platform.Content.Binding;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Core;

namespace Icewake.Platform.Content.Loading;

/// <summary>Reads a data asset file: one mapping <c>ClassName: { field: value }</c>.</summary>
internal static class AssetCompiler
{
    /// <param name="problems">This asset's own problems; the asset is made only when there are none.</param>
    public static DataAsset? Compile(ContentLibrary library, ContentDocument document, Problems problems)
    {
        if (document.Root is not DocMap { Count: 1 } top)
        {
            problems.Add(document.Root.Problem("a data asset file holds one mapping 'ClassName: { field: value }'"));
            return null;
        }
        var classNode = top.Entries[0].Key;
        var fieldsNode = top.Entries[0].Value;
        Type type;
        try
        {
            type = library.Types.FindAsset(classNode.Value, classNode);
        }
        catch (Content.ContentException e)
        {
            problems.Add(e);
            return null;
        }
        var binding = TypeBinding.Of(type);
        if (!binding.CanCreate)
        {
            problems.Add(classNode.Problem($"{type.Name} has no public constructor without parameters, so content files cannot create it"));
            return null;
        }
        var values = new ValueCompiler(library, problems);
        var fields = new List<(MemberBinding, ValuePlan, DocNode)>();
        if (fieldsNode is DocMap map)
        {
            foreach (var entry in map.Entries)
            {
                var member = binding.Find(entry.Key.Value);
                if (member is null)
                {
                    problems.Add(entry.Key.Problem($"{type.Name} has no field '{entry.Key.Value}'{NameSuggestion.For(entry.Key.Value, binding.Members.Select(m => m.Name))}"));
                    continue;
                }
                // A ContentException from one field is recorded by Check and the loop goes on, so
                // one run reports the bad fields together.
                problems.Check(() =>
                {
                    var value = values.Compile(member.Type, entry.Value, null, null, member.Label);
                    if (value is ConstantValue constant) member.CheckRange(constant.Value, entry.Value);
                    fields.Add((member, value, entry.Value));
                });
            }
        }
        else if (fieldsNode is not DocScalar { IsNull: true })
        {
            // A class name with nothing after it does not get here: 'ClassName:' is valid and
            // leaves the members as the constructor set them.
            problems.Add(fieldsNode.Problem($"the fields of {type.Name} must be a mapping of field: value"));
        }
        if (problems.Any) return null;
        var asset = (DataAsset)binding.Create();
        asset.ContentPath = library.RelativePath(document.Path);
        foreach (var (member, value, at) in fields)
        {
            try
            {
                // The values were compiled with a null scope and so refer to no scene objects,
                // which is why no build context is needed.
                member.Set(asset, value.Produce(BuildContext.None));
            }
            catch (Exception e)
            {
                // When the exception wraps another, the inner one's message is shown, since it is
                // closer to the cause.
                problems.Add(at.Problem($"{type.Name}.{member.Name} could not be set: {(e.InnerException ?? e).Message}"));
                return null;
            }
        }
        return asset;
    }
}
