using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>
/// The fishing-area cells of the map. For now what the player asks of it: whether a cell is fishing water; the
/// areas themselves come with fishing.
/// </summary>
public class FishingSpotManager : Component
{
    static FishingSpotManager? _instance;

    public static FishingSpotManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Fishing-water cells (cell centres at y = -99) and the tile object of each.</summary>
    [NonSerialized] public Dictionary<Vector3, SceneObject?> fishingAreas = new();

    protected override void OnCreate() => _instance = this;

    public bool IsInFishingArea(Vector3 cell) => fishingAreas.ContainsKey(cell);
}
