using Icewake.Platform.Content.Loading;
using Icewake.Platform.Core;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Content;

/// <summary>
/// A scene file of the content folder: checked whole on first load, then built from the checked tree on every load
/// (reloading a level does not read the file again).
/// </summary>
public sealed class SceneFile : ISceneSource
{
    private readonly ContentLibrary library;
    private ObjectTree? tree;

    internal SceneFile(ContentLibrary library, string fullPath)
    {
        this.library = library;
        Path = fullPath;
    }

    public string Path { get; }

    string? ISceneSource.Path => Path;

    public void Prepare() => Compile();

    public void Build(Engine engine, Scene scene) => ObjectBuilder.Build(engine, Compile(), null);

    internal ObjectTree Compile()
    {
        if (tree is not null) return tree;
        var problems = new Problems();
        var compiled = Check(problems);
        if (problems.Any) throw problems.First();
        return tree = compiled;
    }

    /// <summary>Checks the file, adding every problem found; the tree is usable only when none were.</summary>
    internal ObjectTree Check(Problems problems)
    {
        try
        {
            var document = library.Document(Path);
            return new ObjectFileCompiler(library, problems).CompileScene(document);
        }
        catch (ContentException e)
        {
            problems.Add(e);
            return ObjectTree.Number(new List<ObjectPlan>());
        }
    }

    public override string ToString() => library.RelativePath(Path);
}
