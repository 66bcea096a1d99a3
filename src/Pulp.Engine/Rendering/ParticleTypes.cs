using System.Numerics;

namespace Pulp.Engine;

/// <summary>A value picked between two bounds (both included) for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>Particles emitted at a moment of each cycle; the count is picked in the range.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count)
        : this(time, count, count)
    {
    }
}

public enum EmitterShape
{
    /// <summary>From the centre (or inside the radius) in every direction.</summary>
    Sphere,

    /// <summary>Along the object's +z, spread up to <see cref="ParticleSystem.ConeAngle"/> degrees.</summary>
    Cone,

    /// <summary>From anywhere in a box, along the object's +z.</summary>
    Box,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Size and colour after the over-life modifiers, updated each step.</summary>
    public float Size;
    public Color Color;
}
