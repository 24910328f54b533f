using Tidehaven.Engine;

namespace Tidehaven.Game.Interior;

/// <summary>One cell of a piece with auto-join variants: its copies of the variants and the connections it may take.</summary>
public class FurnitureCombinationTile
{
    public Furniture? furniture;
    public int i;
    public int j;
    /// <summary>The cell's copies of the piece's variant objects, in the order of <see cref="Furniture.combinations"/>.</summary>
    public SceneObject?[] combinations = Array.Empty<SceneObject?>();
    public List<Combination> possibleCons = new();
    public Combination maxPossibleCon;

    /// <summary>Drops the last candidate while two or more are left; the union of the rest becomes the widest connection.</summary>
    public bool updateConnection()
    {
        bool removed = false;
        if (possibleCons.Count >= 2)
        {
            possibleCons.RemoveAt(possibleCons.Count - 1);
            removed = true;
        }
        maxPossibleCon = default;
        foreach (var c in possibleCons) maxPossibleCon.add(c);
        return removed;
    }

    /// <summary>Shows the copy of the first variant the first candidate contains; the last variant when none does or there is no candidate.</summary>
    public void endConnection()
    {
        var variants = furniture?.combinations ?? Array.Empty<AutoTileCombination>();
        int chosen = variants.Length - 1;
        if (possibleCons.Count > 0)
            for (int k = 0; k < variants.Length; k++)
                if (possibleCons[0].contains(variants[k].combination))
                {
                    chosen = k;
                    break;
                }
        for (int k = 0; k < combinations.Length; k++) combinations[k].OrNull()?.SetActive(k == chosen);
    }
}
