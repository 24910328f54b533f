using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Draws the <see cref="Tilemap"/> on the same object. The host asks for the cells inside the camera's view with
/// <see cref="CollectCells"/> and draws each sprite flat on the ground, image up along world +z.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    Tilemap? map;

    public Tilemap? Tilemap => map ??= GetComponent<Tilemap>();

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
