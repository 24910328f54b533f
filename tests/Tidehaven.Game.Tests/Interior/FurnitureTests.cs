/*
 * Exercises a furniture piece on a small interior: rotation with its fit test, selection by tap,
 * dragging, skins and the sprite switcher. The constructor builds a store with one floor of 4 by 4
 * tiles, and Piece makes a piece with a chosen rectangle, number of rotations and masks. Tests
 * place pieces with placeObject, turn them through the store, and read the grid back with getFurn.
 * The Game component's selected piece is shared state: changing it recolours pieces and settles a
 * red one, so the tests set it directly or through Tap.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>A piece's rotations and their test, the red state, taps, the drag's cell, skins and the sprite switcher.</summary>
public sealed class FurnitureTests : IDisposable
{
    readonly GameWorld world = new();
    readonly MyShip store;
    readonly Game.Core.Game game;

    public FurnitureTests()
    {
        game = world.Managers.AddComponent<Game.Core.Game>();
        var root = new SceneObject("Interior");
        store = root.AddComponent<MyShip>();
        store.Enabled = false;
        var deck = new SceneObject("Deck0", root);
        var tiles = new SceneObject("Floor", deck).AddComponent<Tilemap>();
        // Tilemap positions take the column as X and the row as Y, while the grid calls of the
        // store take the row first.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++) tiles.SetTile(new Vector3Int(j, i, 0), new Tile());
        store.floors = [new Floor { _tileMap = tiles, _objects = new SceneObject("Furniture", deck), floor = deck }];
        // The floor list has to be assigned before a floor can be chosen from it.
        store.switchFloor(0);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A piece with a skin of one sprite per rotation; masks default to the whole rectangle.</summary>
    Furniture Piece(int lines, int cols, int rotationCount = 2, params bool[][] masks)
    {
        var f = new SceneObject("Bed").AddComponent<Furniture>();
        f.lines = lines;
        f.cols = cols;
        // The skin sits on the piece's own object, which makes it the first one; further skins are
        // added on child objects.
        var skin = f.Owner.AddComponent<FurnitureSkin>();
        skin.rotations = new SceneObject?[rotationCount];
        f.rotations = new FurnitureRotation[rotationCount];
        for (int r = 0; r < rotationCount; r++)
        {
            var view = new SceneObject("R" + r, f.Owner);
            view.AddComponent<SpriteRenderer>();
            skin.rotations[r] = view;
            f.rotations[r] = new FurnitureRotation { blocks = r < masks.Length ? masks[r] : Array.Empty<bool>() };
        }
        return f;
    }

    [Fact]
    public void Rotations_step_backwards_from_0_to_2_1_and_0()
    {
        var lamp = Piece(1, 1, 3);
        store.placeObject(lamp, 0, 0, 0, 0);
        var seen = new List<int>();
        for (int k = 0; k < 3; k++)
        {
            // Stepping back from 0 wraps to the last index, so three rotations run 2, 1, 0. The
            // piece must still hold its cell after each turn.
            store.rotateObject(lamp);
            seen.Add(lamp.rotation);
            Assert.Same(lamp, store.getFurn(0, 0, 0));
        }
        Assert.Equal([2, 1, 0], seen);
        Assert.True(store.floors[0].floor!.ActiveSelf);
        Assert.True(lamp.getSkins()[0].rotations[0]!.ActiveSelf);
        Assert.False(lamp.getSkins()[0].rotations[2]!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(3, 2, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 1, false)]
    public void Only_the_shapes_whose_footprint_never_changes_rotate_untested(int lines, int cols, bool untested)
    {
        // Rotation 0 takes the first cell, rotation 1 the whole rectangle, whose far corner is held.
        var first = new bool[lines * cols];
        first[0] = true;
        var piece = Piece(lines, cols, 2, first, Enumerable.Repeat(true, lines * cols).ToArray());
        store.placeObject(piece, 0, 0, 0, 0);
        // This piece blocks the far corner, which rotation 0 leaves free and rotation 1 needs. A
        // shape that is tested turns red; one that rotates untested does not, even though the
        // cells overlap.
        store.placeObject(Piece(1, 1, 1), lines - 1, cols - 1, 0, 0);
        Assert.Equal(untested, piece.RotatesUntested);
        store.rotateObject(piece);
        Assert.Equal(!untested, piece.IsRed);
    }

    [Fact]
    public void A_red_rotation_goes_back_to_the_last_that_fitted_on_deselect_and_two_reds_in_a_row_too()
    {
        // Masks are read row by row: upright covers (0, 0) and (1, 0), flat covers (0, 0) and (0,
        // 1). The second piece stands on (0, 1), so both flat rotations clash and only rotation 0
        // fits.
        bool[] upright = [true, false, true, false], flat = [true, true, false, false];
        var bed = Piece(2, 2, 3, upright, flat, flat);
        store.placeObject(bed, 0, 0, 0, 0);
        store.placeObject(Piece(1, 1, 1), 0, 1, 0, 0);
        game.selected = bed;

        store.rotateObject(bed);
        Assert.True(bed.IsRed);
        Assert.Equal(Furniture.DoesNotFit, bed.Colour());
        // A red piece gives up its grid cells but stays in the furniture list, so an empty cell
        // does not mean that the piece is gone.
        Assert.Null(store.getFurn(0, 0, 0));
        Assert.Contains(bed, store.furnitures);
        store.rotateObject(bed);
        Assert.Equal(1, bed.rotation);
        Assert.True(bed.IsRed);

        // Clearing the selection triggers the return. The bed goes back to rotation 0, not to
        // rotation 2, which was also red, and takes its cells again without a second entry in the
        // list.
        game.selected = null;
        Assert.False(bed.IsRed);
        Assert.Equal(0, bed.rotation);
        Assert.Equal(Furniture.Unselected, bed.Colour());
        Assert.Same(bed, store.getFurn(1, 0, 0));
        Assert.Single(store.furnitures, bed);
    }

    [Fact]
    public void A_returned_red_piece_is_never_registered_again()
    {
        var bed = Piece(2, 2, 2, [true, false, true, false], [true, true, false, false]);
        store.placeObject(bed, 0, 0, 0, 0);
        store.placeObject(Piece(1, 1, 1), 0, 1, 0, 0);
        var screen = new SceneObject("Controls").AddComponent<FurnitureScreen>();
        game.selected = bed;
        store.rotateObject(bed);
        screen.f = bed;
        // The piece is removed while red. Cells (0, 0) and (1, 0) belong to rotation 0, the last
        // that fitted, so finding them empty shows that the return to that rotation did not put
        // the piece back.
        screen.remove();
        Assert.DoesNotContain(bed, store.furnitures);
        Assert.Null(store.getFurn(0, 0, 0));
        Assert.Null(store.getFurn(1, 0, 0));
    }

    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(0.5f, 0)]
    [InlineData(-1.5f, -2)]
    public void A_drag_proposes_the_start_cell_plus_the_way_in_cells_halves_to_even(float cells, int column)
    {
        // The way is divided by the cell size of 2 and rounded with halves to even: 1.5 gives 2,
        // 0.5 gives 0 and -1.5 gives -2. The start cell holds the column in X and the row in Y,
        // but the result is row first.
        Assert.Equal((1, column), Furniture.DragCell(new Vector3(cells * 2f, 0, 0), 2f, new Vector2Int(0, 1)));
    }

    [Fact]
    public void A_tap_selects_the_piece_and_one_tagged_IgnoreClick_clears_the_selection()
    {
        var chair = Piece(1, 1, 1);
        var floor = Piece(1, 1, 1);
        // The tag turns a tap on this piece into a deselection, which also returns the chair to
        // its unselected colour.
        floor.Owner.Tag = Furniture.IgnoreClickTag;
        chair.Tap();
        Assert.Same(chair, game.selected);
        Assert.Equal(Furniture.Selected, chair.Colour());
        floor.Tap();
        Assert.Null(game.selected);
        Assert.Equal(Furniture.Unselected, chair.Colour());
    }

    [Fact]
    public void A_skin_outside_the_skins_chooses_the_first()
    {
        var sofa = Piece(1, 2);
        var second = new SceneObject("Blue", sofa.Owner).AddComponent<FurnitureSkin>();
        // The frame lets the skins settle before the index of the second one is read.
        world.Frames(1);
        Assert.Equal(1, second.i);
        sofa.skin = 1;
        Assert.True(second.isSelected());
        // With two skins the valid indexes are 0 and 1, so 5 falls back to 0 and the second skin
        // is hidden again.
        sofa.skin = 5;
        Assert.Equal(0, sofa.skin);
        Assert.False(second.Owner.ActiveSelf);
    }

    [Fact]
    public void The_sprite_switcher_moves_and_flips_the_first_shown_entry_only()
    {
        var controller = new SceneObject("Switcher").AddComponent<FurnitureRotationController>();
        var hidden = new SceneObject("Hidden", controller.Owner, active: false).AddComponent<SpriteRenderer>();
        // An entry whose object is inactive is passed over, so its offset of one along each axis
        // is not applied.
        controller.rotationObjects = [new RotationObject { renderer = hidden, posOffset = Vector3.One }];
        controller.Set();
        Assert.Equal(Vector3.Zero, hidden.Owner.LocalPosition);

        var shown = new SceneObject("Shown", controller.Owner).AddComponent<SpriteRenderer>();
        shown.flipY = true;
        controller.rotationObjects = [controller.rotationObjects[0], new RotationObject { renderer = shown, posOffset = Vector3.UnitX, flipY = Types.FlipType.FLIP_FALSE, flipX = Types.FlipType.FLIP_TRUE }];
        // Calling Set twice shows that the offset is added each time, giving X 2, while the flips
        // are set to fixed values: flipY goes from true to false and stays there, and flipX stays
        // true.
        controller.Set();
        controller.Set();
        Assert.Equal(new Vector3(2, 0, 0), shown.Owner.LocalPosition);
        Assert.Equal((true, false), (shown.flipX, shown.flipY));
    }
}
