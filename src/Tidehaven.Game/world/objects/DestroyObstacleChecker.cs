using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World.Objects;

/// <summary>
/// Clears the solid colliders under its checker points, then removes itself: a piece placed over water or an
/// obstacle takes the ground it stands on. A tile of a "WaterCollider" group takes its whole group with it.
/// </summary>
public class DestroyObstacleChecker : Component
{
    public SceneObject[] checkers = [];
    public bool start;

    protected override void OnStart()
    {
        checkers = Owner.SelfAndDescendants().Where(o => o.ActiveInHierarchy).ToArray();
        start = true;
    }

    protected override void OnUpdate()
    {
        if (start && !IsInvoking(nameof(DestroyObstacles))) Invoke(nameof(DestroyObstacles), 0.1f);
    }

    public void DestroyObstacles()
    {
        int mask = Global.instance?.floorDestroyCheckerMask ?? 0;
        for (int pass = 0; pass < 3; pass++)
            foreach (var point in checkers)
            {
                if (!point.Exists()) continue;
                if (!Physics.RaycastDown(point.Position, mask, out var hit) || hit.Collider.isTrigger) continue;
                var hitObject = hit.Collider.Owner;
                var group = hitObject.Parent;
                if (group is not null && group.Name.Contains("WaterCollider")) EngineObject.Destroy(group);
                else EngineObject.Destroy(hitObject);
            }
        EngineObject.Destroy(Owner);
    }
}
