/*
 * Tests how furniture pieces that join their neighbours pick the variant to show in each cell. A
 * Combination is a set of eight directions; AutoTileCombination tests such a set against a variant
 * through a mask, and FurnitureCombinationTile narrows a cell's candidate sets and switches on one
 * variant object. Furniture creates these tiles, one per cell of its rectangle, from the template
 * objects in its combinations. The first tests need the value type alone, while the later ones
 * build scene objects in the world that Dispose tears down.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>The auto-join helpers: the direction set, the variant test, the per-cell choice and the copies' layout.</summary>
public sealed class CombinationTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    static readonly Combination None = default;

    [Fact]
    public void Split_gives_the_straight_sides_before_the_corners()
    {
        // The order of the parts is fixed and does not follow the order of assignment: sides come
        // first, then corners. An empty set splits into no parts at all.
        var c = new Combination { left = true, down = true, rightUp = true };
        Assert.Equal([new Combination { left = true }, new Combination { down = true }, new Combination { rightUp = true }], c.split());
        Assert.Empty(None.split());
    }

    [Fact]
    public void The_empty_value_is_contained_everywhere_and_its_opposite_holds_all_eight()
    {
        var some = new Combination { up = true, leftDown = true };
        Assert.True(some.contains(None));
        Assert.True(None.contains(None));
        Assert.False(None.contains(some));
        Assert.True(None.equals(default));
        // The opposite is the complement over the eight directions, so the empty set turns into
        // the full one.
        Assert.Equal(8, None.oposite().count());
        Assert.True(None.oposite().contains(some));
    }

    [Fact]
    public void Add_and_sub_change_the_value_in_place()
    {
        var c = new Combination { up = true };
        // Adding is a union, so the repeated up has no effect. Subtracting ignores directions that
        // are not held: {up, right} less {up, down} leaves {right}.
        c.add(new Combination { right = true, up = true });
        Assert.Equal(new Combination { up = true, right = true }, c);
        c.sub(new Combination { up = true, down = true });
        Assert.Equal(new Combination { right = true }, c);
    }

    [Fact]
    public void ToString_draws_three_lines_around_the_cell()
    {
        // Rows run from top to bottom and the middle star is the cell itself. With up and right
        // set, the first row has its star in the middle and the second row has one to the right of
        // the cell.
        Assert.Equal("-*-\n-**\n---\n", new Combination { up = true, right = true }.toString());
        Assert.Equal("*-*\n***\n-*-\n", new Combination { leftUp = true, rightUp = true, left = true, right = true, down = true }.toString());
    }

    [Fact]
    public void Valid_compares_only_the_masked_directions()
    {
        // An empty mask compares nothing, so this variant accepts any surroundings, even ones
        // without its own left.
        var anyMask = new AutoTileCombination { combination = new Combination { left = true } };
        Assert.True(anyMask.valid(None));
        Assert.True(anyMask.valid(None.oposite()));
        // Masking left and right demands that left is present and right is absent. Up lies outside
        // the mask and is ignored, whereas the empty set fails for lack of left.
        var masked = new AutoTileCombination { combination = new Combination { left = true }, mask = new Combination { left = true, right = true } };
        Assert.True(masked.valid(new Combination { left = true, up = true }));
        Assert.False(masked.valid(new Combination { left = true, right = true }));
        Assert.False(masked.valid(None));
    }

    [Fact]
    public void UpdateConnection_drops_the_last_of_several_candidates_and_keeps_a_single_one()
    {
        var one = new FurnitureCombinationTile { possibleCons = [new Combination { up = true }] };
        // False means nothing was dropped, since a lone candidate is kept. maxPossibleCon is still
        // recomputed as the union of what remains.
        Assert.False(one.updateConnection());
        Assert.Single(one.possibleCons);
        Assert.Equal(new Combination { up = true }, one.maxPossibleCon);

        var three = new FurnitureCombinationTile
        {
            possibleCons = [new Combination { up = true }, new Combination { left = true }, new Combination { down = true }],
            maxPossibleCon = None.oposite(),
        };
        Assert.True(three.updateConnection());
        Assert.Equal(2, three.possibleCons.Count);
        Assert.Equal(new Combination { up = true, left = true }, three.maxPossibleCon);
    }

    static Furniture PieceWithVariants(int lines, int cols, params Combination[] variants)
    {
        var piece = new SceneObject("Sofa").AddComponent<Furniture>();
        piece.lines = lines;
        piece.cols = cols;
        piece.combinations = variants.Select((c, k) =>
        {
            // Each template stands 0.25 further along X than the one before, so a copy's position
            // shows which template it came from.
            var obj = new SceneObject("Variant" + k, piece.Owner) { Position = new Vector3(0.25f * k, 0.5f, 0.75f) };
            return new AutoTileCombination { combination = c, obj = obj };
        }).ToArray();
        return piece;
    }

    [Fact]
    public void EndConnection_shows_the_first_contained_variant_or_the_last_without_candidates()
    {
        // The order of the variants matters. For the candidate {left, up}, the first variant needs
        // right and is passed over, the second is contained and wins, and the empty third would
        // also match but comes later. It serves as the fallback when there are no candidates.
        var piece = PieceWithVariants(1, 1, new Combination { left = true, right = true }, new Combination { left = true }, None);
        var tile = piece.getCombinationTile(0, 0)!;
        tile.endConnection();
        Assert.Equal([false, false, true], tile.combinations.Select(c => c!.ActiveSelf));
        tile.possibleCons.Add(new Combination { left = true, up = true });
        tile.endConnection();
        Assert.Equal([false, true, false], tile.combinations.Select(c => c!.ActiveSelf));
    }

    [Fact]
    public void Without_a_house_controller_the_copies_are_laid_out_with_the_focused_interiors_cells()
    {
        var interior = new SceneObject("Boat").AddComponent<MyShip>();
        interior.blockSize = 2f;
        Assert.Same(interior, MyShip.Focused());
        var piece = PieceWithVariants(2, 3, new Combination { left = true }, None);
        // The tile at [1, 2] stands for grid cell (1 + 1, 4 + 2) = (2, 6). Its copy is shifted by
        // its place inside the piece, not by the grid cell: two columns and one row of size 2 give
        // X 0.25 + 4 and Z 0.75 + 2.
        piece.i = 1;
        piece.j = 4;
        piece.updateCombinationTiles();
        var tiles = piece.combnationTiles!;
        Assert.Equal((2, 3), (tiles.GetLength(0), tiles.GetLength(1)));
        var corner = tiles[1, 2];
        Assert.Equal((2, 6), (corner.i, corner.j));
        // Each copy stands at its template moved by whole cells of the interior.
        Assert.Equal(new Vector3(0.25f + 2 * 2f, 0.5f, 0.75f + 1 * 2f), corner.combinations[1]!.Position);
        // The templates themselves are hidden, leaving the copies to be shown. Lookup takes grid
        // cells, so (2, 6) finds the corner, while (0, 0) lies outside the piece and gives null.
        Assert.All(piece.combinations, v => Assert.False(v.obj!.ActiveSelf));
        Assert.Same(corner, piece.getCombinationTile(2, 6));
        Assert.Null(piece.getCombinationTile(0, 0));

        // Moving the piece two rows changes the cell the tile reports, to (4, 6), but not the
        // copy's position, which depends on its index within the piece.
        piece.i = 3;
        piece.update();
        Assert.Equal((4, 6), (corner.i, corner.j));
        Assert.Equal(new Vector3(0.25f + 2 * 2f, 0.5f, 0.75f + 1 * 2f), corner.combinations[1]!.Position);
    }
}
