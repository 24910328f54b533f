using Tidehaven.Engine;

namespace Tidehaven.Game.Island;

/// <summary>
/// The island's walkable layer, kept equal to its land: every cell of the terrain editor's land layers (sand, slope,
/// grass, ground, park), less the lakes. The walkable grid and the boat's shore wall read it, so both follow the
/// island as it is built and reshaped.
/// </summary>
public class IslandWalkable : Component
{
    public MapEditorController? editor;
    /// <summary>Walkable layers beside the island's land (the home's room). They are held back until the land is built,
    /// so a player placed before the build is not drawn to them as the only walkable ground.</summary>
    public Tilemap[] heldUntilBuilt = [];

    [NonSerialized] readonly List<(Tilemap layer, List<Vector3Int> cells, List<TileBase?> tiles)> held = new();

    [NonSerialized] Tilemap? walkable;
    [NonSerialized] readonly HashSet<Vector3Int> land = new();
    [NonSerialized] readonly List<Vector3Int> changed = new();
    [NonSerialized] readonly List<TileBase?> tiles = new();

    static readonly Tile LandTile = new() { Id = "island-land" };

    protected override void OnCreate()
    {
        walkable = GetComponent<Tilemap>();
        foreach (var layer in heldUntilBuilt)
        {
            if (layer is null) continue;
            var cells = layer.UsedCells().ToList();
            var kept = cells.Select(c => layer.GetTile(c)).ToList();
            layer.SetTiles(cells, cells.Select(_ => (TileBase?)null).ToList());
            held.Add((layer, cells, kept));
        }
        foreach (var layer in LandLayers()) layer.CellsChanged += OnLandChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        foreach (var layer in LandLayers()) layer.CellsChanged -= OnLandChanged;
    }

    IEnumerable<Tilemap> LandLayers()
    {
        if (editor is null) yield break;
        foreach (var layer in new[] { editor.sand_Tilemap, editor.slope_Tilemap, editor.grass_Tilemap, editor.agriculture_Tilemap, editor.detail_Tilemap })
            if (layer is not null) yield return layer;
    }

    // An edit changes a cell or two: only the changed box is looked at; a whole build walks everything.
    void OnLandChanged(Tilemap _, BoundsInt box)
    {
        if (walkable is null || editor is null) return;
        if (held.Count > 0 || (long)box.Size.X * box.Size.Y > SmallBox)
        {
            Refresh();
            return;
        }
        changed.Clear();
        tiles.Clear();
        for (int y = box.Min.Y; y < box.Max.Y; y++)
            for (int x = box.Min.X; x < box.Max.X; x++)
            {
                var cell = new Vector3Int(x, y, 0);
                bool isLand = IsLand(cell);
                if (isLand == walkable.HasTile(cell)) continue;
                changed.Add(cell);
                tiles.Add(isLand ? LandTile : null);
            }
        if (changed.Count > 0) walkable.SetTiles(changed, tiles);
    }

    const int SmallBox = 64;

    bool IsLand(Vector3Int cell)
    {
        if (editor!.detail_Tilemap is { } detail && editor.lakeTile is { } lake && detail.GetTile(cell) == lake) return false;
        foreach (var layer in LandLayers())
            if (layer.HasTile(cell)) return true;
        return false;
    }

    /// <summary>Sets and clears only the cells whose walkability changed.</summary>
    public void Refresh()
    {
        if (walkable is null || editor is null) return;
        land.Clear();
        foreach (var layer in LandLayers())
            foreach (var cell in layer.UsedCells()) land.Add(cell);
        if (editor.detail_Tilemap is { } detail && editor.lakeTile is { } lake)
            foreach (var cell in detail.UsedCells())
                if (detail.GetTile(cell) == lake) land.Remove(cell);
        changed.Clear();
        tiles.Clear();
        foreach (var cell in walkable.UsedCells())
            if (!land.Contains(cell))
            {
                changed.Add(cell);
                tiles.Add(null);
            }
        foreach (var cell in land)
            if (!walkable.HasTile(cell))
            {
                changed.Add(cell);
                tiles.Add(LandTile);
            }
        if (changed.Count > 0) walkable.SetTiles(changed, tiles);
        if (land.Count > 0 && held.Count > 0)
        {
            foreach (var (layer, cells, kept) in held) layer.SetTiles(cells, kept);
            held.Clear();
        }
    }
}
