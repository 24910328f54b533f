using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>
/// The top-down map camera. For now the least the loader reads: its camera and the two culling masks; following
/// the player comes with the world.
/// </summary>
public class MainCamera : Component
{
    static MainCamera? _instance;

    public static MainCamera? instance => Singleton.Find(ref _instance, includeInactive: false);

    public Camera? cam;
    /// <summary>What the camera shows on the map.</summary>
    public int normalMask = ~0;
    /// <summary>What it shows while an interior or the world map is open.</summary>
    public int myShipMask;

    protected override void OnCreate()
    {
        _instance = this;
        cam ??= GetComponent<Camera>();
    }
}
