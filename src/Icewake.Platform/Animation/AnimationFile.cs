/*
 * Turns the YAML text of an animation file into an AnimatorController ready for an animator to
 * run. Content types reach it through the loader set up in RegisterLoader, which passes a sprite
 * loader on; AnimationLibrary calls Load directly without one. Load reads the text and Parse
 * builds the graph in a fixed order: clips first, then the states that look them up by name, then
 * transitions, and last the controller, which checks that the state names fit together. The nested
 * Reader carries the file name and sprite loader and converts single nodes. The first problem
 * throws, so no half-built graph is returned.
 */
using System.Globalization;
using Icewake.Platform.Content;
using Icewake.Platform.Content.Documents;
using Icewake.Platform.Scenes;
using Icewake.Platform.Rendering;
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
    /// <remarks>Sprite frames are read with the sprite loader the same types know.</remarks>
    public static ContentTypes RegisterLoader(ContentTypes types) => types.RegisterAssetLoader(request =>
    {
        string path = request.ResolvePath(request.Reference + Extension);
        if (!File.Exists(path)) throw request.Problem($"there is no animation file '{request.Reference}{Extension}'");
        // Looked up on each load, not at registration. Without a sprite loader the file still
        // loads as long as none of its tracks is a sprite track.
        var spriteLoader = types.LoaderFor(typeof(Sprite));
        // The request carries the animation file's path and the frame's line and column, so a bad
        // sprite reference is reported where the frame is listed.
        SpriteLoader? sprites = spriteLoader is null
            ? null
            : (reference, line, column) => (Sprite)spriteLoader(new AssetRequest(reference, request.ContentRoot, path, line, column));
        return Load(path, sprites);
    });

    /// <summary>Finds the sprite a frame names ("effects/blast-1"), throwing a <see cref="ContentException"/> at the place given.</summary>
    public delegate Sprite SpriteLoader(string reference, int line, int column);

    public static AnimatorController Load(string path, SpriteLoader? sprites = null)
    {
        if (!File.Exists(path)) throw new ContentException(path, 0, 0, "animation file not found");
        return Parse(YamlLimits.ReadText(path), path, Path.GetFileName(path).Replace(Extension, "", StringComparison.Ordinal), sprites);
    }

    /// <summary>
    /// The file argument only labels errors; nothing is read from disk here, so text from elsewhere
    /// can be parsed too.
    /// </summary>
    public static AnimatorController Parse(string yaml, string file, string name, SpriteLoader? sprites = null)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(YamlLimits.Parser(yaml, file));
        }
        catch (YamlException e)
        {
            // Syntax errors leave the YAML library as its own exception type; rewrapping them
            // gives callers the same ContentException as for a wrong value.
            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, e.Message);
        }
        // An empty file has no documents and ends here. Only the first document of the stream is
        // used.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new ContentException(file, 1, 1, "an animation file is a mapping with 'default', 'states', 'clips' and optionally 'transitions'");
        var reader = new Reader(file, sprites);
        reader.OnlyKeys(root, "default", "states", "clips", "transitions");
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (reader.Optional(root, "clips") is { } clipsNode)
        {
            foreach (var (key, value) in reader.Mapping(clipsNode).Children)
            {
                string clipName = reader.Scalar(key);
                // Clips must be complete before the states are read, because a state takes the
                // clip object itself. Two states naming one clip share that instance, and the
                // animator keeps one set of bindings for it.
                clips[clipName] = reader.Clip(clipName, value);
            }
        }
        var states = new List<AnimatorState>();
        foreach (var node in reader.Sequence(reader.Required(root, "states")).Children)
        {
            var map = reader.Mapping(node);
            reader.OnlyKeys(map, "name", "clip", "next", "end");
            string stateName = reader.Scalar(reader.Required(map, "name"));
            var endNode = reader.Optional(map, "end");
            var end = endNode is null ? StateEnd.Hold : reader.EnumValue<StateEnd>(endNode, "end");
            // Only an end action other than hold clashes with next, as an animator with a next
            // state moves on and never reaches the action. Writing "end: hold" beside next is
            // accepted.
            if (end != StateEnd.Hold && map.Children.ContainsKey(new YamlScalarNode("next")))
                throw reader.Error(endNode!, $"state '{stateName}' has both a next state and an end action; it can have one");
            // A state may have no clip. The animator does not advance time in such a state, so
            // next and end take effect only where there is a clip.
            AnimationClip? clip = null;
            if (reader.Optional(map, "clip") is { } clipRef && !clips.TryGetValue(reader.Scalar(clipRef), out clip))
                throw reader.Error(clipRef, $"state '{stateName}' plays clip '{reader.Scalar(clipRef)}', which is not among the file's clips");
            string? next = reader.Optional(map, "next") is { } n ? reader.Scalar(n) : null;
            states.Add(new AnimatorState(stateName, clip, next, end));
        }
        var transitions = new List<AnimatorTransition>();
        if (reader.Optional(root, "transitions") is { } tNode)
        {
            foreach (var node in reader.Sequence(tNode).Children)
            {
                var map = reader.Mapping(node);
                reader.OnlyKeys(map, "trigger", "to", "from");
                // A missing from stays null, which means any state. The names are not checked
                // here; the controller does that once it has all states.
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
            // The controller knows names but no lines, so its complaints (two states of one name,
            // an unknown target or next state) are all placed at the default value; the message
            // says which name is meant.
            throw reader.Error(defaultNode, e.Message);
        }
    }

    private sealed class Reader(string file, SpriteLoader? sprites)
    {
        /// <summary>
        /// Without a length the clip lasts until its latest key: tracks ending at 0.5 and 0.8 give
        /// 0.8 seconds.
        /// </summary>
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
            string path = Optional(map, "path") is { } p ? Scalar(p) : "";
            var propertyNode = Required(map, "property");
            var property = EnumValue<AnimatedProperty>(propertyNode, "property");
            // Branches off before the key check below, because sprite tracks allow frames and fps
            // but no ease.
            if (property == AnimatedProperty.Sprite) return SpriteTrack(clip, path, map);
            OnlyKeys(map, "path", "property", "ease", "keys");
            // An active track accepts an ease, but AnimationTrack replaces it with Step.
            var ease = Optional(map, "ease") is { } e ? EnumValue<Interpolation>(e, "ease") : Interpolation.Linear;
            var keys = new List<Keyframe>();
            foreach (var keyNode in Sequence(Required(map, "keys")).Children)
            {
                var parts = Sequence(keyNode).Children;
                var (min, max) = Channels(property);
                // The first part is the time, so the channels are one fewer than the parts: [0.5,
                // 10, 20] is a position key with two. An empty list counts as -1 and is refused
                // too, so parts[0] exists below.
                if (parts.Count - 1 < min || parts.Count - 1 > max)
                    throw Error(keyNode, $"a {Lower(property)} key of clip '{clip}' is [time, {ChannelNames(property)}]");
                // Channels not given stay 0. The scale key [0, 2] first fills v with 2, 0, 0, 0
                // and then becomes 2, 2, 0, 0.
                var v = new float[4];
                for (int i = 1; i < parts.Count; i++) v[i - 1] = Number(parts[i]);
                // One scale value scales both ways; a colour without alpha is opaque.
                if (property == AnimatedProperty.Scale && parts.Count == 2) v[1] = v[0];
                if (property == AnimatedProperty.Color && parts.Count == 4) v[3] = 1;
                // Keys may be listed in any order, since AnimationTrack sorts them by time.
                keys.Add(new Keyframe(Number(parts[0]), new Vector4(v[0], v[1], v[2], v[3])));
            }
            // AnimationTrack refuses an empty list as well, but with an ArgumentException that has
            // no place in the file and that Parse does not catch at this stage.
            if (keys.Count == 0) throw Error(node, $"a {Lower(property)} track of clip '{clip}' has no keys");
            return new AnimationTrack(path, property, keys, ease);
        }

        /// <summary>frames: [sprite, ...] with fps: n (a flip-book), or with keys: [[time, frame index], ...].</summary>
        private AnimationTrack SpriteTrack(string clip, string path, YamlMappingNode map)
        {
            OnlyKeys(map, "path", "property", "frames", "fps", "keys");
            var framesNode = Sequence(Required(map, "frames"));
            if (framesNode.Children.Count == 0) throw Error(framesNode, $"the sprite track of clip '{clip}' lists no frames");
            var frames = new List<Sprite>();
            foreach (var frame in framesNode.Children)
            {
                if (sprites is null) throw Error(frame, "sprite frames cannot be read here: no sprite loader is known");
                frames.Add(sprites(Scalar(frame), (int)frame.Start.Line, (int)frame.Start.Column));
            }
            var fpsNode = Optional(map, "fps");
            var keysNode = Optional(map, "keys");
            // True when both are missing or both are given; exactly one must be there.
            if ((fpsNode is null) == (keysNode is null)) throw Error(map, $"the sprite track of clip '{clip}' needs either 'fps' or 'keys'");
            if (fpsNode is not null)
            {
                float fps = Number(fpsNode);
                if (!(fps > 0)) throw Error(fpsNode, "fps must be more than 0");
                // Four frames at 8 fps get keys at 0, 0.125, 0.25 and 0.375, plus a closing key at
                // 0.5 that repeats frame 3, so the last frame gets its full time.
                return AnimationTrack.FlipBook(path, frames, fps);
            }
            var keys = new List<Keyframe>();
            foreach (var keyNode in Sequence(keysNode!).Children)
            {
                var parts = Sequence(keyNode).Children;
                if (parts.Count != 2) throw Error(keyNode, $"a sprite key of clip '{clip}' is [time, frame index]");
                float index = Number(parts[1]);
                // The animator casts this value to an int to index the frames, so it must be whole
                // and in range: with three frames 0, 1 and 2 pass, while 3 and 1.5 do not.
                if (index < 0 || index >= frames.Count || index != MathF.Floor(index))
                    throw Error(parts[1], $"there is no frame {Scalar(parts[1])}: the track has frames 0 to {frames.Count - 1}");
                keys.Add(new Keyframe(Number(parts[0]), new Vector4(index, 0, 0, 0)));
            }
            if (keys.Count == 0) throw Error(keysNode!, $"the sprite track of clip '{clip}' has no keys");
            return new AnimationTrack(path, AnimatedProperty.Sprite, keys, Interpolation.Step, frames);
        }

        /// <summary>
        /// Fewest and most values a key may have after its time. Keep ChannelNames in step, as it
        /// words the same rule for the error message.
        /// </summary>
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

        /// <summary>
        /// A missing key has no node of its own, so the error points at the start of the mapping
        /// that lacks it.
        /// </summary>
        public YamlNode Required(YamlMappingNode map, string key) =>
            Optional(map, key) ?? throw Error(map, $"'{key}' is missing");

        /// <summary>
        /// The lookup works with a freshly made node because YAML scalar nodes compare by content,
        /// not by reference.
        /// </summary>
        public YamlNode? Optional(YamlMappingNode map, string key) =>
            map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

        /// <summary>
        /// Refusing unknown keys keeps a misspelt optional one, such as "lop" for "loop", from
        /// being silently ignored.
        /// </summary>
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

        /// <summary>
        /// The invariant culture makes "0.5" read the same on every machine. "NaN" and "Infinity"
        /// do parse as floats, so the finite check is what keeps them out of times and values.
        /// </summary>
        public float Number(YamlNode node) =>
            float.TryParse(Scalar(node), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
                ? f
                : throw Error(node, $"'{Scalar(node)}' is not a number");

        /// <summary>
        /// Case matters here, unlike in EnumValue: "True" and "yes" are errors.
        /// </summary>
        private bool Bool(YamlNode node) => Scalar(node) switch
        {
            "true" => true,
            "false" => false,
            var s => throw Error(node, $"'{s}' is not true or false"),
        };

        /// <summary>
        /// TryParse also takes numerals, so "99" would parse; IsDefined refuses values that no
        /// member has.
        /// </summary>
        public T EnumValue<T>(YamlNode node, string what) where T : struct, Enum =>
            Enum.TryParse<T>(Scalar(node), ignoreCase: true, out var value) && Enum.IsDefined(value)
                ? value
                : throw Error(node, $"unknown {what} '{Scalar(node)}' (expected {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))})");
    }
}
