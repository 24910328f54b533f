using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>
/// The casting component on the player. For now what walking and taps read of it: whether a cast runs, how far a
/// cast reaches, and the call that starts one; the bite and the battle come with fishing.
/// </summary>
public class Fishing : Component
{
    static Fishing? _instance;

    public static Fishing? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Reach of a cast in world units, measured from the player to the water tile.</summary>
    public int fishingDistance = 4;
    [NonSerialized] public bool isFishing;
    /// <summary>Casts started, and the water of the last one.</summary>
    [NonSerialized] public int casts;
    [NonSerialized] public SceneObject? lastWater;

    protected override void OnCreate() => _instance = this;

    public void goFish(SceneObject? waterTile)
    {
        casts++;
        lastWater = waterTile;
        Log.Info("goFish " + (waterTile?.Name ?? "none"));
    }
}
