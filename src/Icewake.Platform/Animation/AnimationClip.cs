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
    public AnimationTrack(string path, AnimatedProperty property, IReadOnlyList<Keyframe> keys, Interpolation interpolation = Interpolation.Linear)
    {
        if (keys.Count == 0) throw new ArgumentException($"the {property} track of '{path}' has no keys", nameof(keys));
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        Interpolation = property == AnimatedProperty.Active ? Interpolation.Step : interpolation;
    }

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
