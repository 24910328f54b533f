using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Island;

/// <summary>
/// The trigger over a decoration's footprint: while the decoration moves it counts the blocking colliders it
/// overlaps (it may be put down only over none), and it turns presses and drags on a placed decoration into
/// selecting and moving it.
/// </summary>
public class WorldSpaceChecker : Component, ITriggerHandler, IWorldPointerHandler
{
    public const string BlockTag = "WorldSpace", BlockIgnoreClickTag = "WorldSpaceIgnoreClick";
    public const string FarmName = "ShipFarm", FishingWaterName = "FishingWater";

    [NonSerialized] public List<Collider> insideColliders = new();
    public EnvironmentDecoration? env;
    [NonSerialized] public Vector3 mouseLastPos;
    /// <summary>Where the decoration stood when its current move began.</summary>
    [NonSerialized] public Vector3 startPos;

    protected override void OnEnable() => env ??= GetComponentInParent<EnvironmentDecoration>(includeInactive: true);

    public bool HasColliderInside() => insideColliders.Count > 0;

    /// <summary>A "WorldSpace" collider blocks; the fish farm may stand on the fishing water.</summary>
    public bool Blocks(Collider other)
    {
        if (!other.Owner.CompareTag(BlockTag) && !other.Owner.CompareTag(BlockIgnoreClickTag)) return false;
        // A decoration's own footprint (a tree's trunk) never blocks it.
        if (env.Exists() && other.GetComponentInParent<EnvironmentDecoration>(includeInactive: true) == env) return false;
        if (env.Exists() && env!.Owner.Name.Contains(FarmName, StringComparison.Ordinal)
            && other.Owner.Parent is { } parent && parent.Name.Contains(FishingWaterName, StringComparison.Ordinal))
            return false;
        return true;
    }

    bool Counting(Collider other) => env.Exists() && env!.moving && Blocks(other);

    public void OnTriggerEnter(Collider other)
    {
        if (!Counting(other)) return;
        insideColliders.Add(other);
        if (!env!.activedState) env.SetActivedState();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Counting(other)) return;
        insideColliders.Remove(other);
        if (insideColliders.Count == 0 && env!.activedState) env.SetDeactivedState();
    }

    static Vector3 Pointer() => new(Input.PointerPosition, 0f);

    bool Movable() => env.Exists() && env!.canMove;

    /// <summary>Whether a press on it is the decoration's (to select and move it) rather than the map's.</summary>
    public bool TakesPress() => Movable();

    // A palette drag is resolved by the edit screen alone: the pointer crossing placed decorations meanwhile neither
    // selects, moves nor drops anything.
    public void OnWorldPointerDown()
    {
        if (EditMapManager.instance is not { } edit || edit.IsDragging() || edit.IsOverUI() || !Movable()) return;
        mouseLastPos = Pointer();
        edit.JustSelectItem(env!);
    }

    public void OnWorldPointerDrag()
    {
        var pointer = Pointer();
        if (Vector3.DistanceSquared(pointer, mouseLastPos) < 1e-10f || !Movable()) return;
        mouseLastPos = pointer;
        if (EditMapManager.instance is not { } edit || edit.IsDragging() || edit.draggingObjBig.Exists() || edit.IsOverUI()) return;
        startPos = env!.Owner.Position;
        edit.SetGraggingObjBig(env);
        env.moving = true;
    }

    public void OnWorldPointerUp()
    {
        // Only the move this decoration began ends here.
        if (!Movable() || EditMapManager.instance is not { } edit || edit.IsDragging() || edit.draggingObjBig != env) return;
        EndMove(edit);
    }

    /// <summary>
    /// Ends the move this decoration is in: it stays where it stands when nothing blocks it there, else it goes back
    /// to where the move began. The release calls it, and so does the edit screen when it closes mid-move.
    /// </summary>
    public void EndMove(EditMapManager edit)
    {
        if (!env.Exists()) return;
        bool fits = env!.CanPlace();
        edit.ClearGraggingObjBig();
        env.moving = false;
        if (fits) return;
        env.Owner.Position = startPos;
        insideColliders.Clear();
        env.SetDeactivedState();
    }
}
