using Tidehaven.Engine;

namespace Tidehaven.Game.World.Water;

/// <summary>Holds the map's water-edge tilemap, which the cast's search reads.</summary>
public class WaterBake : Component
{
    /// <summary>Set at creation; read without a scene search.</summary>
    public static WaterBake? instance;

    public Tilemap? fadeTileMap;
    public Camera? camera;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A debugging aid: tints a cell of this object's own tilemap red when it has a tile.</summary>
    public void colorTile(Vector3Int cell)
    {
        var map = GetComponent<Tilemap>();
        if (map is not null && map.HasTile(cell)) map.SetColor(cell, new Color(1, 0, 0, 1));
    }
}
