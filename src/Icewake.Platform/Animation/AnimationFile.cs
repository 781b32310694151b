using System.Globalization;
using Icewake.Platform.Content;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Icewake.Platform.Animation;

/// <summary>
/// Reads an animation file: clips of keyframes and the state graph that plays them. Format in docs/ui.md.
/// Every problem is reported with the file, the line and what is wrong.
/// </summary>
public static class AnimationFile
{
    public const string Extension = ".anim.yaml";

    /// <summary>Lets content files name an animation file where an animator wants its graph: "animations/counter".</summary>
    public static ContentTypes RegisterLoader(ContentTypes types) => types.RegisterAssetLoader(request =>
    {
        string path = request.ResolvePath(request.Reference + Extension);
        if (!File.Exists(path)) throw request.Problem($"there is no animation file '{request.Reference}{Extension}'");
        return Load(path);
    });

    public static AnimatorController Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, "animation file not found");
        return Parse(YamlLimits.ReadText(path), path, Path.GetFileName(path).Replace(Extension, "", StringComparison.Ordinal));
    }

    public static AnimatorController Parse(string yaml, string file, string name)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(YamlLimits.Parser(yaml, file));
        }
        catch (YamlException e)
        {
            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, e.Message);
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new ContentException(file, 0, 0, "an animation file is a mapping with 'default', 'states', 'clips' and optionally 'transitions'");
        var reader = new Reader(file);
        reader.OnlyKeys(root, "default", "states", "clips", "transitions");
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (reader.Optional(root, "clips") is { } clipsNode)
        {
            foreach (var (key, value) in reader.Mapping(clipsNode).Children)
            {
                string clipName = reader.Scalar(key);
                clips[clipName] = reader.Clip(clipName, value);
            }
        }
        var states = new List<AnimatorState>();
        foreach (var node in reader.Sequence(reader.Required(root, "states")).Children)
        {
            var map = reader.Mapping(node);
            reader.OnlyKeys(map, "name", "clip", "next");
            string stateName = reader.Scalar(reader.Required(map, "name"));
            AnimationClip? clip = null;
            if (reader.Optional(map, "clip") is { } clipRef && !clips.TryGetValue(reader.Scalar(clipRef), out clip))
                throw reader.Error(clipRef, $"state '{stateName}' plays clip '{reader.Scalar(clipRef)}', which is not among the file's clips");
            string? next = reader.Optional(map, "next") is { } n ? reader.Scalar(n) : null;
            states.Add(new AnimatorState(stateName, clip, next));
        }
        var transitions = new List<AnimatorTransition>();
        if (reader.Optional(root, "transitions") is { } tNode)
        {
            foreach (var node in reader.Sequence(tNode).Children)
            {
                var map = reader.Mapping(node);
                reader.OnlyKeys(map, "trigger", "to", "from");
                transitions.Add(new AnimatorTransition(
                    reader.Scalar(reader.Required(map, "trigger")),
                    reader.Scalar(reader.Required(map, "to")),
                    reader.Optional(map, "from") is { } f ? reader.Scalar(f) : null));
            }
        }
        var defaultNode = reader.Required(root, "default");
        try
        {
            return new AnimatorController(name, states, reader.Scalar(defaultNode), transitions);
        }
        catch (ArgumentException e)
        {
            throw reader.Error(defaultNode, e.Message);
        }
    }

    private sealed class Reader(string file)
    {
        public AnimationClip Clip(string name, YamlNode node)
        {
            var map = Mapping(node);
            OnlyKeys(map, "length", "loop", "tracks");
            float? length = Optional(map, "length") is { } l ? Number(l) : null;
            bool loop = Optional(map, "loop") is { } lp && Bool(lp);
            var tracks = new List<AnimationTrack>();
            foreach (var t in Sequence(Required(map, "tracks")).Children) tracks.Add(Track(name, t));
            return new AnimationClip(name, tracks, length, loop);
        }

        private AnimationTrack Track(string clip, YamlNode node)
        {
            var map = Mapping(node);
            OnlyKeys(map, "path", "property", "ease", "keys");
            string path = Optional(map, "path") is { } p ? Scalar(p) : "";
            var propertyNode = Required(map, "property");
            var property = EnumValue<AnimatedProperty>(propertyNode, "property");
            var ease = Optional(map, "ease") is { } e ? EnumValue<Interpolation>(e, "ease") : Interpolation.Linear;
            var keys = new List<Keyframe>();
            foreach (var keyNode in Sequence(Required(map, "keys")).Children)
            {
                var parts = Sequence(keyNode).Children;
                var (min, max) = Channels(property);
                if (parts.Count - 1 < min || parts.Count - 1 > max)
                    throw Error(keyNode, $"a {Lower(property)} key of clip '{clip}' is [time, {ChannelNames(property)}]");
                var v = new float[4];
                for (int i = 1; i < parts.Count; i++) v[i - 1] = Number(parts[i]);
                // One scale value scales both ways; a colour without alpha is opaque.
                if (property == AnimatedProperty.Scale && parts.Count == 2) v[1] = v[0];
                if (property == AnimatedProperty.Color && parts.Count == 4) v[3] = 1;
                keys.Add(new Keyframe(Number(parts[0]), new Vector4(v[0], v[1], v[2], v[3])));
            }
            if (keys.Count == 0) throw Error(node, $"a {Lower(property)} track of clip '{clip}' has no keys");
            return new AnimationTrack(path, property, keys, ease);
        }

        private static (int Min, int Max) Channels(AnimatedProperty p) => p switch
        {
            AnimatedProperty.Position => (2, 2),
            AnimatedProperty.Scale => (1, 2),
            AnimatedProperty.Color => (3, 4),
            _ => (1, 1),
        };

        private static string ChannelNames(AnimatedProperty p) => p switch
        {
            AnimatedProperty.Position => "x, y",
            AnimatedProperty.Scale => "x, y (or one value for both)",
            AnimatedProperty.Rotation => "degrees",
            AnimatedProperty.Color => "r, g, b[, a] in 0..1",
            AnimatedProperty.Alpha => "alpha 0..1",
            _ => "0 or 1",
        };

        private static string Lower(AnimatedProperty p) => p.ToString().ToLowerInvariant();

        public ContentException Error(YamlNode node, string problem) => new(file, (int)node.Start.Line, (int)node.Start.Column, problem);

        public YamlNode Required(YamlMappingNode map, string key) =>
            Optional(map, key) ?? throw Error(map, $"'{key}' is missing");

        public YamlNode? Optional(YamlMappingNode map, string key) =>
            map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

        public void OnlyKeys(YamlMappingNode map, params string[] allowed)
        {
            foreach (var key in map.Children.Keys)
            {
                string k = Scalar(key);
                if (Array.IndexOf(allowed, k) < 0) throw Error(key, $"unknown key '{k}' (expected {string.Join(", ", allowed)})");
            }
        }

        public YamlMappingNode Mapping(YamlNode node) => node as YamlMappingNode ?? throw Error(node, "expected a mapping");

        public YamlSequenceNode Sequence(YamlNode node) => node as YamlSequenceNode ?? throw Error(node, "expected a list");

        public string Scalar(YamlNode node) => (node as YamlScalarNode)?.Value ?? throw Error(node, "expected a single value");

        public float Number(YamlNode node) =>
            float.TryParse(Scalar(node), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
                ? f
                : throw Error(node, $"'{Scalar(node)}' is not a number");

        private bool Bool(YamlNode node) => Scalar(node) switch
        {
            "true" => true,
            "false" => false,
            var s => throw Error(node, $"'{s}' is not true or false"),
        };

        private T EnumValue<T>(YamlNode node, string what) where T : struct, Enum =>
            Enum.TryParse<T>(Scalar(node), ignoreCase: true, out var value) && Enum.IsDefined(value)
                ? value
                : throw Error(node, $"unknown {what} '{Scalar(node)}' (expected {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))})");
    }
}
