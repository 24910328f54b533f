using Tidehaven.Engine;

namespace Tidehaven.Game.Island;

/// <summary>
/// One water-edge band: the cells of <see cref="referenceTile"/> that show one of <see cref="referenceSprites"/>
/// get <see cref="tile"/> on <see cref="tileMap"/>. With rule tiles whose open-water look needs water all round,
/// each band lies one cell further from the land than the layer it is drawn from.
/// </summary>
public class WaterFadeBake : Component
{
    public Tilemap? tileMap;
    public Tilemap? referenceTile;
    public TileBase? tile;
    public Sprite[] referenceSprites = [];
    /// <summary>Set for a band painted over a layer it shares (the blue fishing areas over the light blue ones): clearing
    /// the band puts this tile back on its cells instead of emptying the layer.</summary>
    public TileBase? restoreTile;

    [NonSerialized] readonly List<Vector3Int> cells = new();
    [NonSerialized] readonly List<TileBase?> tiles = new();

    /// <summary>Paints the band in one batch, over what it already holds.</summary>
    public void Build()
    {
        if (!tileMap.Exists() || !referenceTile.Exists() || referenceTile!.TileCount == 0) return;
        cells.Clear();
        tiles.Clear();
        foreach (var cell in referenceTile.CellsInBounds)
            if (referenceTile.GetSprite(cell) is { } shown && Array.IndexOf(referenceSprites, shown) >= 0)
            {
                cells.Add(cell);
                tiles.Add(tile);
            }
        if (cells.Count > 0) tileMap!.SetTiles(cells, tiles);
        cells.Clear();
        tiles.Clear();
    }

    public void ClearTile()
    {
        if (!tileMap.Exists()) return;
        if (restoreTile is null)
        {
            tileMap!.ClearAllTiles();
            return;
        }
        cells.Clear();
        tiles.Clear();
        foreach (var cell in tileMap!.UsedCells())
            if (tileMap.GetTile(cell) == tile)
            {
                cells.Add(cell);
                tiles.Add(restoreTile);
            }
        if (cells.Count > 0) tileMap.SetTiles(cells, tiles);
        cells.Clear();
        tiles.Clear();
    }
}
