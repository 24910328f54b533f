using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.World;

/// <summary>
/// Makes the map's land, and the edge of its sea, a wall for the sailing boat: a solid layer holding the walkable
/// cells and a ring of cells inside the ground's edge, on the "Ignore Raycast" layer so taps pass through it. The
/// ring stands far enough in that the camera, following the boat at its zoom, never looks past the drawn sea. The
/// wall follows the walkable layer when its cells change (the island editor reshapes the land).
/// </summary>
public class ShoreWall : Component
{
    /// <summary>The map's walkable layer: the land the player walks on.</summary>
    public string sourceName = "Walkable";
    /// <summary>The map's ground layer: the boat stays within its cells.</summary>
    public string groundName = "Ground";
    public float height = 1f;
    /// <summary>The window's width over its height, for how far the camera sees sideways.</summary>
    public float aspect = 16f / 9f;

    [NonSerialized] public Tilemap? source;
    [NonSerialized] public Tilemap? ground;
    [NonSerialized] public Tilemap? wall;

    // A plain cell: the wall is never drawn and makes no objects of its own.
    static readonly Tile WallTile = new();

    protected override void OnStart()
    {
        source ??= Runtime.Current.Find(sourceName)?.GetComponent<Tilemap>();
        ground ??= Runtime.Current.Find(groundName)?.GetComponent<Tilemap>();
        if (source is null && ground is null) return;
        // At the top of the scene, not under the boat: the wall stays where the land is.
        var holder = new SceneObject("ShoreWallCells") { Layer = 2 };
        wall = holder.AddComponent<Tilemap>();
        holder.AddComponent<TilemapCollider>().height = height;
        Copy();
        if (source is not null) source.CellsChanged += OnCellsChanged;
    }

    protected override void OnDestroy()
    {
        if (source is not null) source.CellsChanged -= OnCellsChanged;
        EngineObject.Destroy(wall.OrNull()?.Owner);
    }

    void OnCellsChanged(Tilemap _, BoundsInt __) => Copy();

    // Cells of a layer in the wall's grid, which sits at the world origin.
    static Vector3Int Offset(Tilemap layer)
    {
        var p = layer.Owner.Position;
        return new Vector3Int(Mathx.RoundToInt(p.X), Mathx.RoundToInt(p.Z), 0);
    }

    static int Inset(float halfView, int size)
    {
        int inset = Mathx.CeilToInt(halfView);
        return size - 2 * inset >= 4 ? inset : 0;
    }

    void Copy()
    {
        if (wall is null) return;
        var cells = new List<Vector3Int>();
        if (source is not null)
        {
            var offset = Offset(source);
            foreach (var cell in source.UsedCells()) cells.Add(new Vector3Int(cell.X + offset.X, cell.Y + offset.Y, 0));
        }
        if (ground is not null && ground.TileCount > 0)
        {
            var offset = Offset(ground);
            var b = ground.CellBounds;
            float zoom = Ships.instance?.GetActual()?.boatZoom ?? 0f;
            // A ground too small for the view keeps its ring at its edge.
            int inX = Inset(zoom * aspect, b.Size.X), inZ = Inset(zoom, b.Size.Y);
            int x0 = b.Min.X + offset.X - 1 + inX, x1 = b.Min.X + b.Size.X + offset.X - inX;
            int y0 = b.Min.Y + offset.Y - 1 + inZ, y1 = b.Min.Y + b.Size.Y + offset.Y - inZ;
            for (int x = x0; x <= x1; x++) { cells.Add(new Vector3Int(x, y0, 0)); cells.Add(new Vector3Int(x, y1, 0)); }
            for (int y = y0 + 1; y < y1; y++) { cells.Add(new Vector3Int(x0, y, 0)); cells.Add(new Vector3Int(x1, y, 0)); }
        }
        wall.ClearAllTiles();
        wall.SetTiles(cells, Enumerable.Repeat<TileBase?>(WallTile, cells.Count).ToList());
    }
}
