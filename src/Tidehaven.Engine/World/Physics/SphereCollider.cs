using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A sphere around a local centre, its radius scaled by the object's largest scale axis. On the map it serves
/// as the round collider: a ray from the camera above hits it within the radius of its centre.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal Vector3 worldCenter;
    internal float worldRadius;

    Vector3 seenCenter;
    float seenRadius = float.NaN;

    internal override bool ShapeChanged()
    {
        if (seenCenter == center && seenRadius == radius) return false;
        seenCenter = center; seenRadius = radius;
        return true;
    }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
    {
        worldCenter = Vector3.Transform(center, localToWorld);
        var s = Owner.LossyScale;
        worldRadius = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new Bounds(worldCenter, new Vector3(worldRadius * 2f));
    }

    internal override bool Intersect(in Ray ray, out float distance)
    {
        distance = 0;
        var oc = ray.Origin - worldCenter;
        float b = Vector3.Dot(oc, ray.Direction);
        float c = oc.LengthSquared() - worldRadius * worldRadius;
        if (c <= 0) return false;
        float disc = b * b - c;
        if (disc < 0 || b > 0) return false;
        distance = -b - MathF.Sqrt(disc);
        return true;
    }

    internal override bool Overlaps(Collider other) => other.MeetsSphere(worldCenter, worldRadius);

    internal override bool MeetsBox(in Bounds box) =>
        Vector3.DistanceSquared(box.ClosestPoint(worldCenter), worldCenter) <= worldRadius * worldRadius;

    internal override bool MeetsSphere(Vector3 c, float r) =>
        Vector3.DistanceSquared(worldCenter, c) <= (worldRadius + r) * (worldRadius + r);
}
