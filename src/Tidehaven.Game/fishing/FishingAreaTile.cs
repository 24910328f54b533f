using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// Marks a child of the area layer as the one object of every cell that shows <see cref="tile"/>: a layer painted
/// and repainted cell by cell (the island's) keeps one object per area instead of one per cell.
/// </summary>
public class FishingAreaTile : Component
{
    public TileBase? tile;
}
