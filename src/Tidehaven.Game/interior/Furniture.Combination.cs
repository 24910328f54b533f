using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Interior;

// The auto-join variants: per footprint cell one copy of every variant object, one of them shown by the cell's connections.
public partial class Furniture
{
    /// <summary>The auto-join variants; their objects are templates, hidden as the piece starts.</summary>
    public AutoTileCombination[] combinations = Array.Empty<AutoTileCombination>();
    /// <summary>The per-cell state, <see cref="lines"/> × <see cref="cols"/>, made on first use.</summary>
    [NonSerialized] public FurnitureCombinationTile[,]? combnationTiles;
    [NonSerialized] public Vector3 lastScale;

    void HideCombinationTemplates()
    {
        foreach (var c in combinations) c.obj.OrNull()?.SetActive(false);
    }

    /// <summary>Makes the per-cell copies of every variant once, laid out over the piece's cells.</summary>
    public void updateCombinationTiles()
    {
        if (combnationTiles is not null) return;
        combnationTiles = new FurnitureCombinationTile[Math.Max(0, lines), Math.Max(0, cols)];
        var (s1, s2) = CombinationCellSizes();
        for (int a = 0; a < lines; a++)
            for (int b = 0; b < cols; b++)
            {
                var copies = new SceneObject?[combinations.Length];
                for (int k = 0; k < combinations.Length; k++)
                {
                    if (!combinations[k].obj.Exists()) continue;
                    copies[k] = SceneObject.Instantiate(combinations[k].obj!, Owner);
                    combinations[k].obj!.SetActive(false);
                }
                var tile = new FurnitureCombinationTile { furniture = this, i = i + a, j = j + b, combinations = copies };
                combnationTiles[a, b] = tile;
                LayOut(tile, a, b, s1, s2);
            }
    }

    /// <summary>The cell state at interior row <paramref name="row"/> and column <paramref name="column"/>.</summary>
    public FurnitureCombinationTile? getCombinationTile(int row, int column)
    {
        updateCombinationTiles();
        int a = row - i, b = column - j;
        if (combnationTiles is null || a < 0 || b < 0 || a >= combnationTiles.GetLength(0) || b >= combnationTiles.GetLength(1)) return null;
        return combnationTiles[a, b];
    }

    /// <summary>Moves the cell copies after the piece moved.</summary>
    public virtual void update()
    {
        if (Owner.LocalScale != lastScale) lastScale = Owner.LocalScale;
        updateCombinationTiles();
        // The sizes swap roles here; they are the same interior's whenever both exist.
        var (s2, s1) = CombinationCellSizes();
        for (int a = 0; a < combnationTiles!.GetLength(0); a++)
            for (int b = 0; b < combnationTiles.GetLength(1); b++)
            {
                var tile = combnationTiles[a, b];
                tile.i = i + a;
                tile.j = j + b;
                LayOut(tile, a, b, s1, s2);
            }
    }

    /// <summary>
    /// The house controller's focus and the focused interior's cell sizes; without a house controller both are the
    /// focused interior's, and 1 without any interior.
    /// </summary>
    static (float s1, float s2) CombinationCellSizes()
    {
        var focused = MyShip.Focused();
        float s2 = focused.Exists() ? focused!.blockSize : 1f;
        var house = HouseController.instance.Exists() ? HouseController.instance!.GetFocus() : null;
        float s1 = house.Exists() ? house!.blockSize : s2;
        return (s1, s2);
    }

    void LayOut(FurnitureCombinationTile tile, int a, int b, float s1, float s2)
    {
        for (int k = 0; k < tile.combinations.Length && k < combinations.Length; k++)
        {
            var copy = tile.combinations[k];
            var template = combinations[k].obj;
            if (!copy.Exists() || !template.Exists()) continue;
            var t = template!.Position;
            copy!.Position = new Vector3(s2 * (j + b) - (s1 * j - t.X), t.Y, s2 * (i + a) - (s1 * i - t.Z));
            copy.Rotation = template.Rotation;
        }
    }
}
