using Icewake.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Animation;

/// <summary>What a track changes on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>x, y: the anchored position of an interface element, else the local position.</summary>
    Position,

    /// <summary>x, y: the local scale.</summary>
    Scale,

    /// <summary>Degrees, counter-clockwise: the local rotation.</summary>
    Rotation,

    /// <summary>r, g, b, a in 0..1: the colour of the object's graphic or sprite.</summary>
    Color,

    /// <summary>0..1: the object's group alpha if it has a canvas group, else its colour's alpha.</summary>
    Alpha,

    /// <summary>0 or 1: whether the object is switched on. Never blends: it takes the last key reached.</summary>
    Active,

    /// <summary>A frame of <see cref="AnimationTrack.Frames"/> by its index: the sprite of the object's sprite renderer or image. Never blends.</summary>
    Sprite,
}

public enum Interpolation
{
    Linear,

    /// <summary>Eases in and out of every key.</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>A value at a time; unused channels of <see cref="Value"/> are 0.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>Keys for one property of one object: the animator's own (empty path) or a descendant ("Panel/Title").</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, IReadOnlyList<Keyframe> keys, Interpolation interpolation = Interpolation.Linear,
        IReadOnlyList<Sprite>? frames = null)
    {
        if (keys.Count == 0) throw new ArgumentException($"the {property} track of '{path}' has no keys", nameof(keys));
        if (property == AnimatedProperty.Sprite)
        {
            if (frames is not { Count: > 0 }) throw new ArgumentException($"the sprite track of '{path}' has no frames", nameof(frames));
            foreach (var k in keys)
            {
                if (k.Value.X < 0 || k.Value.X >= frames.Count || k.Value.X != MathF.Floor(k.Value.X))
                    throw new ArgumentException($"the sprite track of '{path}' has no frame {k.Value.X} (it has {frames.Count})", nameof(keys));
            }
        }
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        Interpolation = property is AnimatedProperty.Active or AnimatedProperty.Sprite ? Interpolation.Step : interpolation;
        Frames = frames ?? [];
    }

    /// <summary>A flip-book: each frame shown for 1/<paramref name="framesPerSecond"/> s, the last one held to the end.</summary>
    public static AnimationTrack FlipBook(string path, IReadOnlyList<Sprite> frames, float framesPerSecond)
    {
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "frames per second must be more than 0");
        var keys = new Keyframe[frames.Count + 1];
        for (int i = 0; i < frames.Count; i++) keys[i] = new Keyframe(i / framesPerSecond, new Vector4(i, 0, 0, 0));
        keys[^1] = new Keyframe(frames.Count / framesPerSecond, new Vector4(frames.Count - 1, 0, 0, 0));
        return new AnimationTrack(path, AnimatedProperty.Sprite, keys, Interpolation.Step, frames);
    }

    /// <summary>The sprites a sprite track shows; empty for other tracks.</summary>
    public IReadOnlyList<Sprite> Frames { get; }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys { get; }

    public Interpolation Interpolation { get; }

    public float EndTime => Keys[^1].Time;

    public Vector4 Sample(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time >= keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float f = (time - a.Time) / (b.Time - a.Time);
            return Interpolation switch
            {
                Interpolation.Step => a.Value,
                Interpolation.Smooth => Vector4.Lerp(a.Value, b.Value, f * f * (3 - 2 * f)),
                _ => Vector4.Lerp(a.Value, b.Value, f),
            };
        }
        return keys[^1].Value;
    }
}

/// <summary>A keyframed animation of an object and its children.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<AnimationTrack> tracks, float? length = null, bool loop = false)
    {
        Name = name;
        Tracks = tracks;
        float end = 0;
        foreach (var t in tracks) end = Math.Max(end, t.EndTime);
        Length = length ?? end;
        Loop = loop;
    }

    public string Name { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>Seconds; a clip that does not loop holds its last frame from then on.</summary>
    public float Length { get; }

    public bool Loop { get; }
}
