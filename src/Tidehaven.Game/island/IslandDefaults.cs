using Tidehaven.Engine;

namespace Tidehaven.Game.Island;

/// <summary>
/// The island a new game starts with, in the two save formats, one record an entry (each with its "|"); made from
/// the authored island by the generator in the tests (docs/island.md), not by hand.
/// </summary>
public class IslandDefaults : Asset
{
    public List<string> objects = new();
    public List<string> tiles = new();

    public string ObjectString() => string.Concat(objects);

    public string TileString() => string.Concat(tiles);
}
