using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>The top-down camera. For now the least the fades and the world map need: zoom, culling masks and focusing the player.</summary>
public class MainCamera : Component
{
    static MainCamera? _instance;

    public static MainCamera? instance => Singleton.Find(ref _instance, includeInactive: true);

    public Camera? camera;
    /// <summary>The zoom the camera eases towards.</summary>
    public float newOrthographicSize = 8f;
    /// <summary>The culling mask of the map view.</summary>
    public int normalMask = ~0;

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
