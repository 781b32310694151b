using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>One live particle, as <see cref="ParticleSystem.GetParticles"/> reports it.</summary>
public struct Particle
{
    /// <summary>In the world, or relative to the system's object in local simulation.</summary>
    public Vector3 Position;
    public Vector2 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;

    /// <summary>Where in its life the particle is, 0..1.</summary>
    public readonly float Progress => Lifetime > 0 ? Age / Lifetime : 1f;
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted while the object moves on (smoke, sparks).</summary>
    World,

    /// <summary>Particles move with the object.</summary>
    Local,
}

/// <summary>A small generator of its own per system, so effects never disturb the game's seeded sequence.</summary>
internal struct ParticleRandom(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next01()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0xFFFFFF;
    }

    public float Range(float min, float max) => min + (max - min) * Next01();
}
