using Icewake.Platform.Content.Documents;
using Icewake.Platform.Content;
using Icewake.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace Icewake.Platform.Physics;

/// <summary>
/// Names of the 32 physics layers and which pairs of layers touch. A pair that does not touch makes no
/// contact and no trigger notice. A new set names no layer and lets every pair touch; a game's own names and
/// matrix come from its layer file (<see cref="Load"/>).
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;

    /// <summary>
    /// Indexed by layer number; null marks a layer without a name.
    /// </summary>
    private readonly string?[] names = new string?[Count];
    /// <summary>
    /// Bit b of touches[a] equals bit a of touches[b]. All bits start clear, so a new table lets
    /// nothing touch.
    /// </summary>
    private readonly uint[] touches = new uint[Count];

    public PhysicsLayers() => Array.Fill(touches, uint.MaxValue);

    /// <summary>Raised when a name or a pair changes, so live colliders can be refiltered.</summary>
    internal event Action? Changed;

    public string? NameOf(int layer) => names[Check(layer)];

    /// <summary>The layer with this name, or -1.</summary>
    public int LayerOf(string name) => Array.IndexOf(names, name);

    /// <summary>The layer with this name; fails naming the layers there are when none has it.</summary>
    public int Named(string name)
    {
        int layer = LayerOf(name);
        if (layer < 0) throw new ArgumentException($"there is no physics layer named '{name}' (the layers are {Known()})", nameof(name));
        return layer;
    }

    /// <summary>The names of the named layers, for messages.</summary>
    public string Known()
    {
        var known = new List<string>();
        for (int i = 0; i < Count; i++)
        {
            if (names[i] is { } n) known.Add(n);
        }
        return known.Count == 0 ? "none named" : string.Join(", ", known);
    }

    public PhysicsLayers Name(int layer, string? name)
    {
        names[Check(layer)] = name;
        return this;
    }

    public bool Touches(int a, int b) => (touches[Check(a)] & (1u << Check(b))) != 0;

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways).</summary>
    public void SetTouches(int a, int b, bool value)
    {
        // Both numbers are checked before either mask changes, so a bad one leaves the table as it
        // was. The check on b also matters for the shift, which uses only the low five bits: 33
        // would act as layer 1.
        Check(a);
        Check(b);
        if (value)
        {
            // For Ship (9) and Iceberg (12), bit 12 is set in touches[9] and bit 9 in touches[12].
            // When a equals b, both lines set the same bit.
            touches[a] |= 1u << b;
            touches[b] |= 1u << a;
        }
        else
        {
            touches[a] &= ~(1u << b);
            touches[b] &= ~(1u << a);
        }
        Changed?.Invoke();
    }

    /// <summary>Bit i set: layer <paramref name="layer"/> touches layer i.</summary>
    public uint TouchMask(int layer) => touches[Check(layer)];

    /// <summary>A query mask of the named layers, e.g. <c>MaskOf("Iceberg")</c>.</summary>
    public int MaskOf(params string[] layerNames)
    {
        uint mask = 0;
        foreach (string name in layerNames) mask |= 1u << Named(name);
        return unchecked((int)mask);
    }

    /// <summary>Reads a layer file: a <c>layers</c> mapping of number to name and a <c>touches</c> mapping of name to the names it touches.</summary>
    public static PhysicsLayers Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, "the physics layer file is missing");
        return Parse(YamlLimits.ReadText(path), path);
    }

    public static PhysicsLayers Parse(string text, string file)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(YamlLimits.Parser(text, file));
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, "not valid YAML: " + e.Message);
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new ContentException(file, 1, 1, "expected a mapping with 'layers' and 'touches'");

        var layers = new PhysicsLayers();
        Array.Clear(layers.touches); // the file lists every pair that touches
        var layerMap = Required(root, "layers", file);
        foreach (var (key, value) in layerMap.Children)
        {
            if (key is not YamlScalarNode { Value: { } number } || !int.TryParse(number, out int layer) || layer is < 0 or >= Count)
                throw Problem(file, key, $"layer numbers run from 0 to 31, not '{(key as YamlScalarNode)?.Value}'");
            if (value is not YamlScalarNode { Value: { Length: > 0 } name })
                throw Problem(file, value, $"layer {layer} needs a name");
            if (layers.LayerOf(name) >= 0)
                throw Problem(file, value, $"the name '{name}' is used by layers {layers.LayerOf(name)} and {layer}");
            layers.names[layer] = name;
        }

        var touchMap = Required(root, "touches", file);
        foreach (var (key, value) in touchMap.Children)
        {
            int a = NamedLayer(layers, key, file);
            if (value is not YamlSequenceNode others)
                throw Problem(file, value, $"'{((YamlScalarNode)key).Value}' needs a list of the layers it touches");
            foreach (var other in others) layers.SetTouches(a, NamedLayer(layers, other, file), true);
        }
        return layers;
    }

    private static YamlMappingNode Required(YamlMappingNode root, string key, string file)
    {
        // Scalar nodes compare by content, so a newly made node finds the key from the file.
        if (!root.Children.TryGetValue(new YamlScalarNode(key), out var node))
            throw new ContentException(file, (int)root.Start.Line, (int)root.Start.Column, $"the '{key}' mapping is missing");
        return node as YamlMappingNode ?? throw Problem(file, node, $"'{key}' must be a mapping");
    }

    private static int NamedLayer(PhysicsLayers layers, YamlNode node, string file)
    {
        string? name = (node as YamlScalarNode)?.Value;
        // A list or mapping in place of a name gives null and ends in the same error as an unknown
        // name.
        int layer = name is null ? -1 : layers.LayerOf(name);
        if (layer < 0) throw Problem(file, node, $"'{name}' is not a layer named under 'layers'");
        return layer;
    }

    private static ContentException Problem(string file, YamlNode node, string problem) =>
        new(file, (int)node.Start.Line, (int)node.Start.Column, problem);

    private static int Check(int layer)
    {
        // The cast turns a negative number into a very large one, so a single comparison covers
        // both ends: -1 becomes 4294967295.
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is outside 0–31");
        return layer;
    }
}
