using Tidehaven.Engine;

namespace Tidehaven.Game.Interior;

/// <summary>
/// One deck of an interior: the parent of its pieces, its floor tiles (a cell (row i, column j) is on the deck when
/// the tile map has a tile at (j, i, 0)), its visible object, whether it is out of doors (the sailing boat shows
/// copies of such decks' pieces), its bounds, and its five layer maps.
/// </summary>
[Serializable]
public class Floor
{
    public const int Layers = 5;

    public SceneObject? _objects;
    public Tilemap? _tileMap;
    public SceneObject? floor;
    public bool isOutside;
    public SpriteRenderer? bounds;
    [NonSerialized] Dictionary<Vector2Int, Furniture>[]? maps;

    /// <summary>The layer maps, by <see cref="Furniture.layer"/>.</summary>
    public Dictionary<Vector2Int, Furniture>[] floorMap => maps ??= NewMaps();

    public static Dictionary<Vector2Int, Furniture>[] NewMaps()
    {
        var m = new Dictionary<Vector2Int, Furniture>[Layers];
        for (int k = 0; k < Layers; k++) m[k] = new Dictionary<Vector2Int, Furniture>();
        return m;
    }
}
