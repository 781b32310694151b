using Icewake.Platform.Content.Loading;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Content;

/// <summary>
/// A template file: one object tree that scenes place with overrides and code creates with
/// <see cref="Engine.Instantiate(IObjectTemplate, Transform?)"/>. Its name is the file name without ".template.yaml".
/// </summary>
public sealed class TemplateFile : IObjectTemplate
{
    public const string Suffix = ".template.yaml";

    private readonly ContentLibrary library;
    private ObjectTree? tree;
    private List<ContentException>? failure;
    private bool checking;

    internal TemplateFile(ContentLibrary library, string fullPath)
    {
        this.library = library;
        Path = fullPath;
        string file = System.IO.Path.GetFileName(fullPath);
        Name = file.EndsWith(Suffix, StringComparison.Ordinal) ? file[..^Suffix.Length] : file;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>Creates the template's objects; call through <see cref="Engine.Instantiate(IObjectTemplate, Transform?)"/> so they wake together.</summary>
    public GameObject Create(Engine engine, Transform? parent)
    {
        var problems = new Problems();
        var checkedTree = Check(problems);
        if (problems.Any) throw problems.First();
        if (checkedTree is null) throw new InvalidOperationException($"template '{this}' is being checked and cannot be created yet");
        return ObjectBuilder.Build(engine, checkedTree, parent)[0];
    }

    /// <summary>
    /// Checks the template once, adding its problems to <paramref name="problems"/>. While it is being checked
    /// (a template whose field refers to the template itself) the answer is null without a problem.
    /// </summary>
    internal ObjectTree? Check(Problems problems)
    {
        if (tree is not null) return tree;
        if (failure is not null)
        {
            foreach (var p in failure) problems.Add(p);
            return null;
        }
        if (checking) return null;
        checking = true;
        var own = new Problems();
        try
        {
            var document = library.Document(Path);
            var compiled = new ObjectFileCompiler(library, own).CompileTemplate(document);
            if (!own.Any) tree = compiled;
        }
        catch (ContentException e)
        {
            own.Add(e);
        }
        finally
        {
            checking = false;
        }
        if (own.Any) failure = own.All;
        foreach (var p in own.All) problems.Add(p);
        return tree;
    }

    public override string ToString() => library.RelativePath(Path);
}
