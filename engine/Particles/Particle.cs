using System.Numerics;

namespace Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>Where the particle is, in world space.</summary>
    public Vector3 Position;
    /// <summary>World units per second it moves.</summary>
    public Vector3 Velocity;
    /// <summary>Its colour now.</summary>
    public Color Color;
    /// <summary>Its size now, in world units.</summary>
    public float Size;

    /// <summary>This particle's size at birth (the system's start size, varied).</summary>
    public float BirthSize;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
