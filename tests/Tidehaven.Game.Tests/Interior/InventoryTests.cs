/*
 * Checks the path of a piece of furniture from catalogue to card to interior, and the lists that
 * hold the cards. InventoryFixture supplies a 6 by 6 boat interior, a camera at 90 pixels per
 * unit, the drag layer, the panel and the catalogue. Drag tests own units, grab a card, move it to
 * a screen point and release it, then check the piece, counts, markers, drag picture and panel
 * state. List tests fill cards through ItemsListView or ItemGenerator and compare which remain.
 * Destroyed objects and delayed updates need frames, so several checks follow a Frame call.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>The furniture inventory: the cards, the drag into the interior, the list's filters and the generators' lists.</summary>
public sealed class InventoryTests : IDisposable
{
    readonly InventoryFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Adds to both the owned and the unplaced count. Calling remove on the item afterwards lowers
    /// only the unplaced one, which is how tests get a piece that is owned but fully placed.
    /// </summary>
    ItemValues Own(string name, int n)
    {
        var item = f.Item(name);
        item.addGlobal(n, false);
        return item;
    }

    // The card sits at the screen's middle, over world (0, 0); the pointer grabs its picture there.
    DragDropItem Grab(string name)
    {
        var card = f.Card<DragDropItem>(name);
        // The drag may be refused, for example with no unit left; the card is returned all the
        // same, so callers check isDrag.
        card.BeginDrag(f.ScreenOf(0, 0));
        return card;
    }

    [Fact]
    public void The_last_unit_dropped_on_free_cells_is_placed_with_its_markers_and_its_card_goes_at_the_next_refresh()
    {
        var chair = Own("WoodChair", 1);
        var card = Grab("WoodChair");
        Assert.True(card.isDrag);
        // The panel slides away for the length of a drag and has to be back on "show" however the
        // drag ends.
        Assert.Equal("hide", f.PanelAnimator.GetCurrentStateName());
        // The picture's middle over cell (2, 3)'s middle.
        card.Drag(f.ScreenOf(3.5f, 2.5f));
        Assert.True(card.lastReady);
        Assert.Equal(DragDropItem.Free, card.dragImage!.color);
        // lastCell holds the column as x and the row as y, so row 2, column 3 reads (3, 2).
        Assert.Equal(new Vector2Int(3, 2), card.lastCell);
        card.EndDrag();

        // Row 2, column 3, and layer 2, which the fixture gives to its pieces.
        var placed = f.boat.getFurn(2, 3, 2);
        Assert.NotNull(placed);
        Assert.Equal("WoodChair", placed!.ItemName);
        Assert.NotNull(placed.placeBlocks);
        // The preview's markers now belong to the placed piece, so the interior's own list must be
        // empty.
        Assert.Empty(f.boat.blocks);
        // The unit is placed but still owned: none left to place, one in total.
        Assert.Equal((0, 1), (chair.count, chair.globalCount));
        Assert.Equal(0, f.DragImages);
        Assert.Equal("show", f.PanelAnimator.GetCurrentStateName());
        // The card of a used-up piece is not removed by the drop itself but by the refresh in the
        // following frame.
        f.world.Frame();
        Assert.False(card.Owner.Exists());
    }

    [Theory]
    [InlineData(3.5f, 2.5f)]
    [InlineData(9.5f, 9.5f)]
    public void A_drop_where_the_preview_was_red_leaves_the_interior_as_it_was_and_destroys_the_picture(float x, float z)
    {
        var held = MyShip.NewPiece(Own("Table3", 1))!;
        // The table covers columns 2 to 4 and rows 1 to 3, so the first case drops onto it at row
        // 2, column 3. The second case, 9.5, lies outside the 6 by 6 cells.
        f.boat.place(held, new Vector3(2, 0, 1));
        var chair = Own("WoodChair", 1);
        var card = Grab("WoodChair");
        card.Drag(f.ScreenOf(x, z));
        Assert.False(card.lastReady);
        Assert.Equal(DragDropItem.Held, card.dragImage!.color);
        card.EndDrag();

        Assert.Single(f.boat.furnitures);
        // A refused drop must not use up the chair: it is still both owned and left to place.
        Assert.Equal((1, 1), (chair.count, chair.globalCount));
        Assert.Empty(f.boat.blocks);
        Assert.Equal(0, f.DragImages);
        Assert.False(card.isDrag);
        Assert.Equal("show", f.PanelAnimator.GetCurrentStateName());
    }

    [Theory]
    [InlineData("WoodChair", 90, 90)]
    [InlineData("Table3", 270, 270)]
    // Its template stands 50 units from the origin, which the picture's box must not reach back to.
    [InlineData("FarPlant", 90, 90)]
    // Drawn at its icon's own size (16 × 16 pixels).
    [InlineData("Lamp", 16, 16)]
    public void The_dragged_picture_is_as_large_as_the_piece_shows_or_as_its_icon(string name, float width, float height)
    {
        Own(name, 1);
        var card = Grab(name);
        var size = card.dragImage!.Owner.GetComponent<RectTransform>()!.sizeDelta;
        // One cell is 90 pixels wide, so the chair gives 90 and the three-cell table 3 × 90 = 270.
        Assert.Equal(width, size.X, 2);
        Assert.Equal(height, size.Y, 2);
    }

    [Fact]
    public void The_drag_box_grows_from_the_first_renderer_not_from_the_origin()
    {
        var far = Furniture.TemplateOf(f.Item("FarPlant"))!;
        var box = far.getDragBounds();
        // The plant's picture lies half a cell in from its template at (50, 0, 50). A box started
        // at the origin would reach from 0 to 51, with its middle at 25.5 and a size of 51.
        Assert.Equal(new Vector3(50.5f, 0.02f, 50.5f), box.Center);
        Assert.Equal(1f, box.Size.X, 3);
        Assert.Equal(1f, box.Size.Z, 3);
    }

    [Fact]
    public void A_card_switched_off_mid_drag_ends_the_drag_as_a_refused_drop_does()
    {
        Own("WoodChair", 1);
        var card = Grab("WoodChair");
        card.Drag(f.ScreenOf(3.5f, 2.5f));
        // Shows that markers were out before the card is switched off, so the empty list below
        // proves they were cleared.
        Assert.NotEmpty(f.boat.blocks);
        // The picture is over a free cell at this point, yet nothing may be placed: only EndDrag
        // drops a piece.
        card.Owner.SetActive(false);

        Assert.False(card.isDrag);
        Assert.Null(card.dragImage);
        Assert.Equal(0, f.DragImages);
        Assert.Empty(f.boat.blocks);
        Assert.Empty(f.boat.furnitures);
        Assert.Equal("show", f.PanelAnimator.GetCurrentStateName());
    }

    [Fact]
    public void No_drag_starts_for_an_empty_count_or_a_piece_that_is_not_dragged()
    {
        var lamp = Own("Lamp", 1);
        lamp.noDrag = true;
        // The lamp is owned but marked noDrag; the chair can be dragged but none is owned. Drag
        // and EndDrag are still called, as they must do nothing on a card whose drag never began.
        foreach (var name in new[] { "Lamp", "WoodChair" })
        {
            var card = Grab(name);
            card.Drag(f.ScreenOf(3.5f, 2.5f));
            card.EndDrag();
            Assert.False(card.isDrag);
            Assert.Null(card.dragImage);
        }
        Assert.Empty(f.boat.furnitures);
        Assert.Equal(0, f.DragImages);
        Assert.Equal("show", f.PanelAnimator.GetCurrentStateName());
    }

    [Fact]
    public void An_item_card_shows_the_count_left_to_place_and_redraws_only_when_it_changes()
    {
        var chair = Own("WoodChair", 2);
        var card = f.Card<ItemView>("WoodChair");
        Assert.Same(InventoryFixture.Icon, card.image!.sprite);
        Assert.Equal("2", card.countText!.text);
        Assert.True(card.countView!.ActiveSelf);
        // A text that refresh would not write itself. It survives while the count stays at 2,
        // which shows that an unchanged count is not drawn again.
        card.countText.text = "drawn";
        card.refresh();
        Assert.Equal("drawn", card.countText.text);
        chair.remove();
        chair.remove();
        card.refresh();
        // At zero the text is still updated, but the badge around it is hidden.
        Assert.Equal("0", card.countText.text);
        Assert.False(card.countView.ActiveSelf);
    }

    // ---- the list ----

    ItemsListView ListView()
    {
        // Sits on the panel and works on the cards under f.list, so cards made with f.Card are
        // found by it.
        var view = f.panel.AddComponent<ItemsListView>();
        view.view = f.list;
        return view;
    }

    [Theory]
    [InlineData("kitchen")]
    [InlineData("Kitchen")]
    [InlineData("KITCHEN")]
    public void A_category_filter_matches_in_any_case(string filter)
    {
        Own("Table3", 1);
        Own("WoodChair", 1);
        var table = f.Card<DragDropItem>("Table3");
        var chair = f.Card<DragDropItem>("WoodChair");
        // The cards match by their piece's category, whatever the case of the filter text.
        ListView().updateList(filter);
        Assert.True(table.Owner.ActiveSelf);
        Assert.False(chair.Owner.ActiveSelf);
        Assert.Equal(Category.KITCHEN, table.category);
    }

    [Fact]
    public void AllFurn_keeps_a_piece_whose_units_are_all_placed_and_showHideItems_hides_it_a_moment_later()
    {
        var chair = Own("WoodChair", 1);
        // Leaves the chair owned (1) with none left to place (0), the case in which the two ways
        // of hiding differ.
        chair.remove();
        Own("Table3", 1);
        var chairCard = f.Card<ItemView>("WoodChair");
        var tableCard = f.Card<ItemView>("Table3");
        var unowned = f.Card<ItemView>("Lamp");
        var unknown = f.Card<ItemView>("NoSuchPiece");
        var view = ListView();
        view.updateList("AllFurn");
        // AllFurn goes by the owned count: the chair stays, the lamp (none owned) goes, and so
        // does the name missing from the catalogue, which also logs an error in lower case.
        Assert.Equal([true, true, false, false], new[] { chairCard, tableCard, unowned, unknown }.Select(c => c.Owner.ActiveSelf));
        Assert.Contains(f.world.Log.Errors, e => e.Contains("'nosuchpiece' not found"));
        // Switches the lamp's card back on, so the next step has to hide it anew.
        view.updateList("Ships");
        Assert.True(unowned.Owner.ActiveSelf);

        // Goes by the units left to place and acts with a delay: the chair is still shown after
        // one frame and hidden by the fifth, leaving only the table.
        view.showHideItems();
        f.world.Frame();
        Assert.True(chairCard.Owner.ActiveSelf);
        f.world.Frames(4);
        Assert.Equal([false, true, false, false], new[] { chairCard, tableCard, unowned, unknown }.Select(c => c.Owner.ActiveSelf));
    }

    [Fact]
    public void Generate_makes_one_card_per_catalogue_piece_in_order_and_marks_the_small_aquarium()
    {
        f.AddPiece("AquariumSmall", 1, 1, Category.DECOR);
        // The fixture has already built the indexes, so they are built again to include the added
        // piece.
        f.items.BuildIndexes();
        var view = ListView();
        view.itemBase = f.CardTemplate<ItemView>();
        view.generate(0);
        Assert.Equal(["WoodChair", "Table3", "Lamp", "FarPlant", "AquariumSmall"], view.itemsList.Select(c => c.itemName));
        f.world.Frame();
        Assert.Same(view.itemsList[^1].Owner, CinematicIdentifier.Get(ItemsListView.FurnitureShipMarker)!.Owner);
        // Generating again replaces the cards instead of adding to them. The old ones need a frame
        // to go, after which there are 5, not 10.
        view.generate(0);
        f.world.Frame();
        Assert.Equal(5, f.list.ChildCount);
    }

    // ---- boats ----

    Ships Boats(params (string name, bool owned, bool hidden)[] boats)
    {
        var ships = new SceneObject("Ships", f.world.Managers).AddComponent<Ships>();
        foreach (var (name, owned, hidden) in boats)
        {
            var s = new SceneObject(name, ships.Owner).AddComponent<ShipSettings>();
            s.uniqueName = name;
            s.hasShip = owned;
            s.hideInShop = hidden;
            s.shipSprite = new Sprite(new ImageData(4, 4)) { Id = name };
            ships.ships.Add(s);
        }
        return ships;
    }

    [Fact]
    public void A_boat_card_shows_the_boat_without_a_count_and_a_tap_makes_it_the_current_boat()
    {
        var ships = Boats(("WoodBoat", true, false), ("Sloop", true, false));
        var card = f.Card<ItemView>("");
        card.shipReference = ships.ships[1];
        // Filled in beforehand, so the empty text below shows that refresh clears it for a boat.
        card.countText!.text = "5";
        card.refresh();
        Assert.Same(ships.ships[1].shipSprite, card.image!.sprite);
        Assert.False(card.countView!.ActiveSelf);
        Assert.Equal("", card.countText.text);
        card.Click();
        // The tap stores the boat's index in the catalogue: the Sloop is the second, so 1.
        Assert.Equal(1, ships.actual);
    }

    [Fact]
    public void Owned_boats_shown_in_the_shop_are_listed_under_Ships()
    {
        // The Sloop fails for not being owned and the Yacht for being hidden in the shop, so each
        // condition is tested by itself. ItemsListView and ItemGenerator must agree on the rest.
        Boats(("WoodBoat", true, false), ("Sloop", false, false), ("Yacht", true, true), ("Trawler", true, false));
        var view = ListView();
        view.itemBase = f.CardTemplate<ItemView>();
        view.type = ItemType.SHIP;
        view.generate(0);
        Assert.Equal(["WoodBoat", "Trawler"], view.itemsList.Select(c => c.shipReference!.uniqueName));

        var generator = f.panel.AddComponent<ItemGenerator>();
        generator.areaType = Types.ItemGeneratorArea.SHIPS;
        generator.content = new SceneObject("Boats", f.panel);
        generator.baseObject = f.CardTemplate<ItemView>().Owner;
        generator.Generate();
        Assert.Equal(["WoodBoatCard", "TrawlerCard"], generator.content.Children.Select(c => c.Name));
    }

    // ---- the generators' furniture lists ----

    ItemGenerator Generator(SceneObject template, bool buy, Category category)
    {
        // All settings have to be in place before Generate, which reads them to fill the content.
        // With buy false it lists owned pieces left to place, with buy true the whole catalogue.
        var generator = new SceneObject("Generator", f.panel).AddComponent<ItemGenerator>();
        generator.areaType = Types.ItemGeneratorArea.FURNITURES;
        generator.content = new SceneObject("Cards", generator.Owner);
        generator.baseObject = template;
        generator.buy = buy;
        generator.furnitureType = category;
        generator.Generate();
        return generator;
    }

    [Theory]
    [InlineData(Category.NONE, "WoodChairCard,Table3Card")]
    [InlineData(Category.KITCHEN, "Table3Card")]
    [InlineData(Category.BATHROOM, "")]
    public void The_inventory_list_holds_the_owned_pieces_left_to_place_of_its_category(Category category, string expected)
    {
        Own("WoodChair", 1);
        Own("Table3", 2);
        // Owned but with no unit left, so the lamp is missing even under NONE, which applies no
        // category filter. The two tables share a single card.
        Own("Lamp", 1).remove();
        var generator = Generator(f.CardTemplate<DragDropItem>().Owner, buy: false, category);
        Assert.Equal(expected, string.Join(",", generator.content!.Children.Select(c => c.Name)));
    }

    [Fact]
    public void The_scenes_lists_fill_once_a_frame_after_the_start()
    {
        Own("WoodChair", 1);
        var generator = Generator(f.CardTemplate<DragDropItem>().Owner, buy: false, Category.NONE);
        // Empties the list that Generator has just filled, so cards seen later can only come from
        // the loader.
        generator.DeleteAll();
        f.world.Frame();
        var loader = new SceneObject("Loader").AddComponent<Game.UI.LoadGeneratorManager>();
        // The null entry must be passed over without stopping the lists from filling.
        loader.itemGenerators = [generator, null];
        f.world.Frame();
        // Nothing is filled in the first frame; the card appears within the next two, and five
        // more frames must not add a second one.
        Assert.Equal(0, generator.content!.Children.Count(c => c.Exists()));
        f.world.Frames(2);
        Assert.Equal(["WoodChairCard"], generator.content.Children.Where(c => c.Exists()).Select(c => c.Name));
        f.world.Frames(5);
        Assert.Single(generator.content.Children, c => c.Exists());
    }

    [Fact]
    public void The_shops_furniture_list_prices_every_piece_of_the_chosen_category()
    {
        var template = new SceneObject("FurnitureCard", f.templates);
        template.AddComponent<FurnitureCardView>();
        var generator = Generator(template, buy: true, Category.NONE);
        // All four catalogue pieces are listed although none is owned, as the shop does not look
        // at the counts.
        Assert.Equal(4, generator.content!.ChildCount);
        generator.ShowCategory((int)Category.KITCHEN);
        f.world.Frames(2);
        // Counts only cards that exist and are active, so the check holds whether the other
        // categories are hidden or destroyed.
        var shown = generator.content.Children.Where(c => c.Exists() && c.ActiveSelf).Select(c => c.GetComponent<FurnitureCardView>()!.reference!.name);
        Assert.Equal(["Table3"], shown);
    }
}
