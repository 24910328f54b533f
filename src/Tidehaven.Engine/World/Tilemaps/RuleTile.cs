namespace Tidehaven.Engine;

/// <summary>
/// A tile that picks its sprite from its eight neighbours. Each rule's <see cref="RuleTileRule.neighbours"/> is
/// eight characters in reading order as seen on the map (up is +y): up-left, up, up-right, left, right,
/// down-left, down, down-right. 'T' wants this same tile there, 'N' wants anything else (or nothing), any other
/// character does not care. The first rule that matches wins; with none, the cell shows <see cref="defaultSprite"/>.
/// </summary>
public class RuleTile : TileBase
{
    public Sprite? defaultSprite;
    public List<RuleTileRule> rules = new();

    // One answer per neighbour pattern (bit i set = neighbour i holds this tile), built from the rules.
    Sprite?[]? lookup;

    public override bool DependsOnNeighbours => true;

    public override void OnLoaded() => BuildLookup();

    /// <summary>Rebuilds the pattern table; call after changing <see cref="rules"/> at run time.</summary>
    public void BuildLookup()
    {
        var table = new Sprite?[256];
        for (int mask = 0; mask < 256; mask++)
        {
            table[mask] = defaultSprite;
            foreach (var rule in rules)
                if (rule.Matches(mask)) { table[mask] = rule.sprite; break; }
        }
        lookup = table;
    }

    internal static readonly Vector3Int[] NeighbourOffsets =
    {
        new(-1, 1), new(0, 1), new(1, 1),
        new(-1, 0), new(1, 0),
        new(-1, -1), new(0, -1), new(1, -1),
    };

    public override Sprite? SpriteAt(Tilemap map, Vector3Int cell)
    {
        if (lookup is null) BuildLookup();
        int mask = 0;
        for (int i = 0; i < 8; i++)
            if (ReferenceEquals(map.GetTile(cell + NeighbourOffsets[i]), this)) mask |= 1 << i;
        return lookup![mask];
    }
}

/// <summary>One neighbour pattern of a <see cref="RuleTile"/> and the sprite it shows.</summary>
[Serializable]
public sealed class RuleTileRule
{
    public string neighbours = "........";
    public Sprite? sprite;

    internal bool Matches(int mask)
    {
        for (int i = 0; i < 8; i++)
        {
            char c = i < neighbours.Length ? neighbours[i] : '.';
            bool same = (mask & (1 << i)) != 0;
            if (c == 'T' && !same) return false;
            if (c == 'N' && same) return false;
        }
        return true;
    }
}
