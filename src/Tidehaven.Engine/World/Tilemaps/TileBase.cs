namespace Tidehaven.Engine;

/// <summary>
/// A tile asset placed in tilemap cells. Tiles compare by reference; their <see cref="Asset.Name"/> is the authored
/// id. A tile with an <see cref="objectTemplate"/> creates a copy of it per cell when the cell is set (as the layer's
/// last child, at the cell centre) and destroys it when the cell is cleared or replaced.
/// </summary>
public abstract class TileBase : Asset
{
    /// <summary>Starting tint of each cell that gets this tile; <see cref="Tilemap.SetColor"/> overrides it per cell.</summary>
    public Color color = Color.White;
    /// <summary>Optional template copied into each cell that holds this tile.</summary>
    public SceneObject? objectTemplate;

    /// <summary>True when the shown sprite depends on the neighbouring cells (re-evaluated when they change).</summary>
    public virtual bool DependsOnNeighbours => false;

    /// <summary>The sprite the cell shows, given the tilemap it is in.</summary>
    public abstract Sprite? SpriteAt(Tilemap map, Vector3Int cell);
}
