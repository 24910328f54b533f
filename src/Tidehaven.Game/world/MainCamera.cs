using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>
/// The top-down map camera. For now the least the loader, the fades and the world map read: its camera, the zoom,
/// the two culling masks and focusing the player; following the player comes with the world.
/// </summary>
public class MainCamera : Component
{
    static MainCamera? _instance;

    public static MainCamera? instance => Singleton.Find(ref _instance, includeInactive: true);

    public Camera? camera;
    /// <summary>The zoom the camera eases towards.</summary>
    public float newOrthographicSize = 8f;
    /// <summary>What the camera shows on the map.</summary>
    public int normalMask = ~0;
    /// <summary>What it shows while an interior or the world map is open.</summary>
    public int myShipMask;

    protected override void OnCreate()
    {
        _instance = this;
        camera ??= GetComponent<Camera>();
    }

    /// <summary>Puts the camera above the player.</summary>
    public void focusPlayer(bool force)
    {
        if (Player.instance is not { } player) return;
        var p = player.Owner.Position;
        Owner.Position = new Vector3(p.X, 100f, p.Z);
    }
}
