using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A body moved by its velocity on each physics step. Its own solid colliders (on its object and children) are
/// stopped by other solid colliders: each ground axis (x, then z) moves on its own, and an axis whose move would
/// overlap is held back and its velocity zeroed, so the body slides along what it meets. Kinematic bodies are
/// moved only by code. Height (y) moves freely; there is no gravity on the map.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    /// <summary>Degrees per second; kept for game code that clears it, the map has no spin.</summary>
    public Vector3 angularVelocity;
    public bool isKinematic;

    internal override void EngineEnable() => PhysicsWorld.Instance.Add(this);
    internal override void EngineDisable() => PhysicsWorld.Instance.Remove(this);
}
