/*
 * Checks a content folder by running its files through the library's own reading and building
 * code, and gathers what goes wrong into one report. Validate carries a single Problems collector
 * through the build list, the physics layers file and then the paths from ContentFiles, in ordinal
 * order. A scene or template that passes its check goes on to TryBuild, which constructs it in a
 * temporary engine and destroys it again. The engine that was current before is made current again
 * after each such build.
 */
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Content.Loading;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Content;

/// <summary>The outcome of checking a content folder.</summary>
public sealed record ValidationReport(int FilesChecked, IReadOnlyList<ContentException> Problems)
{
    public bool Ok => Problems.Count == 0;
}

/// <summary>
/// Checks a whole content folder: the build list, then every scene, template and data asset file in it.
/// Scenes and templates that check cleanly are also built once (inside a construction batch that is
/// taken down before anything wakes), so a field that refuses its value is caught too.
/// </summary>
public static class ContentValidator
{
    public static ValidationReport Validate(ContentLibrary library)
    {
        var problems = new Problems();
        int files = 0;
        string buildList = Path.Combine(library.Root, ContentLibrary.BuildListFile);
        if (File.Exists(buildList))
        {
            files++;
            problems.Check(() => CheckBuildList(library, buildList));
        }
        if (File.Exists(Path.Combine(library.Root, ContentLibrary.PhysicsLayersFile)))
        {
            files++;
            // Reading the property is the check, and its value is thrown away. A folder without
            // this file simply skips the step and does not count it.
            problems.Check(() => _ = library.Layers);
        }
        foreach (string file in ContentFiles(library.Root))
        {
            files++;
            if (file.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal))
            {
                // The returned tree alone does not tell whether this scene passed, so the count is
                // compared around the check: 3 before and 3 after leads to a build, 4 after skips
                // it.
                int before = problems.Reported;
                var tree = library.Scene(file).Check(problems);
                if (problems.Reported == before) problems.Check(() => TryBuild(tree));
            }
            else if (file.EndsWith(TemplateFile.Suffix, StringComparison.Ordinal))
            {
                if (library.Template(file).Check(problems) is { } tree) problems.Check(() => TryBuild(tree));
            }
            else
            {
                problems.Check(() => library.LoadAsset(file, problems));
            }
        }
        return new ValidationReport(files, problems.All);
    }

    /// <summary>Every scene, template and asset file under <paramref name="root"/>, in a stable order.</summary>
    public static IEnumerable<string> ContentFiles(string root) =>
        Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal)
                || f.EndsWith(TemplateFile.Suffix, StringComparison.Ordinal)
                || f.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// Throws at the first bad entry, so later entries go unchecked until that one is corrected.
    /// </summary>
    private static void CheckBuildList(ContentLibrary library, string file)
    {
        var document = DocReader.ReadFile(file, keepLayout: false);
        if (document.Root is not DocMap map || map["scenes"] is not DocList scenes)
            throw document.Root.Problem("expected a mapping with a 'scenes' list");
        foreach (var item in scenes.Items)
        {
            if (item is not DocScalar { IsNull: false } entry) throw item.Problem("each scene entry must be a path");
            string full = ContentPaths.ResolveInside(library.Root, entry.Value, file, entry.Line, entry.Column);
            if (!full.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal)) throw entry.Problem($"'{entry.Value}' is not a scene file (*{ContentLibrary.SceneSuffix})");
            if (!File.Exists(full)) throw entry.Problem($"the scene '{entry.Value}' does not exist");
        }
        // Comes last, once each entry is known to be a path inside the root, with the scene suffix
        // and an existing file.
        library.LoadBuildList();
    }

    private static void TryBuild(ObjectTree tree)
    {
        // Must be read before the new engine is constructed, so that the finally block knows which
        // one to restore; null means none was current.
        var previous = Engine.CurrentOrNull;
        using var engine = new Engine();
        engine.BeginConstruction();
        try
        {
            foreach (var root in ObjectBuilder.Build(engine, tree, null)) engine.DestroyNow(root);
        }
        finally
        {
            // Runs when a build throws as well. The using declaration disposes the temporary
            // engine only after this block, when the previous one has already been made current.
            engine.EndConstruction();
            previous?.MakeCurrent();
        }
    }
}
