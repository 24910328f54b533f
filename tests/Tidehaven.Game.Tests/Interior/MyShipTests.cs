/*
 * Exercises the furniture grid store on an interior of two tiled decks, one of 4 by 4 cells and
 * one of 2 by 2. Tests make pieces with Piece, put them in through the store's placing and moving
 * methods, and read the result back from getFurn, the furnitures list and the decks' own maps.
 * Most of them call switchFloor first, because placing by world point, removing and previewing
 * work on the current deck. Rows are i and run along world z; columns are j and run along x.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>The furniture grid store: cell keys, rounding, the occupancy and deck tests, moves, decks and the preview.</summary>
public sealed class MyShipTests : IDisposable
{
    readonly GameWorld world = new();
    readonly MyShip store;

    public MyShipTests()
    {
        var root = new SceneObject("Interior");
        store = root.AddComponent<MyShip>();
        // The component is switched off, and the tests call its methods directly.
        store.Enabled = false;
        store.floors = [Deck(root, 0, 4, 4), Deck(root, 1, 2, 2)];
        // The preview takes its cell markers from this hidden object. It needs a SpriteRenderer
        // because the markers are coloured red or green through theirs.
        store.blockBase = new SceneObject("Marker", root, active: false);
        store.blockBase.AddComponent<SpriteRenderer>();
    }

    static Floor Deck(SceneObject root, int k, int rows, int cols)
    {
        var deck = new SceneObject("Deck" + k, root);
        var tiles = new SceneObject("Floor", deck).AddComponent<Tilemap>();
        var tile = new Tile();
        // Rows run over i and columns over j, but a tile position takes the column first, so cell
        // (i, j) is set at (j, i, 0).
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++) tiles.SetTile(new Vector3Int(j, i, 0), tile);
        return new Floor { _tileMap = tiles, _objects = new SceneObject("Furniture", deck), floor = deck };
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each mask becomes one rotation, a flat list of the cells the piece fills. With no masks the
    /// rotations are empty and the piece holds its full lines by cols rectangle.
    /// </summary>
    static Furniture Piece(int lines = 1, int cols = 1, int layer = 0, params bool[][] masks)
    {
        var f = new SceneObject("Chair").AddComponent<Furniture>();
        f.lines = lines;
        f.cols = cols;
        f.layer = layer;
        f.rotations = masks.Select(m => new FurnitureRotation { blocks = m }).ToArray();
        return f;
    }

    [Fact]
    public void The_cell_key_hashes_as_the_row_or_the_column_shifted_sixteen_bits()
    {
        // The first number is shifted up sixteen bits and combined with the second: 1 becomes
        // 65536, and with 2 gives 65538. A negative second number sets the upper bits as well, so
        // (0, -1) gives -1.
        Assert.Equal(65538, new Vector2Int(1, 2).GetHashCode());
        Assert.Equal(-1, new Vector2Int(0, -1).GetHashCode());
        Assert.NotEqual(new Vector2Int(1, 2), new Vector2Int(2, 1));
        Assert.Equal(new Vector2Int(3, 1), new Vector2Int(1, 2) + new Vector2Int(2, -1));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-1.5f, -2)]
    [InlineData(0.49f, 0)]
    public void World_points_round_to_cells_with_halves_to_the_even_neighbour(float cells, int expected)
    {
        // A cell size other than 1 shows that the size is divided out: 2.5 cells lie at world 5,
        // and 5 / 2 rounds to the even 2, whereas 3.5 rounds to 4.
        store.blockSize = 2f;
        store.worldToTile(new Vector3(cells * 2f, 0, cells * 2f), out int i, out int j);
        Assert.Equal((expected, expected), (i, j));
        // Row 1, column 3 at size 2 gives x 6 and z 2. The centre lies half a cell further on both
        // axes, at 7 and 3.
        Assert.Equal(new Vector3(6, 0, 2), store.tileToWorld(1, 3));
        Assert.Equal(new Vector3(7, 0, 3), store.tileToWorldCenter(1, 3));
    }

    [Fact]
    public void Before_any_deck_is_chosen_the_current_deck_is_0_and_its_maps_become_current()
    {
        // ChosenFloor has to be read first: getCurrentFloor turns the unset -1 into deck 0 and
        // sets the current maps as a side effect.
        Assert.Equal(-1, store.ChosenFloor());
        Assert.Equal(0, store.getCurrentFloor());
        Assert.Same(store.floors[0].floorMap, store.currentFloorMap);
        store.switchFloor(1);
        Assert.Equal(1, store.getCurrentFloor());
        Assert.False(store.floors[0].floor!.ActiveSelf);
        Assert.Same(store.floors[1]._tileMap, store.tileMap);
    }

    [Fact]
    public void A_drop_on_a_cell_held_on_its_layer_places_nothing_and_on_another_layers_piece_places_it()
    {
        store.switchFloor(0);
        // One row by two columns placed at (1, 1) covers (1, 1) and (1, 2), so the second cell is
        // held although the piece was not placed there by name.
        var table = Piece(1, 2);
        store.placeObject(table, 1, 1, 0, 0);
        Assert.Same(table, store.getFurn(1, 2, 0));

        var chair = Piece();
        Assert.False(store.canPlace(chair, new Vector3(2, 0, 1)));
        // place repeats the check itself and reports nothing back, so a caller learns of a refusal
        // only from the list or the maps.
        store.place(chair, new Vector3(2, 0, 1));
        Assert.DoesNotContain(chair, store.furnitures);

        var rug = Piece(layer: 1);
        // World (2, 0, 1) is row 1, column 2, which the table holds on layer 0. The rug is on
        // layer 1, and occupancy is counted per layer.
        Assert.True(store.readyToPlaceFurn(rug, new Vector3(2, 0, 1)) && store.canPlace(rug, new Vector3(2, 0, 1)));
        store.place(rug, new Vector3(2, 0, 1));
        Assert.Same(rug, store.getFurn(1, 2, 1));
        Assert.Equal(0, rug.floor);
        Assert.Equal(new Vector3(2, 0, 1), rug.getPos());
    }

    [Fact]
    public void A_refused_move_registers_the_piece_again_where_it_was()
    {
        store.switchFloor(0);
        var a = Piece();
        var b = Piece();
        store.placeObject(a, 0, 0, 0, 0);
        store.placeObject(b, 0, 1, 0, 0);
        Assert.False(store.moveObject(a, 0, 1));
        Assert.Same(a, store.getFurn(0, 0, 0));
        Assert.Equal((0, 0), (a.i, a.j));
        // The move takes the piece out and then registers it again, even when refused, so a ends
        // up behind b in the list. Code that relies on list order must allow for that.
        Assert.Equal(new[] { b, a }, store.furnitures);
        Assert.True(store.moveObject(a, 2, 2));
        Assert.Null(store.getFurn(0, 0, 0));
        Assert.Same(a, store.getFurn(2, 2, 0));
    }

    [Fact]
    public void Remove_on_a_deck_that_is_not_current_leaves_its_maps_and_drops_the_piece_from_the_list()
    {
        store.switchFloor(1);
        var lamp = Piece();
        store.placeObject(lamp, 0, 0, 0, 1);
        store.switchFloor(0);
        // remove clears cells in the current deck's maps only. With deck 0 current, the lamp
        // leaves the list while deck 1 still holds it at (0, 0), so a caller that wants the cell
        // freed switches to the piece's deck first.
        store.remove(lamp);
        Assert.DoesNotContain(lamp, store.furnitures);
        Assert.Same(lamp, store.floors[1].floorMap[0][new Vector2Int(0, 0)]);
    }

    [Fact]
    public void A_deck_outside_the_interior_is_logged_and_ignored()
    {
        store.switchFloor(0);
        store.switchFloor(5);
        var lamp = Piece();
        store.placeObject(lamp, 0, 0, 0, 2);
        store.add(lamp, -1);
        Assert.Equal(0, store.getCurrentFloor());
        Assert.Empty(store.furnitures);
        // Decks 0 and 1 exist, so 5, 2 and -1 are each outside: one logged error per call, and no
        // exception.
        Assert.Equal(3, world.Log.Errors.Count(e => e.Contains("deck")));
    }

    [Fact]
    public void The_preview_of_a_two_by_two_mask_shows_three_markers_and_colours_all_four()
    {
        store.switchFloor(0);
        store.placeObject(Piece(), 1, 1, 0, 0);
        // The mask leaves out index 1. Index 3 is cell (1, 1), which the piece placed above
        // already holds.
        var sofa = Piece(2, 2, 0, [true, false, true, true]);
        store.showBlocks(sofa, new Vector3(0, 0, 0));
        Assert.Equal(4, store.blocks.Count);
        // All four cells get a marker, but the one at index 1 is hidden. It is still coloured,
        // green because its cell is free.
        Assert.Equal(3, store.blocks.Count(b => b.ActiveSelf));
        Assert.Equal(MyShip.Red, store.blocks[3].GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(MyShip.Green, store.blocks[1].GetComponent<SpriteRenderer>()!.color);
        // The flag is true despite the red marker: an occupied cell does not clear it, and
        // canPlace is the test that looks at occupancy.
        Assert.True(sofa.readyToPlace);

        var placed = Piece(2, 2, 0, [true, false, true, true]);
        // Hands the markers over to the given object: the store's list empties, and the four hang
        // hidden under the piece's placeBlocks.
        store.storeBlocks(placed.Owner);
        Assert.Empty(store.blocks);
        Assert.Equal(MyShip.PlaceBlocksName, placed.placeBlocks!.Name);
        Assert.False(placed.placeBlocks.ActiveSelf);
        Assert.Equal(4, placed.placeBlocks.ChildCount);
    }

    [Fact]
    public void A_piece_without_masks_holds_its_whole_rectangle_in_the_maps_the_tests_and_the_preview()
    {
        store.switchFloor(0);
        var bed = Piece(2, 2);
        store.placeObject(bed, 0, 0, 0, 0);
        Assert.Equal(4, store.currentFloorMap[0].Count);
        Assert.False(store.validObject(Piece(), 1, 1, 0));
        // The deck's rows and columns run from 0 to 3, so a 2 by 2 piece at (3, 3) would need row
        // and column 4.
        Assert.False(store.readyToPlaceFurn(Piece(2, 2), new Vector3(3, 0, 3)));
        store.showBlocks(Piece(2, 2), Vector3.Zero);
        Assert.Equal(4, store.blocks.Count(b => b.ActiveSelf));
        store.remove(bed);
        Assert.Empty(store.currentFloorMap[0]);
    }

    [Fact]
    public void A_drop_in_the_tutorial_raises_the_put_furniture_flag_even_when_it_places_nothing()
    {
        var global = world.AddGlobal();
        store.switchFloor(0);
        store.place(Piece(), new Vector3(0, 0, 0));
        Assert.False(global.putMobileTrigger);
        world.Cinematics.isOnCinematic = true;
        world.Cinematics.cinematic = new SceneObject("Tutorial").AddComponent<Tidehaven.Game.Story.Cinematic>();
        // The first drop already holds (0, 0), so this one places nothing. The flag follows the
        // attempt, not its success.
        store.place(Piece(), new Vector3(0, 0, 0));
        Assert.True(global.putMobileTrigger);
    }
}
