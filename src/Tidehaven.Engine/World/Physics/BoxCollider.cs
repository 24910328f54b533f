/*
 * Supplies the base class with local corners, center ± size / 2, for its world box and ray test,
 * and detects edits to either field.
 */
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>A box in the object's local space (turned and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    Vector3 seenCenter, seenSize;

    /// <summary>
    /// A true result also stores the new values, so asking again without an edit gives false;
    /// Refresh calls it just for that.
    /// </summary>
    internal override bool ShapeChanged()
    {
        if (seenCenter == center && seenSize == size) return false;
        seenCenter = center; seenSize = size;
        return true;
    }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld) =>
        TransformBox(localToWorld, center - size * 0.5f, center + size * 0.5f);

    /// <summary>
    /// Reads worldToLocal, so Refresh must have run since the last move.
    /// </summary>
    internal override bool Intersect(in Ray ray, out float distance) =>
        IntersectLocalBox(ray, center - size * 0.5f, center + size * 0.5f, out distance);
}
