using Icewake.Platform.Content.Documents;
using Icewake.Platform.Content;
using YamlDotNet.RepresentationModel;

namespace Icewake.Platform.Scenes;

public sealed record BuildListEntry(int BuildIndex, string Name, ISceneSource Source);

/// <summary>The scenes of the game by build index: 0 start-up, 1 intro, 2 main menu, 3 and on the levels.</summary>
public sealed class BuildList
{
    private readonly List<BuildListEntry> entries = new();

    public int Count => entries.Count;

    public BuildListEntry this[int buildIndex] => entries[buildIndex];

    public IReadOnlyList<BuildListEntry> Entries => entries;

    public BuildList Add(string name, ISceneSource source)
    {
        entries.Add(new BuildListEntry(entries.Count, name, source));
        return this;
    }

    public BuildList Add(string name, Action<Core.Engine, Scene> build) => Add(name, new CodeSceneSource(build));

    /// <summary>
    /// Reads a build list file: a YAML document with a <c>scenes</c> sequence of content paths, in build-index order.
    /// <paramref name="sourceFor"/> turns each path (relative to the file's folder) into a scene source.
    /// </summary>
    public static BuildList Load(string file, Func<string, ISceneSource> sourceFor)
    {
        if (!File.Exists(file)) throw new ContentException(file, 0, 0, "the build list file is missing");
        var stream = new YamlStream();
        try
        {
            stream.Load(YamlLimits.Parser(YamlLimits.ReadText(file), file));
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, "not valid YAML: " + e.Message);
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root
            || !root.Children.TryGetValue(new YamlScalarNode("scenes"), out var scenesNode) || scenesNode is not YamlSequenceNode scenes)
        {
            throw new ContentException(file, 1, 1, "expected a mapping with a 'scenes' list");
        }
        var list = new BuildList();
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!;
        foreach (var item in scenes)
        {
            if (item is not YamlScalarNode { Value: { Length: > 0 } relative })
                throw new ContentException(file, (int)item.Start.Line, (int)item.Start.Column, "each scene entry must be a path");
            string full = ContentPaths.ResolveInside(folder, relative, file, (int)item.Start.Line, (int)item.Start.Column);
            list.Add(System.IO.Path.GetFileNameWithoutExtension(full).Replace(".scene", "", StringComparison.Ordinal), sourceFor(full));
        }
        return list;
    }
}
