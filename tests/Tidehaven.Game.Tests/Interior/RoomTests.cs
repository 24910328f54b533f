/*
 * Tests how the store maps cells to rooms, where rooms stand, how a room shows its wall or
 * placeholder, and how it furnishes itself at random. The constructor builds a two-item furniture
 * catalogue and a deck of 20 by 20 tiles around the origin, then makes that deck current so pieces
 * can be placed. AddRoom registers rooms in the store's dictionary by hand, and the tests ask the
 * store or the room about them. A room that is registered but inactive counts as absent for walls,
 * bounds and hasRoom.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>The room grid: which room holds a cell, the rooms' places and box, their walls, and random furnishing.</summary>
public sealed class RoomTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Items items;
    readonly MyShip store;
    readonly SceneObject templates = SceneObject.CreateDetached("Templates");

    public RoomTests()
    {
        prefs = world.AddSecurePrefs();
        items = new SceneObject("Items", world.Managers).AddComponent<Items>();
        // The two items sit on different layers, so a chair and a rug can share a cell. The
        // furnishing counts depend on that.
        foreach (var (name, layer) in new[] { ("Chair", 2), ("Rug", 1) })
        {
            var item = new SceneObject(name, items.Owner).AddComponent<ItemValues>();
            item.uniqueName = name;
            item.type = ItemType.FURNITURE;
            var piece = new SceneObject(name, templates).AddComponent<Furniture>();
            piece.layer = layer;
            item.objectReference = [piece.Owner];
            items.items.Add(item);
        }
        // The indexes are built once both items are in the list, and only then is the catalogue
        // marked as loaded.
        items.BuildIndexes();
        items.loaded = true;

        var root = new SceneObject("Interior");
        store = root.AddComponent<MyShip>();
        store.Enabled = false;
        var deck = new SceneObject("Deck0", root);
        var tiles = new SceneObject("Floor", deck).AddComponent<Tilemap>();
        // The tiles reach from -10 to 9 on both axes because the furnishing test uses a room on
        // negative rows.
        for (int i = -10; i < 10; i++)
            for (int j = -10; j < 10; j++) tiles.SetTile(new Vector3Int(j, i, 0), new Tile());
        store.floors = [new Floor { _tileMap = tiles, _objects = new SceneObject("Furniture", deck), floor = deck }];
        store.switchFloor(0);
        store.roomBase = new SceneObject("RoomBase", templates).AddComponent<Room>();
    }

    public void Dispose() => world.Dispose();

    Room AddRoom(int i, int j, int lines = 10, int cols = 10)
    {
        var room = new SceneObject($"Room{i}_{j}", store.Owner).AddComponent<Room>();
        (room.i, room.j, room.lines, room.cols) = (i, j, lines, cols);
        room.block = new SceneObject("Block", room.Owner, active: false);
        room.upWall = new SceneObject("UpWall", room.Owner);
        // The key is column first, the reverse of the (i, j) order of the parameters. With the two
        // swapped, lookups would find the wrong room.
        store.rooms[new Vector2Int(j, i)] = room;
        return room;
    }

    ItemValues Item(string name) => items.items.First(i => i.name == name);

    /// <summary>
    /// A negative index has 10 taken off before the division by 10, which drops the fraction: -1
    /// becomes -11 / 10 = -1, and -11 becomes -21 / 10 = -2. Others divide as they are, so 19 gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1, -1)]
    [InlineData(-10, 5, -2, 0)] // the shift and the division towards zero give -20 / 10
    [InlineData(0, 0, 0, 0)]
    [InlineData(19, 9, 1, 0)]
    [InlineData(3, -11, 0, -2)]
    public void A_cell_belongs_to_the_room_its_shifted_row_and_column_divide_into(int i, int j, int roomRow, int roomColumn)
    {
        var room = AddRoom(roomRow, roomColumn);
        // A second room five rooms away, so a lookup that returned just any room would fail.
        AddRoom(roomRow + 5, roomColumn + 5);
        Assert.Same(room, store.get(i, j));
    }

    [Fact]
    public void Rooms_stand_at_their_corners_and_the_box_holds_the_shown_ones()
    {
        store.blockSize = 2;
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), store.getBounds());
        AddRoom(0, 0);
        AddRoom(-1, 1);
        AddRoom(3, 3).Owner.SetActive(false);
        // Column 1 of 10 cells of size 2 starts at x 20, and row -1 at z -20. The centre adds half
        // a room, 10, to each.
        Assert.Equal(new Vector3(20, 0, -20), store.getRoomPos(-1, 1));
        Assert.Equal(new Vector3(30, 0, -10), store.getRoomCenter(-1, 1));
        // The rooms span x 0 to 20 with z 0 to 20, and x 20 to 40 with z -20 to 0. The hidden room
        // at (3, 3) would have stretched the box to 80.
        Assert.Equal(Bounds.FromMinMax(new Vector3(0, 0, -20), new Vector3(40, 0, 20)), store.getBounds());
        Assert.True(store.hasRoom(0, 0));
        Assert.False(store.hasRoom(3, 3));
        Assert.Null(store.getRoom(0, 1));
    }

    [Fact]
    public void A_room_hides_its_wall_under_a_shown_room_and_swaps_with_its_placeholder()
    {
        var room = AddRoom(0, 0);
        room.update(false, false, false, false, false);
        Assert.True(room.upWall!.ActiveSelf);
        // Row 1 lies above row 0, so this room covers the first one's upper wall at the next
        // update.
        var above = AddRoom(1, 0);
        room.update(false, false, false, false, false);
        Assert.False(room.upWall.ActiveSelf);

        above.build();
        // The placeholder moves out from under its room to the store's object, since a child of an
        // inactive object would not be shown.
        Assert.Same(store.Owner, above.block!.Parent);
        Assert.False(above.Owner.ActiveSelf);
        Assert.True(above.block.ActiveSelf);
        room.update(false, false, false, false, false);
        Assert.True(room.upWall.ActiveSelf);
        above.set(true);
        Assert.True(above.Owner.ActiveSelf && !above.block.ActiveSelf);
    }

    [Fact]
    public void A_weight_below_the_margin_never_places_anything()
    {
        var room = AddRoom(0, 0);
        // As the only entry it would win each draw by proportion alone, so an empty list shows
        // that the margin is applied. The draws are random, hence the repeats.
        room.placeObjectsInside = [new RoomPlaceInfo { itemName = "Chair", prob = 0.0005f }];
        for (int k = 0; k < 5; k++) room.placeObjects();
        Assert.Empty(store.furnitures);
    }

    [Fact]
    public void Furnishing_fills_the_free_cells_from_the_house_modes_table_with_owned_pieces()
    {
        // Two rows by three columns at room row -1 gives rows -2 and -1 and columns 0 to 2: six
        // cells.
        var room = AddRoom(-1, 0, lines: 2, cols: 3);
        // A weight far above the rest takes every draw short of the very top one.
        room.placeObjectsInside = [new RoomPlaceInfo { itemName = "Chair", prob = 1e6f }, new RoomPlaceInfo { itemName = "Rug", prob = 0 }];
        room.placeObjectsOutiside = [new RoomPlaceInfo { itemName = "Nothing", prob = 1 }, new RoomPlaceInfo { itemName = "Rug", prob = 1e6f }];
        var held = MyShip.NewPiece(Item("Chair"))!;
        store.PlaceOwned(held, -2, 1, 0);

        room.placeObjects();
        // The held cell passes its draw on: what is left of it is below every later weight, so the rug takes it.
        Assert.Equal(new[] { (-2, 0), (-2, 1), (-2, 2), (-1, 0), (-1, 1), (-1, 2) },
            store.furnitures.Where(f => f.ItemName == "Chair").Select(f => (f.i, f.j)).OrderBy(c => c));
        Assert.Equal((-2, 1), store.furnitures.Single(f => f.ItemName == "Rug") is var rug ? (rug.i, rug.j) : default);
        // Five drawn chairs and the one placed by hand each add to globalCount, while count stays
        // 0.
        Assert.Equal((6, 0), (Item("Chair").globalCount, Item("Chair").count));

        // Setting the mode stores it in the preferences as 2 and makes the room draw from its
        // other table.
        store.mode = MyShip.MyShipMode.Outside;
        Assert.Equal(2, prefs.getInt(MyShip.HouseModeKey));
        room.placeObjects();
        // One rug came from the first pass, and the second fills the five cells without one. With
        // the six chairs that makes 12 pieces.
        Assert.Equal(6, store.furnitures.Count(f => f.ItemName == "Rug"));
        Assert.Equal(12, store.furnitures.Count);

        room.Owner.SetActive(false);
        room.placeObjects();
        Assert.Equal(12, store.furnitures.Count);
    }
}
