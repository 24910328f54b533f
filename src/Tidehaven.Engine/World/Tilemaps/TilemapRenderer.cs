using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Draws the <see cref="Tilemap"/> on the same object. The host asks for the cells inside the camera's view with
/// <see cref="CollectCells"/> and draws each sprite flat on the ground, image up along world +z; a host that keeps
/// drawings of whole chunks learns which changed from <see cref="Chunks"/>.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    Tilemap? map;
    Tilemap? watched;
    TileChunks? chunks;

    public Tilemap? Tilemap => map ??= GetComponent<Tilemap>();

    /// <summary>The change counts per chunk of the layer, made on first use; null without a tilemap.</summary>
    public TileChunks? Chunks
    {
        get
        {
            if (chunks is null && Tilemap is { } m) chunks = new TileChunks(m);
            return chunks;
        }
    }

    // Without a tilemap to hear cell changes from, the box is tested on every query.
    internal override bool FiledByPlace => watched is not null;

    internal override void EngineEnable()
    {
        watched = Tilemap;
        if (watched is not null) watched.CellsChanged += OnCellsChanged;
        base.EngineEnable();
    }

    internal override void EngineDisable()
    {
        if (watched is not null) watched.CellsChanged -= OnCellsChanged;
        watched = null;
        base.EngineDisable();
    }

    void OnCellsChanged(Tilemap _, BoundsInt __) => MarkBoundsChanged();

    public override Bounds WorldBounds
    {
        get
        {
            var m = Tilemap;
            if (m is null || m.TileCount == 0) return new Bounds(Owner.Position, Vector3.Zero);
            var b = m.CellBounds;
            var lo = m.CellToWorld(b.Min) - new Vector3(0.5f, 0, 0.5f);
            var hi = m.CellToWorld(b.Max - new Vector3Int(1, 1, 1)) + new Vector3(0.5f, 0, 0.5f);
            return Bounds.FromMinMax(Vector3.Min(lo, hi), Vector3.Max(lo, hi));
        }
    }

    /// <summary>The visible cells in a world x-z rectangle; see <see cref="Tilemap.CollectCells"/>.</summary>
    public void CollectCells(Rect worldXZ, List<TileDraw> into) => Tilemap?.CollectCells(worldXZ, into);
}
