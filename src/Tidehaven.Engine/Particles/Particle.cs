using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>One live particle, in world space (or the emitter's local space with local simulation).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float Age;
    public float Lifetime;
    public Color StartColor;
    public float StartSize;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0f ? Mathx.Clamp01(Age / Lifetime) : 1f;
}
