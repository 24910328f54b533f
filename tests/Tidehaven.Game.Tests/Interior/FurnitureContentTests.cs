/*
 * Validates the authored furniture against the assumptions of the placement grid. The constructor
 * opens the content and instantiates the item catalogue; the test turns each furniture item into a
 * piece through MyShip.NewPiece and checks its rotations, layer, bounds and skins.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>The authored furniture keeps what the grid relies on.</summary>
public sealed class FurnitureContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);
    readonly Items items;

    public FurnitureContentTests()
    {
        SceneManager.Open(RepoContent.Root);
        items = SceneObject.Instantiate(ContentLibrary.Current.GetTemplate("ItemCatalogue")!, world.Managers).GetComponent<Items>()!;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_furniture_item_makes_a_piece_whose_masks_and_box_fit_its_rectangle_and_whose_untested_shapes_never_change()
    {
        var furniture = items.Get(ItemType.FURNITURE);
        // The count is exact, so adding or removing a furniture item means changing it here too.
        Assert.Equal(12, furniture.Count);
        foreach (var item in furniture)
        {
            var piece = MyShip.NewPiece(item);
            Assert.True(piece is not null, item.name + " has no piece");
            Assert.Equal(item.name, piece!.ItemName);
            Assert.NotEmpty(piece.rotations);
            // A mask is either left empty or has one flag per cell: a piece of 2 by 3 needs 6. Any
            // other length would not match the rectangle.
            Assert.All(piece.rotations, r => Assert.True(r.blocks.Length is 0 || r.blocks.Length == piece.lines * piece.cols, item.name));
            Assert.All(piece.rotations, r => Assert.NotEmpty(r.objs));
            Assert.InRange(piece.layer, 0, Floor.Layers - 1);
            // The edit screen's frame and controls go round the piece's box: its rectangle of cells, centred on it.
            var box = piece.getBounds();
            Assert.True((piece.cols, piece.lines) == (box.Size.X, box.Size.Z) && box.Min.X == piece.getPos().X && box.Min.Z == piece.getPos().Z,
                $"{item.name}'s box {box} is not its {piece.lines} x {piece.cols} cells");
            // Such pieces rotate without a check for free cells, so every later rotation must
            // cover the same cells as rotation 0; otherwise a turn could overlap a neighbour
            // unnoticed.
            if (piece.RotatesUntested)
                for (int r = 1; r < piece.rotations.Length; r++)
                    for (int a = 0; a < piece.lines; a++)
                        for (int b = 0; b < piece.cols; b++)
                            Assert.True(piece.Covers(a, b, 0) == piece.Covers(a, b, r), $"{item.name} rotation {r} changes its footprint");
        }
        Assert.Contains(furniture, i => MyShip.NewPiece(i)!.getSkins().Count == 2);
    }
}
