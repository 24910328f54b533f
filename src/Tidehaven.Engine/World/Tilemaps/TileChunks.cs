namespace Tidehaven.Engine;

/// <summary>
/// Splits a tile layer into square chunks of <see cref="Size"/> x <see cref="Size"/> cells (one height level each)
/// and counts the changes of look in each, so a host that keeps a drawing per chunk redraws only the chunks whose
/// <see cref="VersionOf"/> moved on. Listens to <see cref="Tilemap.CellLookChanged"/> until disposed.
/// </summary>
public sealed class TileChunks : IDisposable
{
    public const int DefaultSize = 16;

    readonly Tilemap map;
    readonly Dictionary<Vector3Int, int> versions = new();

    public TileChunks(Tilemap map, int size = DefaultSize)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a chunk needs at least one cell");
        this.map = map;
        Size = size;
        map.CellLookChanged += OnCellLookChanged;
    }

    public int Size { get; }
    /// <summary>Moves on with every change anywhere in the layer.</summary>
    public int Version { get; private set; }

    /// <summary>The chunk holding a cell: (x, y) divided by the size rounding down, and the cell's height.</summary>
    public Vector3Int ChunkOf(Vector3Int cell) => new(FloorDiv(cell.X, Size), FloorDiv(cell.Y, Size), cell.Z);

    /// <summary>The cells of a chunk.</summary>
    public BoundsInt CellsOf(Vector3Int chunk) =>
        new(new Vector3Int(chunk.X * Size, chunk.Y * Size, chunk.Z), new Vector3Int(Size, Size, 1));

    /// <summary>How many changes of look the chunk has had since this tracker was made (0 for none).</summary>
    public int VersionOf(Vector3Int chunk) => versions.TryGetValue(chunk, out int v) ? v : 0;

    void OnCellLookChanged(Tilemap _, Vector3Int cell)
    {
        var key = ChunkOf(cell);
        versions[key] = VersionOf(key) + 1;
        Version++;
    }

    static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    public void Dispose() => map.CellLookChanged -= OnCellLookChanged;
}
