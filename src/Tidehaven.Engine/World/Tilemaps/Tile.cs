namespace Tidehaven.Engine;

/// <summary>A tile that always shows one sprite.</summary>
public class Tile : TileBase
{
    public Sprite? sprite;

    public override Sprite? SpriteAt(Tilemap map, Vector3Int cell) => sprite;
}
