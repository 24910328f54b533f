using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// One named layer of cells on the map grid. Cell (x, y, z) is centred on the layer object's world position plus
/// (x, z, y): grid x is world x, grid y is world z (screen up), grid z is height. A world point's cell rounds each
/// coordinate half to even in double precision.
///
/// Authored content gives the cells in a compact form that is built at creation: <see cref="rows"/> (text lines,
/// the first line at the top of the map, one character per cell, looked up in <see cref="legend"/>; ' ' and '.'
/// are empty unless the legend names them) and <see cref="runs"/> ("x y count key": count cells from (x, y)
/// towards +x).
/// </summary>
public sealed class Tilemap : Component
{
    public List<string> rows = new();
    public List<string> runs = new();
    public List<TileLegendEntry> legend = new();
    /// <summary>Cell of the first character of the last (bottom) row.</summary>
    public int originX, originY;
    /// <summary>Tint of the whole layer, multiplied into every cell's colour.</summary>
    public Color color = Color.White;

    sealed class Cell
    {
        public Vector3Int pos;
        public TileBase tile = null!;
        public Sprite? sprite;
        public Color color;
        public SceneObject? instance;
        public int stamp;
        // Set by this change itself (not only re-evaluated because a neighbour changed).
        public bool placed;
    }

    readonly Dictionary<Vector3Int, Cell> cells = new();
    readonly List<Cell> dirty = new();
    int stamp;
    bool boundsDirty;
    BoundsInt bounds;

    /// <summary>Raised after cells change, with the box of cells that changed (neighbours whose sprite changed included).</summary>
    public event Action<Tilemap, BoundsInt>? CellsChanged;

    /// <summary>
    /// Raised once for each cell whose look changed: set, cleared, replaced, tinted, or a rule tile's sprite changed
    /// because a neighbour did. Cached drawings of the layer listen to it; a batch raises it per cell, before
    /// <see cref="CellsChanged"/>.
    /// </summary>
    public event Action<Tilemap, Vector3Int>? CellLookChanged;

    public int TileCount => cells.Count;

    protected override void OnCreate() => BuildAuthoredCells();

    // --- cells -----------------------------------------------------------------------------------------------

    public TileBase? GetTile(Vector3Int cell) => cells.TryGetValue(cell, out var c) ? c.tile : null;
    public T? GetTile<T>(Vector3Int cell) where T : TileBase => GetTile(cell) as T;
    public bool HasTile(Vector3Int cell) => cells.ContainsKey(cell);

    /// <summary>The sprite the cell shows now (a rule tile's choice given its neighbours), or null.</summary>
    public Sprite? GetSprite(Vector3Int cell) => cells.TryGetValue(cell, out var c) ? c.sprite : null;

    /// <summary>The object the cell's tile created when it was set, or null.</summary>
    public SceneObject? GetInstantiatedObject(Vector3Int cell) =>
        cells.TryGetValue(cell, out var c) ? c.instance.OrNull() : null;

    public Color GetColor(Vector3Int cell) => cells.TryGetValue(cell, out var c) ? c.color : Color.White;

    /// <summary>Tints one cell; a cell without a tile ignores it.</summary>
    public void SetColor(Vector3Int cell, Color tint)
    {
        if (!cells.TryGetValue(cell, out var c) || c.color == tint) return;
        c.color = tint;
        CellLookChanged?.Invoke(this, cell);
    }

    /// <summary>Sets or (with null) clears one cell. A tile's own object is created before this returns.</summary>
    public void SetTile(Vector3Int cell, TileBase? tile)
    {
        stamp++;
        var min = cell; var max = cell;
        Place(cell, tile, ref min, ref max);
        Finish(min, max);
    }

    public void ClearTile(Vector3Int cell) => SetTile(cell, null);

    /// <summary>Sets many cells at once; neighbour rules are evaluated once at the end.</summary>
    public void SetTiles(ReadOnlySpan<Vector3Int> positions, ReadOnlySpan<TileBase?> tiles)
    {
        if (positions.Length != tiles.Length) throw new ArgumentException("one tile per position is needed", nameof(tiles));
        if (positions.Length == 0) return;
        cells.EnsureCapacity(cells.Count + positions.Length);
        stamp++;
        var min = positions[0]; var max = positions[0];
        for (int i = 0; i < positions.Length; i++) Place(positions[i], tiles[i], ref min, ref max);
        Finish(min, max);
    }

    public void SetTiles(List<Vector3Int> positions, List<TileBase?> tiles) =>
        SetTiles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tiles));

    public void ClearAllTiles()
    {
        if (cells.Count == 0) return;
        var old = CellBounds;
        foreach (var c in cells.Values) EngineObject.Destroy(c.instance);
        if (CellLookChanged is { } changed)
            foreach (var key in cells.Keys) changed(this, key);
        cells.Clear();
        boundsDirty = true;
        CellsChanged?.Invoke(this, old);
    }

    void Place(Vector3Int cell, TileBase? tile, ref Vector3Int min, ref Vector3Int max)
    {
        cells.TryGetValue(cell, out var c);
        if (ReferenceEquals(c?.tile, tile)) return;
        min = Vector3Int.Min(min, cell);
        max = Vector3Int.Max(max, cell);

        if (c is not null)
        {
            EngineObject.Destroy(c.instance);
            c.instance = null;
        }
        if (tile is null)
        {
            cells.Remove(cell);
            boundsDirty = true;
            CellLookChanged?.Invoke(this, cell);
        }
        else
        {
            if (c is null)
            {
                c = new Cell { pos = cell };
                cells.Add(cell, c);
                GrowBounds(cell);
            }
            c.tile = tile;
            c.color = tile.color;
            c.placed = true;
            MarkDirty(c);
            if (tile.objectTemplate is not null) c.instance = CreateInstance(tile.objectTemplate, cell);
        }
        // Rule tiles around the changed cell may now show another sprite.
        for (int i = 0; i < 8; i++)
        {
            var n = cell + RuleTile.NeighbourOffsets[i];
            if (cells.TryGetValue(n, out var nc) && nc.tile.DependsOnNeighbours)
            {
                MarkDirty(nc);
                min = Vector3Int.Min(min, n);
                max = Vector3Int.Max(max, n);
            }
        }
    }

    void MarkDirty(Cell c)
    {
        if (c.stamp == stamp) return;
        c.stamp = stamp;
        dirty.Add(c);
    }

    void Finish(Vector3Int min, Vector3Int max)
    {
        var changed = CellLookChanged;
        foreach (var c in dirty)
        {
            var sprite = c.tile.SpriteAt(this, c.pos);
            bool looks = c.placed || !ReferenceEquals(sprite, c.sprite);
            c.sprite = sprite;
            c.placed = false;
            if (looks) changed?.Invoke(this, c.pos);
        }
        dirty.Clear();
        CellsChanged?.Invoke(this, BoundsInt.FromMinMax(min, max + new Vector3Int(1, 1, 1)));
    }

    SceneObject CreateInstance(SceneObject template, Vector3Int cell)
    {
        var o = SceneObject.Instantiate(template, Owner);
        o.Position = CellToWorld(cell);
        return o;
    }

    // --- bounds and walks ------------------------------------------------------------------------------------

    /// <summary>The smallest box that holds every used cell (empty when there is none).</summary>
    public BoundsInt CellBounds
    {
        get
        {
            if (boundsDirty) RecomputeBounds();
            return bounds;
        }
    }

    /// <summary>Every cell of <see cref="CellBounds"/> in the order x, then y, then z (x fastest).</summary>
    public IEnumerable<Vector3Int> CellsInBounds => CellBounds.AllPositionsWithin;

    /// <summary>The used cells in the order x, then y, then z (x fastest).</summary>
    public IEnumerable<Vector3Int> UsedCells()
    {
        foreach (var c in CellBounds.AllPositionsWithin)
            if (cells.ContainsKey(c)) yield return c;
    }

    void GrowBounds(Vector3Int cell)
    {
        if (boundsDirty) return;
        if (bounds.IsEmpty) { bounds = new BoundsInt(cell, new Vector3Int(1, 1, 1)); return; }
        bounds = BoundsInt.FromMinMax(Vector3Int.Min(bounds.Min, cell), Vector3Int.Max(bounds.Max, cell + new Vector3Int(1, 1, 1)));
    }

    void RecomputeBounds()
    {
        boundsDirty = false;
        bounds = default;
        if (cells.Count == 0) return;
        Vector3Int min = new(int.MaxValue, int.MaxValue, int.MaxValue), max = new(int.MinValue, int.MinValue, int.MinValue);
        foreach (var key in cells.Keys) { min = Vector3Int.Min(min, key); max = Vector3Int.Max(max, key); }
        bounds = BoundsInt.FromMinMax(min, max + new Vector3Int(1, 1, 1));
    }

    // --- world conversion ------------------------------------------------------------------------------------

    Vector3 Origin => Owner.Position;

    /// <summary>The cell whose centre is nearest: each coordinate rounded half to even, in double.</summary>
    public Vector3Int WorldToCell(Vector3 world)
    {
        var o = Origin;
        return new Vector3Int(
            (int)Math.Round((double)world.X - o.X),
            (int)Math.Round((double)world.Z - o.Z),
            (int)Math.Round((double)world.Y - o.Y));
    }

    /// <summary>The world centre of a cell.</summary>
    public Vector3 CellToWorld(Vector3Int cell)
    {
        var o = Origin;
        return new Vector3(o.X + cell.X, o.Y + cell.Z, o.Z + cell.Y);
    }

    // --- drawing ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Appends the cells whose centres lie in a world x-z rectangle (x = world x, y = world z), with their shown
    /// sprite, world centre and tint (cell colour times layer colour). Order: z, then rows from the top down, then x,
    /// so lower rows draw over the ones above them.
    /// </summary>
    public void CollectCells(Rect worldXZ, List<TileDraw> into)
    {
        if (cells.Count == 0) return;
        var b = CellBounds;
        var o = Origin;
        int x0 = Math.Max(b.Min.X, (int)MathF.Ceiling(worldXZ.XMin - o.X));
        int x1 = Math.Min(b.Max.X - 1, (int)MathF.Floor(worldXZ.XMax - o.X));
        int y0 = Math.Max(b.Min.Y, (int)MathF.Ceiling(worldXZ.YMin - o.Z));
        int y1 = Math.Min(b.Max.Y - 1, (int)MathF.Floor(worldXZ.YMax - o.Z));
        if (x0 > x1 || y0 > y1) return;
        for (int z = b.Min.Z; z < b.Max.Z; z++)
            for (int y = y1; y >= y0; y--)
                for (int x = x0; x <= x1; x++)
                {
                    var key = new Vector3Int(x, y, z);
                    if (!cells.TryGetValue(key, out var c) || c.sprite is null) continue;
                    into.Add(new TileDraw(key, c.sprite, new Vector3(o.X + x, o.Y + z, o.Z + y), c.color * color));
                }
    }

    // --- authored cells --------------------------------------------------------------------------------------

    void BuildAuthoredCells()
    {
        if (rows.Count == 0 && runs.Count == 0) return;
        var byKey = new Dictionary<char, TileBase?>();
        foreach (var e in legend)
        {
            if (string.IsNullOrEmpty(e.key) || e.key.Length != 1)
            {
                Log.Error($"Tilemap '{Name}': legend key '{e.key}' must be one character");
                continue;
            }
            byKey[e.key[0]] = e.tile;
        }

        var positions = new List<Vector3Int>();
        var tiles = new List<TileBase?>();
        void Add(int x, int y, char key)
        {
            if (!byKey.TryGetValue(key, out var tile))
            {
                if (key == ' ' || key == '.') return;
                Log.Error($"Tilemap '{Name}': no legend entry for '{key}' at cell ({x}, {y})");
                return;
            }
            if (tile is null) return;
            positions.Add(new Vector3Int(x, y));
            tiles.Add(tile);
        }

        for (int r = 0; r < rows.Count; r++)
        {
            int y = originY + rows.Count - 1 - r;
            var line = rows[r];
            for (int i = 0; i < line.Length; i++) Add(originX + i, y, line[i]);
        }
        foreach (var run in runs)
        {
            var parts = run.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || parts[3].Length != 1 || !int.TryParse(parts[0], out int x) ||
                !int.TryParse(parts[1], out int y) || !int.TryParse(parts[2], out int count) || count < 0)
            {
                Log.Error($"Tilemap '{Name}': run '{run}' is not \"x y count key\"");
                continue;
            }
            for (int i = 0; i < count; i++) Add(x + i, y, parts[3][0]);
        }
        SetTiles(positions, tiles);
    }
}
