using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>What a ray cast hit: the collider, its object and tag, the point and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Owner;
    public string Tag => Collider.Owner.Tag;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
