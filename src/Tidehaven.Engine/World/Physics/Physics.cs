using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Queries against the enabled colliders. Ray casts return the nearest hit along the ray (triggers included
/// unless <c>hitTriggers</c> is false); a ray that starts inside a shape does not hit that shape.
/// </summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true) =>
        PhysicsWorld.Instance.Raycast(ray, maxDistance, layerMask, hitTriggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        PhysicsWorld.Instance.Raycast(new Ray(origin, direction), maxDistance, layerMask, true, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Raycast(origin, direction, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, out hit);

    /// <summary>Straight down (-y) from <paramref name="origin"/>, without a length limit.</summary>
    public static bool RaycastDown(Vector3 origin, int layerMask, out RaycastHit hit) =>
        Raycast(origin, -Vector3.UnitY, float.PositiveInfinity, layerMask, out hit);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true) =>
        PhysicsWorld.Instance.RaycastAll(ray, maxDistance, layerMask, hitTriggers);

    /// <summary>From a camera through a screen point (pixels from the bottom left), without a length limit.</summary>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(camera.ScreenPointToRay(screenPoint), out hit, float.PositiveInfinity, layerMask, hitTriggers);

    /// <summary>The colliders that meet a sphere, in the order the colliders were made.</summary>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool hitTriggers = true)
    {
        return PhysicsWorld.Instance.Overlap(new Bounds(center, new Vector3(radius * 2f)), layerMask, hitTriggers,
            c => c.MeetsSphere(center, radius));
    }

    /// <summary>The colliders that meet an axis-aligned box, in the order the colliders were made.</summary>
    public static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = LayerMask.Everything, bool hitTriggers = true)
    {
        var box = new Bounds(center, halfExtents * 2f);
        return PhysicsWorld.Instance.Overlap(box, layerMask, hitTriggers, c => c.MeetsBox(box));
    }

    /// <summary>Whether two enabled colliders overlap now.</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        PhysicsWorld.Instance.Sync(force: true);
        return a.IsActiveAndEnabled && b.IsActiveAndEnabled && a.worldBounds.Intersects(b.worldBounds) && a.Overlaps(b);
    }

    /// <summary>Refreshes every collider's world shape now (after changing shape fields within a frame).</summary>
    public static void SyncTransforms() => PhysicsWorld.Instance.Sync(force: true);
}
