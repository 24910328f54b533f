using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Cuts its footprint out of the walkable area: the world boxes of the solid colliders on its object, or, with
/// none, a box of <see cref="size"/> around the object (plus <see cref="center"/>). Moving its object, enabling,
/// disabling or destroying it patches the nodes it left and entered before the next path query.
/// </summary>
public sealed class NavObstacle : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal bool registered;
    NavRegistry? registry;
    Action<SceneObject>? onMoved;

    internal override void EngineEnable()
    {
        registry = NavRegistry.Instance;
        registered = true;
        registry.Add(this);
        onMoved ??= _ => registry?.NoteChanged(this);
        Owner.WorldPoseChanged += onMoved;
    }

    internal override void EngineDisable()
    {
        Owner.WorldPoseChanged -= onMoved;
        registered = false;
        registry?.Remove(this);
        registry = null;
    }

    /// <summary>The footprint on the ground as a world x-z rectangle (x = world x, y = world z).</summary>
    public Rect Footprint
    {
        get
        {
            bool any = false;
            Bounds b = default;
            foreach (var c in Owner.components)
            {
                if (c is not Collider col || col.isTrigger || !col.IsActiveAndEnabled) continue;
                var cb = col.WorldBounds;
                if (!any) { b = cb; any = true; } else b.Encapsulate(cb);
            }
            if (!any) b = new Bounds(Owner.Position + center, size);
            return Rect.FromMinMax(b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
        }
    }
}
