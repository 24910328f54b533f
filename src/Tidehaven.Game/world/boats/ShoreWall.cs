using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.World.Boats;

/// <summary>
/// Makes the map's land, and the edge of its sea, a wall for the sailing boat: two solid tile layers at the top of
/// the scene on the "Ignore Raycast" layer (so taps pass through them), one holding the walkable cells and one a ring
/// inside the ground's edge. The ring stands far enough in that the camera, following the boat at its zoom, does not
/// look past the drawn sea, unless that would leave less than a channel of open sea round the land. The wall follows
/// both layers when their cells change (the island is built, and reshaped, at run time).
/// </summary>
public class ShoreWall : Component
{
    /// <summary>The map's walkable layer: the land the player walks on.</summary>
    public string sourceName = "Walkable";
    /// <summary>The map's ground layer: the boat stays within its cells.</summary>
    public string groundName = "Ground";
    /// <summary>Ground tiles the player cannot walk on that still stop the boat (cliffs rising from the sea).</summary>
    public List<TileBase> blockingTiles = new();
    public float height = 1f;
    /// <summary>The window's width over its height, for how far the camera sees sideways.</summary>
    public float aspect = 16f / 9f;

    [NonSerialized] public Tilemap? source;
    [NonSerialized] public Tilemap? ground;
    /// <summary>The land cells.</summary>
    [NonSerialized] public Tilemap? wall;
    /// <summary>The ring at the edge of the sea.</summary>
    [NonSerialized] public Tilemap? edge;

    /// <summary>Cells of open sea the ring leaves beyond the land, whatever the view.</summary>
    public const int Channel = 3;

    // A plain cell: the wall is never drawn and makes no objects of its own.
    static readonly Tile WallTile = new();

    bool dirty;

    protected override void OnStart()
    {
        source ??= Runtime.Current.Find(sourceName)?.GetComponent<Tilemap>();
        ground ??= Runtime.Current.Find(groundName)?.GetComponent<Tilemap>();
        if (source is null && ground is null) return;
        wall = Layer("ShoreWallCells");
        edge = Layer("SeaEdgeCells");
        Copy();
        if (source is not null) source.CellsChanged += OnCellsChanged;
        if (ground is not null) ground.CellsChanged += OnCellsChanged;
    }

    // At the top of the scene, not under the boat: the wall stays where the land is.
    Tilemap Layer(string name)
    {
        var holder = new SceneObject(name) { Layer = 2 };
        var map = holder.AddComponent<Tilemap>();
        holder.AddComponent<TilemapCollider>().height = height;
        return map;
    }

    protected override void OnDestroy()
    {
        if (source is not null) source.CellsChanged -= OnCellsChanged;
        if (ground is not null) ground.CellsChanged -= OnCellsChanged;
        EngineObject.Destroy(wall.OrNull()?.Owner);
        EngineObject.Destroy(edge.OrNull()?.Owner);
    }

    // The island is built, and edited, a cell at a time: the wall is made again once a frame at most.
    void OnCellsChanged(Tilemap _, BoundsInt __) => dirty = true;

    protected override void OnLateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        Copy();
    }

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

    static void Fill(Tilemap map, List<Vector3Int> cells)
    {
        map.ClearAllTiles();
        map.SetTiles(cells, Enumerable.Repeat<TileBase?>(WallTile, cells.Count).ToList());
    }

    void Copy()
    {
        if (wall is null || edge is null) return;
        var land = new List<Vector3Int>();
        if (source is not null)
        {
            var offset = Offset(source);
            foreach (var cell in source.UsedCells()) land.Add(new Vector3Int(cell.X + offset.X, cell.Y + offset.Y, 0));
        }
        if (ground is not null && blockingTiles.Count > 0)
        {
            var offset = Offset(ground);
            foreach (var cell in ground.UsedCells())
                if (ground.GetTile(cell) is { } tile && blockingTiles.Contains(tile)) land.Add(new Vector3Int(cell.X + offset.X, cell.Y + offset.Y, 0));
        }
        Fill(wall, land);

        var ring = new List<Vector3Int>();
        if (ground is not null && ground.TileCount > 0)
        {
            var offset = Offset(ground);
            var b = ground.CellBounds;
            float zoom = Ships.instance?.GetActual()?.boatZoom ?? 0f;
            // A ground too small for the view keeps its ring at its edge.
            int inX = Inset(zoom * aspect, b.Size.X), inZ = Inset(zoom, b.Size.Y);
            int x0 = b.Min.X + offset.X - 1 + inX, x1 = b.Min.X + b.Size.X + offset.X - inX;
            int y0 = b.Min.Y + offset.Y - 1 + inZ, y1 = b.Min.Y + b.Size.Y + offset.Y - inZ;
            // Sailing round the land matters more than the view: the ring keeps a channel of open sea beyond it.
            if (land.Count > 0)
            {
                x0 = Math.Min(x0, land.Min(c => c.X) - Channel - 1);
                x1 = Math.Max(x1, land.Max(c => c.X) + Channel + 1);
                y0 = Math.Min(y0, land.Min(c => c.Y) - Channel - 1);
                y1 = Math.Max(y1, land.Max(c => c.Y) + Channel + 1);
            }
            // ...but never past the drawn ground: beyond it there is no sea to show.
            x0 = Math.Max(x0, b.Min.X + offset.X - 1);
            x1 = Math.Min(x1, b.Min.X + b.Size.X + offset.X);
            y0 = Math.Max(y0, b.Min.Y + offset.Y - 1);
            y1 = Math.Min(y1, b.Min.Y + b.Size.Y + offset.Y);
            for (int x = x0; x <= x1; x++) { ring.Add(new Vector3Int(x, y0, 0)); ring.Add(new Vector3Int(x, y1, 0)); }
            for (int y = y0 + 1; y < y1; y++) { ring.Add(new Vector3Int(x0, y, 0)); ring.Add(new Vector3Int(x1, y, 0)); }
        }
        Fill(edge, ring);
    }
}
