using Icewake.Platform.Content.Documents;
using Icewake.Platform.Content.Loading;
using Icewake.Platform.Core;
using Icewake.Platform.Physics;
using Icewake.Platform.Scenes;

namespace Icewake.Platform.Content;

/// <summary>
/// The content folder as the game sees it: scene, template and data asset files, each read and checked once
/// and then shared. Paths in content files are relative to the folder, with '/' separators, and can never leave it.
/// One library serves one engine at a time (it is not thread-safe).
/// </summary>
public sealed class ContentLibrary
{
    public const string BuildListFile = "build-list.yaml";
    public const string ResourcesFolder = "resources";
    public const string SceneSuffix = ".scene.yaml";
    public const string AssetSuffix = ".asset.yaml";
    public const string PhysicsLayersFile = "physics-layers.yaml";

    private readonly Dictionary<string, ContentDocument> documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneFile> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateFile> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ContentException>> failedAssets = new(StringComparer.Ordinal);
    private readonly List<string> loadingAssets = new();
    private readonly Dictionary<(Type, string), object> externals = new();
    private readonly Dictionary<string, string> referenced = new(StringComparer.Ordinal);
    private PhysicsLayers? layers;
    private bool layersRead;

    /// <summary>The nearest folder named content holding a build list, at or above <paramref name="start"/>; null if none.</summary>
    public static string? FindContentFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildListFile))) return candidate;
        }
        return null;
    }

    public ContentLibrary(string root, ContentTypes types)
    {
        Root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        Types = types;
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    public ContentTypes Types { get; }

    /// <summary>
    /// The folder's layer file (<see cref="PhysicsLayersFile"/>), read once, or null when it has none. Objects
    /// may name their layer (<c>layer: Ship</c>) only when there is one; a broken file is thrown at first use.
    /// </summary>
    public PhysicsLayers? Layers
    {
        get
        {
            if (!layersRead)
            {
                string file = Path.Combine(Root, PhysicsLayersFile);
                layers = File.Exists(file) ? PhysicsLayers.Load(file) : null;
                layersRead = true;
            }
            return layers;
        }
    }

    /// <summary>Makes <see cref="Engine.InstantiateResource"/> find templates in the resources folder, and loads the build list.</summary>
    public void Attach(Engine engine)
    {
        engine.Resources.Resolver = Resource;
        engine.Scenes.BuildList = LoadBuildList();
    }

    /// <summary>The scenes named by the build list, each read from its scene file when it is loaded.</summary>
    public BuildList LoadBuildList() => BuildList.Load(Path.Combine(Root, BuildListFile), full => Scene(full));

    public SceneFile Scene(string path)
    {
        string full = FullPath(path);
        if (!scenes.TryGetValue(full, out var scene)) scenes[full] = scene = new SceneFile(this, full);
        return scene;
    }

    public TemplateFile Template(string path)
    {
        string full = FullPath(path);
        if (!templates.TryGetValue(full, out var template)) templates[full] = template = new TemplateFile(this, full);
        return template;
    }

    /// <summary>The template "resources/NAME.template.yaml", or null when there is none.</summary>
    public IObjectTemplate? Resource(string name)
    {
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal)) return null;
        string full = Path.Combine(Root, ResourcesFolder, name + TemplateFile.Suffix);
        return File.Exists(full) ? Template(full) : null;
    }

    /// <summary>The data asset in <paramref name="path"/>, loaded once and shared.</summary>
    public T Asset<T>(string path) where T : DataAsset
    {
        string full = FullPath(path);
        var problems = new Problems();
        DataAsset asset;
        try
        {
            asset = LoadAsset(full, problems);
        }
        catch (ContentException) when (problems.Any)
        {
            throw problems.First();
        }
        return asset as T ?? throw new ContentException(full, 1, 1, $"this file holds a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>A path of the content folder as content files write it.</summary>
    public string RelativePath(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace(Path.DirectorySeparatorChar, '/');

    /// <summary>Accepts a path relative to the folder, or a full path inside it.</summary>
    public string FullPath(string path)
    {
        string full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(Root, path));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException(path, 0, 0, $"'{path}' is not inside the content folder {Root}");
        return full;
    }

    internal ContentDocument Document(string fullPath)
    {
        if (documents.TryGetValue(fullPath, out var document)) return document;
        document = DocReader.ReadFile(fullPath, keepLayout: false);
        documents[fullPath] = document;
        return document;
    }

    /// <summary>A path written in a content file, resolved inside the folder and checked for its kind and presence.</summary>
    private string Referenced(string written, string suffix, string what, DocNode at, string label)
    {
        // A level places the same template hundreds of times; its path is checked once.
        if (referenced.TryGetValue(written, out string? known) && known.EndsWith(suffix, StringComparison.Ordinal)) return known;
        string full = ContentPaths.ResolveInside(Root, written, at.File, at.Line, at.Column);
        if (!full.EndsWith(suffix, StringComparison.Ordinal)) throw at.Problem($"{label} needs {what} (*{suffix}), and '{written}' is not one");
        if (!File.Exists(full)) throw at.Problem($"{label} refers to '{written}', which does not exist");
        referenced[written] = full;
        return full;
    }

    internal ContentDocument TemplateDocument(string written, DocNode at) =>
        Document(Referenced(written, TemplateFile.Suffix, "a template file", at, "'template'"));

    internal TemplateFile TemplateAt(string written, DocNode at, string label, Problems problems)
    {
        var template = Template(Referenced(written, TemplateFile.Suffix, "a template file", at, label));
        var own = new Problems();
        if (template.Check(own) is null && own.Any)
        {
            foreach (var p in own.All) problems.Add(p);
            throw own.All[0];
        }
        return template;
    }

    internal DataAsset AssetAt(string written, Type expected, DocNode at, string label, Problems problems)
    {
        string full = Referenced(written, AssetSuffix, "a data asset file", at, label);
        if (loadingAssets.Contains(full))
        {
            var chain = string.Join(" -> ", loadingAssets.SkipWhile(p => p != full).Append(full).Select(RelativePath));
            throw at.Problem($"{label} closes a circle of data assets that refer to each other: {chain}");
        }
        var asset = LoadAsset(full, problems);
        if (!expected.IsInstanceOfType(asset)) throw at.Problem($"{label} needs a {expected.Name}, but '{written}' holds a {asset.GetType().Name}");
        return asset;
    }

    internal object ExternalAt(Type type, string reference, DocNode at, string label)
    {
        if (externals.TryGetValue((type, reference), out var loaded)) return loaded;
        var loader = Types.LoaderFor(type)!;
        try
        {
            loaded = loader(new AssetRequest(reference, Root, at.File, at.Line, at.Column));
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw at.Problem($"{label}: the {type.Name} '{reference}' could not be loaded: {e.Message}");
        }
        externals[(type, reference)] = loaded;
        return loaded;
    }

    /// <summary>Loads an asset once; its problems, if any, are added to <paramref name="problems"/> and the first is thrown.</summary>
    internal DataAsset LoadAsset(string full, Problems problems)
    {
        if (assets.TryGetValue(full, out var asset)) return asset;
        if (!failedAssets.TryGetValue(full, out var failure))
        {
            var own = new Problems();
            loadingAssets.Add(full);
            try
            {
                if (own.Check(() => asset = AssetCompiler.Compile(this, Document(full), own)) && asset is not null && !own.Any)
                {
                    assets[full] = asset;
                    return asset;
                }
            }
            finally
            {
                loadingAssets.Remove(full);
            }
            failedAssets[full] = failure = own.All;
        }
        foreach (var p in failure) problems.Add(p);
        throw failure.Count > 0 ? failure[0] : new ContentException(full, 1, 1, "the asset could not be made");
    }
}
