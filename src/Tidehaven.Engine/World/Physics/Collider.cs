using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A shape that ray casts, overlap tests, triggers and pointer events see while it is enabled. Its tag and layer
/// are its object's. Shapes are kept in world space by <see cref="PhysicsWorld"/>, refreshed before each query
/// and physics step after anything moved.
/// </summary>
public abstract class Collider : Component
{
    static int nextId;

    /// <summary>A trigger reports overlaps and is never solid.</summary>
    public bool isTrigger;

    internal readonly int id = Interlocked.Increment(ref nextId);
    internal Bounds worldBounds;
    internal Matrix4x4 worldToLocal;
    internal int bucketStamp;
    internal Rigidbody? body;
    // What the last refresh saw, so unchanged colliders are skipped; and the buckets it was filed under.
    internal Matrix4x4 refreshedMatrix;
    internal bool refreshed;
    internal int bucketX0, bucketZ0, bucketX1, bucketZ1;
    internal bool inLarge, filed;
    // Queued in the world's moved list; the handler is kept so it can be taken off the object again.
    internal bool queued;
    PhysicsWorld? world;
    Action<SceneObject>? onMoved;

    /// <summary>The world box around the shape as of the last refresh.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (IsActiveAndEnabled) PhysicsWorld.Instance.Sync();
            else Refresh();
            return worldBounds;
        }
    }

    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(true);
    public int Layer => Owner.Layer;

    internal override void EngineEnable()
    {
        world = PhysicsWorld.Instance;
        world.Add(this);
        onMoved ??= _ => world?.NoteMoved(this);
        Owner.WorldPoseChanged += onMoved;
        // A world with colliders hears the pointer.
        Runtime.Current.System<WorldPointerEvents>();
    }

    internal override void EngineDisable()
    {
        Owner.WorldPoseChanged -= onMoved;
        world?.Remove(this);
        world = null;
    }

    /// <summary>Recomputes the world data from the object's transform and the shape's fields.</summary>
    internal void Refresh()
    {
        var m = Owner.WorldMatrix;
        Matrix4x4.Invert(m, out worldToLocal);
        worldBounds = ComputeBounds(m);
        body = AttachedRigidbody;
        refreshedMatrix = m;
        refreshed = true;
        ShapeChanged();
    }

    /// <summary>True when the transform or a shape field changed since the last refresh.</summary>
    internal bool NeedsRefresh() => !refreshed || Owner.WorldMatrix != refreshedMatrix || ShapeChanged();

    /// <summary>Compares the shape's fields with the last look at them, and remembers them.</summary>
    internal abstract bool ShapeChanged();

    internal abstract Bounds ComputeBounds(in Matrix4x4 localToWorld);

    /// <summary>Distance along the ray to where it enters the shape; a ray that starts inside does not hit.</summary>
    internal abstract bool Intersect(in Ray ray, out float distance);

    /// <summary>Whether two shapes overlap; boxes and sprites count as their world boxes, spheres as spheres.</summary>
    internal virtual bool Overlaps(Collider other) => other switch
    {
        SphereCollider s => MeetsSphere(s.worldCenter, s.worldRadius),
        TilemapCollider t => t.MeetsBox(worldBounds),
        _ => MeetsBox(other.worldBounds),
    };

    /// <summary>Whether the shape meets a world box.</summary>
    internal virtual bool MeetsBox(in Bounds box) => worldBounds.Intersects(box);

    /// <summary>Whether the shape meets a sphere.</summary>
    internal virtual bool MeetsSphere(Vector3 center, float radius) =>
        Vector3.DistanceSquared(worldBounds.ClosestPoint(center), center) <= radius * radius;

    /// <summary>Slab test of a ray against a box in the shape's local space; the ray parameter is the world distance.</summary>
    internal bool IntersectLocalBox(in Ray ray, Vector3 min, Vector3 max, out float distance, bool allowInside = false)
    {
        var o = Vector3.Transform(ray.Origin, worldToLocal);
        var d = Vector3.TransformNormal(ray.Direction, worldToLocal);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        distance = 0;
        if (!Slab(o.X, d.X, min.X, max.X, ref tMin, ref tMax)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tMin, ref tMax)) return false;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, ref tMin, ref tMax)) return false;
        if (tMax < tMin || tMax < 0 || (tMin < 0 && !allowInside)) return false;
        distance = MathF.Max(tMin, 0);
        return true;
    }

    static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t0 = (min - o) / d, t1 = (max - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tMin) tMin = t0;
        if (t1 < tMax) tMax = t1;
        return tMin <= tMax;
    }

    internal static Bounds TransformBox(in Matrix4x4 m, Vector3 min, Vector3 max)
    {
        var b = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z), m));
        return b;
    }
}
