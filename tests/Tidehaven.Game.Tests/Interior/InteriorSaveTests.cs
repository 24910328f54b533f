/*
 * Checks how MyShip writes its furniture to SecurePrefs and builds it again, for the boat (no key
 * prefix) and for the house (prefix "House"). The constructor sets up a four-piece catalogue and
 * an empty boat list. Tests then own units, build a store, load it, drop pieces and save. A
 * restart is played by destroying the store, running a frame and loading a new one from the same
 * prefs. Most tests call the load themselves on a disabled store; those about the first house and
 * edit mode enable it and let frames run it. Item counts live in the shared catalogue, so they
 * outlast a store.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>Interiors kept across runs: the keys and their order, the bounded reads, the owned units, the first house.</summary>
public sealed class InteriorSaveTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Items items;
    readonly Ships ships;
    /// <summary>
    /// Receives the saved keys in place of the normal prefs while editAuxData is on. Entries are
    /// only added after a Clear, so enumerating it gives the order in which they were written.
    /// </summary>
    readonly Dictionary<string, object> aux = new(StringComparer.Ordinal);
    readonly SceneObject templates = SceneObject.CreateDetached("Templates");

    public InteriorSaveTests()
    {
        prefs = world.AddSecurePrefs();
        world.AddGlobal();
        items = new SceneObject("Items", world.Managers).AddComponent<Items>();
        // Each tuple is name, lines (rows), cols and layer: the bed takes two rows of one column,
        // the table one row of two columns.
        foreach (var (name, lines, cols, layer) in new[] { ("Chair", 1, 1, 1), ("Bed", 2, 1, 1), ("Floor", 1, 1, 0), ("Table", 1, 2, 1) })
        {
            var item = new SceneObject(name, items.Owner).AddComponent<ItemValues>();
            item.uniqueName = name;
            item.type = ItemType.FURNITURE;
            var piece = new SceneObject(name, templates).AddComponent<Furniture>();
            piece.lines = lines;
            piece.cols = cols;
            piece.layer = layer;
            // Two rotations make 0 and 1 the valid indexes, so a rotated bed can be saved and a
            // stored rotation of 9 is out of range.
            piece.rotations = [new FurnitureRotation(), new FurnitureRotation()];
            item.objectReference = [piece.Owner];
            items.items.Add(item);
        }
        items.BuildIndexes();
        items.loaded = true;
        var catalogue = new SceneObject("Ships", world.Managers);
        ships = catalogue.AddComponent<Ships>();
        ships.currentShip = new SceneObject("BoatInterior", catalogue);
        ships.loaded = true;
    }

    public void Dispose() => world.Dispose();

    ItemValues Item(string name) => items.items.First(i => i.name == name);

    /// <summary>
    /// Raises both counts: globalCount is what the player owns, count is what is still left to
    /// place. Owning 3 chairs and placing 2 gives (3, 1).
    /// </summary>
    void Own(string name, int n) => Item(name).addGlobal(n, false);

    /// <summary>
    /// Lays tiles on rows -3 to rows - 1 and columns 0 to cols - 1, so 6 by 6 gives 9 rows of 6
    /// tiles. SetTile takes the column as x and the row as y, the reverse of the (i, j) order used
    /// for pieces.
    /// </summary>
    static Floor Deck(SceneObject root, int k, int rows, int cols)
    {
        var deck = new SceneObject("Deck" + k, root);
        var tiles = new SceneObject("Floor", deck).AddComponent<Tilemap>();
        var tile = new Tile();
        for (int i = -3; i < rows; i++)
            for (int j = 0; j < cols; j++) tiles.SetTile(new Vector3Int(j, i, 0), tile);
        return new Floor { _tileMap = tiles, _objects = new SceneObject("Furniture", deck), floor = deck };
    }

    /// <summary>A store that is not started: the tests drive its load themselves.</summary>
    MyShip Store(string uid = "", int decks = 2)
    {
        var root = new SceneObject("Interior" + uid);
        var store = root.AddComponent<MyShip>();
        // Switched off before any frame runs, so the store cannot load on its own. Tests that want
        // the real start set Enabled back to true and run frames.
        store.Enabled = false;
        store.forceUID = uid;
        store.floors = Enumerable.Range(0, decks).Select(k => Deck(root, k, 6, 6)).ToArray();
        store.blockBase = new SceneObject("Marker", root, active: false);
        store.blockBase.AddComponent<SpriteRenderer>();
        return store;
    }

    /// <summary>
    /// The flag is set by hand because LoadPieces is called directly here, and save writes nothing
    /// for a store that is not marked as loaded.
    /// </summary>
    static MyShip Loaded(MyShip store)
    {
        store.LoadPieces();
        store.loaded = true;
        return store;
    }

    /// <summary>
    /// Places a new piece with its corner on row i, column j of the given deck, which becomes the
    /// current one. A unit must be owned beforehand, as placing uses one up; the assert stops a
    /// refused placement from passing unnoticed.
    /// </summary>
    Furniture Drop(MyShip store, string name, int i, int j, int deck = 0)
    {
        store.switchFloor(deck);
        var piece = MyShip.NewPiece(Item(name))!;
        store.place(piece, store.tileToWorld(i, j));
        Assert.Contains(piece, store.furnitures);
        return piece;
    }

    /// <summary>
    /// Sends one save into aux and returns its keys in writing order. The values stay in aux until
    /// the next call clears it, and the prefs are back on their normal data afterwards.
    /// </summary>
    List<string> SavedKeys(MyShip store)
    {
        aux.Clear();
        prefs.editAuxData(aux);
        store.save();
        prefs.editNormalData();
        return aux.Keys.ToList();
    }

    [Fact]
    public void A_boat_interior_saves_its_keys_in_order_without_a_prefix()
    {
        Own("Chair", 2);
        var store = Loaded(Store());
        var first = Drop(store, "Chair", 1, 2, deck: 1);
        store.blocks.Add(new SceneObject("M0"));
        store.blocks.Add(new SceneObject("M1"));
        // Moves the store's two loose markers onto the piece, where they become the children of
        // placeBlocks and are saved with it.
        store.storeBlocks(first.Owner);
        first.placeBlocks!.GetChild(1).LocalPosition = new Vector3(1.5f, 0, 2.5f);
        var second = Drop(store, "Chair", 3, 3);
        // Only the second piece asks for its position, so only index 1 gets the PosX to RotW keys
        // below.
        second.savePosition = true;

        // Pieces are numbered in the order they were placed, not by deck: the chair on deck 1 came
        // first and is entry 0.
        Assert.Equal(
        [
            "Furnitures",
            "FurnitureFl0", "FurnitureI0", "FurnitureJ0", "FurnitureR0", "FurnitureName0", "Furniture0_blockCount",
            "Furniture0_block0_PosX", "Furniture0_block0_PosY", "Furniture0_block0_PosZ",
            "Furniture0_block1_PosX", "Furniture0_block1_PosY", "Furniture0_block1_PosZ",
            "FurnitureFl1", "FurnitureI1", "FurnitureJ1", "FurnitureR1", "FurnitureName1", "Furniture1_blockCount",
            "PosX1", "PosY1", "PosZ1", "RotX1", "RotY1", "RotZ1", "RotW1",
        ], SavedKeys(store));
        Assert.Equal(1, aux["FurnitureFl0"]);
        Assert.Equal("Chair", aux["FurnitureName0"]);
        // Marker coordinates are saved as text with a decimal comma, so 1.5 becomes "1,5". PosY
        // holds the number 90 although the marker's local height is 0.
        Assert.Equal("1,5", aux["Furniture0_block1_PosX"]);
        Assert.Equal(90f, aux["Furniture0_block1_PosY"]);
    }

    [Fact]
    public void An_empty_store_saves_a_count_of_zero_and_nothing_else()
    {
        Assert.Equal(["HouseFurnitures"], SavedKeys(Loaded(Store("House"))));
        Assert.Equal(0, aux["HouseFurnitures"]);
        // A store that has not loaded writes no key at all, not even the count, so an early save
        // cannot replace stored pieces with zero.
        Assert.Empty(SavedKeys(Store("House")));
    }

    [Fact]
    public void Keys_saved_loaded_and_saved_again_are_equal()
    {
        Own("Chair", 3);
        Own("Bed", 1);
        // Set on the template, so every chair made from it, including those made by the later
        // load, saves its position and rotation.
        Item("Chair").objectReference[0].GetComponent<Furniture>()!.savePosition = true;
        var store = Loaded(Store());
        Drop(store, "Chair", 0, 0);
        var bed = Drop(store, "Bed", 2, 3, deck: 1);
        store.rotateObject(bed);
        Drop(store, "Chair", 4, 5, deck: 1).setRot(Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));
        store.storeBlocks(store.furnitures[0].Owner);
        SavedKeys(store);
        // A copy is needed because SavedKeys clears aux before the second save.
        var first = new Dictionary<string, object>(aux);
        // Points the prefs at the first save, so the new store below loads from aux. They must
        // return to normal only after that load.
        prefs.editAuxData(aux);
        EngineObject.Destroy(store.Owner);
        world.Frames(1);

        var again = Loaded(Store());
        Assert.Equal(3, again.furnitures.Count);
        prefs.editNormalData();
        var second = SavedKeys(again).ToDictionary(k => k, k => aux[k]);
        // Compared as a sequence of key=value texts, so a changed order fails as well as a changed
        // value.
        Assert.Equal(first.Select(kv => kv.Key + "=" + kv.Value), second.Select(kv => kv.Key + "=" + kv.Value));
        Assert.Equal(1, again.furnitures[1].rotation);
        Assert.Equal(1, again.furnitures[1].floor);
    }

    [Fact]
    public void The_owned_count_holds_over_place_return_restart_and_rebuilds()
    {
        Own("Chair", 3);
        var chair = Item("Chair");
        var store = Loaded(Store());
        var a = Drop(store, "Chair", 0, 0);
        Drop(store, "Chair", 1, 1);
        Assert.Equal((3, 1), (chair.globalCount, chair.count));
        a.backToInventory();
        Assert.Equal((3, 2), (chair.globalCount, chair.count));
        store.save();

        // Each round destroys the store, which gives the placed unit back (3, 3), and loads it
        // again, which takes it (3, 2). Three rounds show that no unit is gained or lost as
        // rebuilds add up.
        for (int rebuild = 0; rebuild < 3; rebuild++)
        {
            EngineObject.Destroy(store.Owner);
            world.Frames(1);
            Assert.Equal((3, 3), (chair.globalCount, chair.count));
            store = Loaded(Store());
            Assert.Single(store.furnitures);
            Assert.Equal((3, 2), (chair.globalCount, chair.count));
        }
    }

    [Fact]
    public void A_piece_that_add_finds_on_its_cells_goes_back_to_the_inventory()
    {
        Own("Chair", 2);
        var store = Loaded(Store());
        var first = Drop(store, "Chair", 2, 2);
        var second = MyShip.NewPiece(Item("Chair"))!;
        // setObject and add bypass place, so the second chair's unit is taken by hand. The count
        // goes 2, 1 after the drop, 0 here, and back to 1 when add returns the first chair.
        Item("Chair").remove();
        store.setObject(second, 2, 2, 0);
        store.add(second, 0);
        world.Frames(1);
        Assert.False(first.Exists());
        Assert.Equal([second], store.furnitures);
        Assert.Equal((2, 1), (Item("Chair").globalCount, Item("Chair").count));
    }

    /// <summary>
    /// Writes one boat entry straight into the prefs, so a test can store values that save itself
    /// would not produce. The total under "Furnitures" has to be set separately.
    /// </summary>
    void Entry(int n, string name, int i, int j, int r = 0, int fl = 0, int markers = 0)
    {
        prefs.set("Furniture" + "Name" + n, name);
        prefs.set("FurnitureI" + n, i);
        prefs.set("FurnitureJ" + n, j);
        prefs.set("FurnitureR" + n, r);
        prefs.set("FurnitureFl" + n, fl);
        prefs.set("Furniture" + n + "_blockCount", markers);
    }

    /// <summary>
    /// Entry 0 is valid and its chair is owned, so the empty result comes from the count alone.
    /// </summary>
    [Fact]
    public void A_negative_count_loads_no_pieces()
    {
        Own("Chair", 1);
        prefs.set("Furnitures", -4);
        Entry(0, "Chair", 0, 0);
        Assert.Empty(Loaded(Store()).furnitures);
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("'Furnitures' (-4) is outside 0 to"));
    }

    [Fact]
    public void Damaged_entries_are_held_to_their_ranges_and_the_rest_loads()
    {
        Own("Chair", 3);
        Own("Bed", 1);
        prefs.set("Furnitures", 6);
        Entry(0, "Chair", 0, 0, markers: 50);       // more markers than cells: none kept
        Entry(1, "Sofa", 1, 1);                     // unknown: skipped
        Entry(2, "Chair", 2, 2, fl: 7);             // no such deck, fits deck 0: placed there
        Entry(3, "Chair", 0, 0, fl: -1);            // no such deck, deck 0 taken there: stays in the inventory
        Entry(4, "Bed", 4, 4, r: 9);                // no such rotation: rotation 0
        Entry(5, "Bed", 3, 3);                      // no unplaced unit left: not placed
        var store = Loaded(Store());

        // Entries 0, 2 and 4 survive. Two of the three chairs are placed, leaving (3, 1), and the
        // only bed is used by entry 4, so entry 5 finds none.
        Assert.Equal([(0, 0, 0), (2, 2, 0), (4, 4, 0)], store.furnitures.Select(f => (f.i, f.j, f.floor)));
        // The chair itself is kept; only its marker list is dropped, because 50 markers cannot
        // belong to a one-cell piece.
        Assert.Equal(0, store.furnitures[0].placeBlocks!.ChildCount);
        Assert.Equal(0, store.furnitures[2].rotation);
        Assert.Equal((3, 1), (Item("Chair").globalCount, Item("Chair").count));
        Assert.Equal((1, 0), (Item("Bed").globalCount, Item("Bed").count));
        foreach (var why in new[] { "more than its 1 cells", "placed on deck 0", "does not fit deck 0", "'FurnitureR4' (9)", "no unplaced unit left" })
            Assert.Contains(world.Log.Lines, l => l.Text.Contains(why));
    }

    /// <summary>
    /// The controller carries the floor, bed and table templates of the starting layout, so it has
    /// to exist before a first house starts.
    /// </summary>
    HouseController House(MyShip store)
    {
        var controller = new SceneObject("HouseController").AddComponent<HouseController>();
        controller.currentInstantiatedHouse = store;
        controller.floorFurniture = Item("Floor").objectReference[0].GetComponent<Furniture>();
        controller.bedFurniture = Item("Bed").objectReference[0].GetComponent<Furniture>();
        controller.tableFurniture = Item("Table").objectReference[0].GetComponent<Furniture>();
        return controller;
    }

    /// <summary>
    /// Lets the store run its own start, unlike Loaded. isFirstHouse is set before enabling, and
    /// the three frames give the load time to finish.
    /// </summary>
    MyShip StartedHouse()
    {
        var store = Store("House", decks: 1);
        store.isFirstHouse = true;
        store.Enabled = true;
        world.Frames(3);
        Assert.True(store.loaded);
        return store;
    }

    [Fact]
    public void The_first_house_gets_its_starting_layout_once_and_its_pieces_become_owned_units_but_no_boat()
    {
        var boat = new SceneObject("Sloop", ships.Owner).AddComponent<ShipSettings>();
        // A starting boat would normally be a candidate to be given; hasShip must still be false
        // after the house has started.
        boat.startWith = true;
        ships.ships.Add(boat);
        var placeholder = Store("House");
        House(placeholder);
        EngineObject.Destroy(placeholder.Owner);
        var house = StartedHouse();
        HouseController.instance!.currentInstantiatedHouse = house;

        Assert.Equal(24, house.furnitures.Count);
        Assert.Equal((21, 2, 1), (house.furnitures.Count(f => f.ItemName == "Floor"), house.furnitures.Count(f => f.ItemName == "Bed"), house.furnitures.Count(f => f.ItemName == "Table")));
        Assert.Equal([(1, 4), (1, 0)], house.furnitures.Where(f => f.ItemName == "Bed").Select(f => (f.i, f.j)));
        // Nothing was owned beforehand, so the layout's two beds raise the owned count to 2 and,
        // being placed, leave 0 over.
        Assert.Equal((2, 0), (Item("Bed").globalCount, Item("Bed").count));
        Assert.False(boat.hasShip);
        // This flag keeps the layout from being given twice: the second start below also has
        // isFirstHouse set, yet ends with 24 pieces, not 48.
        Assert.Equal(1, prefs.getInt("Housefirst_furnitures_intance=", 0));
        house.save();
        EngineObject.Destroy(house.Owner);
        world.Frames(1);
        Assert.Equal((2, 2), (Item("Bed").globalCount, Item("Bed").count));

        var next = StartedHouse();
        Assert.Equal(24, next.furnitures.Count);
        Assert.Equal((21, 2, 0), (Item("Floor").globalCount, Item("Bed").globalCount, Item("Bed").count));
    }

    [Fact]
    public void A_house_saves_its_pieces_as_they_stand_at_the_origin_without_moving_there()
    {
        Own("Chair", 1);
        Item("Chair").objectReference[0].GetComponent<Furniture>()!.savePosition = true;
        var store = Loaded(Store("House"));
        var controller = House(store);
        int worldLayer = LayerMask.NameToLayer(HouseController.WorldLayerName);
        store.Owner.Layer = worldLayer;
        controller.SetEditMode();
        var chair = Drop(store, "Chair", 2, 3);
        var atOrigin = chair.getPos();
        controller.ResetHouse();
        // The saved position must not include this offset, so it is expected to equal the one read
        // while the house stood at the origin.
        store.Owner.Position = new Vector3(40, 0, 3);
        store.save();
        // The house stays where the player sees it, on the world's layer, and the focus stays on the boat.
        Assert.False(controller.inEditMode);
        Assert.Equal((new Vector3(40, 0, 3), worldLayer), (store.Owner.Position, store.Owner.Layer));
        Assert.Equal((atOrigin.X, atOrigin.Z), (prefs.getFloat("HousePosX0"), prefs.getFloat("HousePosZ0")));

        // Saving while in edit mode must give the same position and, even two frames later, must
        // not have ended the mode.
        controller.SetEditMode();
        store.save();
        world.Frames(2);
        Assert.True(controller.inEditMode);
        Assert.Same(store, MyShip.Focused());
        Assert.Equal(atOrigin.X, prefs.getFloat("HousePosX0"));
    }

    [Fact]
    public void Pieces_loaded_while_the_house_stands_in_the_world_stand_in_it()
    {
        Own("Chair", 1);
        var store = Loaded(Store("House"));
        Drop(store, "Chair", 2, 3);
        store.save();
        EngineObject.Destroy(store.Owner);
        world.Frames(1);

        // The view switch may take the house out of edit mode before its entries are placed.
        var again = Store("House");
        again.Owner.Position = new Vector3(40, 0, 3);
        Loaded(again);
        // Column 3 adds to x and row 2 adds to z: 40 + 3 = 43 and 3 + 2 = 5.
        Assert.Equal(new Vector3(43, 0, 5), again.furnitures.Single().getPos());
    }

    [Fact]
    public void A_house_loads_in_edit_mode_and_leaves_it_only_when_it_was_not_being_edited()
    {
        var store = Store("House", decks: 1);
        var controller = House(store);
        store.Enabled = true;
        world.Frames(1);
        // Loading puts the house into edit mode by itself; once the pieces are in, the mode that
        // held before is restored.
        Assert.True(controller.inEditMode);
        world.Frames(3);
        Assert.True(store.loaded);
        Assert.False(controller.inEditMode);

        var edited = Store("House", decks: 1);
        controller.currentInstantiatedHouse = edited;
        // Entered before the store starts, so the load finds the mode already on and must leave it
        // on.
        controller.SetEditMode();
        edited.Enabled = true;
        world.Frames(4);
        Assert.True(edited.loaded);
        Assert.True(controller.inEditMode);
    }

    [Theory]
    [InlineData(null, MyShip.MyShipMode.Inside)]
    [InlineData(2, MyShip.MyShipMode.Outside)]
    [InlineData(7, MyShip.MyShipMode.Outside)]
    public void The_house_mode_reads_inside_when_missing(int? stored, MyShip.MyShipMode expected)
    {
        // Written before the store is made. With no value the house reads Inside, while both 2 and
        // 7 read Outside.
        if (stored is { } v) prefs.set(MyShip.HouseModeKey, v);
        Assert.Equal(expected, Store("House").mode);
    }
}
