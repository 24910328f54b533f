/*
 * Drives the interior edit screen through a scene assembled by hand. The constructor puts together
 * the HUD, a catalogue with one boat, five item tabs, four deck buttons and the colour screen, all
 * under one GameWorld that Dispose tears down. Tests then call the screen's methods directly and
 * advance frames, because the chosen tab comes back only after a delay. Tests that read the
 * current ship, the interior store or the boat's saved colour call Build first, since the
 * constructor only registers the boat and opens no interior.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Boats;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>The interior edit screen: its views, tabs, deck tabs, the refusal off the island, and the colour mode.</summary>
public sealed class MyShipScreenTests : IDisposable
{
    /// <summary>
    /// The map matters: the test that refuses house furnishing relies on this world not being the
    /// island.
    /// </summary>
    readonly GameWorld world = new("MAP_1");
    readonly SecurePrefs prefs;
    readonly MyShipScreen screen;
    readonly MainScreenManager hud;
    readonly FloorsButtons decks;
    readonly ShipColorManager colours;
    readonly Image hull;
    readonly FurnButton[] tabs = new FurnButton[5];
    readonly Ships ships;

    public MyShipScreenTests()
    {
        prefs = world.AddSecurePrefs();
        world.AddGlobal();
        screen = world.Interior;
        // Starts hidden, so a test that finds it active knows the screen opened it.
        screen.screen2 = new SceneObject("EditView", screen.Owner, active: false);
        new SceneObject("Views", world.Managers).AddComponent<ScreensManager>().screenObj = [null, screen.screen2, null, null, null];
        hud = new SceneObject("Hud", world.Managers).AddComponent<MainScreenManager>();
        hud.screen = new SceneObject("HudScreen", hud.Owner);
        hud.importantScreen = new SceneObject("HudImportant", hud.Owner);

        var catalogue = new SceneObject("Ships", world.Managers);
        ships = catalogue.AddComponent<Ships>();
        var wood = new SceneObject("WoodBoat", catalogue).AddComponent<ShipSettings>();
        wood.uniqueName = "WoodBoat";
        // The interior is a template outside the scene. Its first child must be the view object,
        // because the opening test expects the built ship's child 0 to become the screen's view.
        var template = SceneObject.CreateDetached("WoodBoatInterior");
        new SceneObject("Screen", template, active: false);
        var store = template.AddComponent<MyShip>();
        store.floors = [new Floor(), new Floor()];
        wood.interior = template;
        ships.ships.Add(wood);
        ships.loaded = true;

        for (int k = 0; k < 5; k++)
        {
            var tab = new SceneObject("Tab" + k, screen.screen2);
            tab.AddComponent<Image>();
            // A for loop has one k for all its passes, so a listener that captured k would call
            // ButtonSelected(5) after the loop. The copy gives each tab its own number.
            int index = k;
            tab.AddComponent<Button>().onClick.AddListener(() => screen.ButtonSelected(index));
            tabs[k] = tab.AddComponent<FurnButton>();
            tabs[k].selectedColor = Color.Red;
        }
        screen.furnButtons = tabs;
        screen.itemsListView = new SceneObject("Items", screen.screen2).AddComponent<ItemGenerator>();
        screen.shipsListView = new SceneObject("Boats", screen.screen2).AddComponent<ItemGenerator>();
        decks = new SceneObject("Decks", screen.screen2).AddComponent<FloorsButtons>();
        // Four buttons stand against the interior's two floors, so the opening test can see that
        // the spare two are hidden.
        for (int k = 0; k < 4; k++)
            decks.buttons.Add(new FloorButton { rect = new SceneObject("Deck" + k, decks.Owner).AddComponent<RectTransform>() });

        colours = new SceneObject("Colours", world.Managers).AddComponent<ShipColorManager>();
        colours.screen = new SceneObject("ColourScreen", colours.Owner, active: false);
        var preview = new SceneObject("WoodPreview", colours.Owner, active: false).AddComponent<BoatColorController>();
        preview.boatUniqueName = "WoodBoat";
        hull = new SceneObject("Hull", preview.Owner).AddComponent<Image>();
        // Three different channel values, so a mix-up of red, green and blue would show in the
        // slider and in the saved text.
        hull.color = new Color(0.5f, 0.25f, 0f, 1f);
        preview.boatColorParts = [new BoatColorPart { partUniqueName = "hull", partImage = hull }];
        colours.boats = [preview];
        colours.sliders = Enumerable.Range(0, 3).Select(k => new SceneObject("Slider" + k, colours.Owner).AddComponent<Slider>()).ToArray();
        // Moving a slider, by hand or from code, feeds back into the colour through UpdateColor,
        // so the sliders and the hull stay linked as the tests change them.
        foreach (var s in colours.sliders) s!.onValueChanged.AddListener(_ => colours.UpdateColor());
        colours.detailButtons = [new SceneObject("Part0", colours.Owner).AddComponent<Button>()];
        colours.detailButtons[0]!.Owner.AddComponent<Image>();
        world.Frames(2);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Red is the selectedColor given to the tabs in the constructor, so a red background means
    /// selected. The constructor must keep using the same colour.
    /// </summary>
    bool Lit(int k) => tabs[k].buttonBG!.color == Color.Red;

    void Build()
    {
        // Two frames are about 0.03 seconds at 60 frames a second, too short for the delayed tab
        // to come back. The opening test depends on seeing that gap.
        screen.BuildInterior(ships.ships[0]);
        world.Frames(2);
    }

    [Fact]
    public void Building_the_interior_opens_the_boat_view_with_its_deck_tabs_and_restores_tab_0_after_a_tenth_of_a_second()
    {
        Build();
        Assert.Equal(Types.EditType.BOAT, screen.editMode);
        Assert.Same(ships.currentShip!.GetChild(0), screen.screen);
        Assert.True(screen.screen!.ActiveSelf && screen.screen2!.ActiveSelf);
        Assert.False(hud.screen!.ActiveSelf || hud.importantScreen!.ActiveSelf);
        Assert.Equal(new[] { true, true, false, false }, decks.buttons.Select(b => b.rect!.Owner.ActiveSelf));
        Assert.False(SaveLoad.CanSave());
        // No tab is selected yet: the restore waits a tenth of a second. Eight more frames bring
        // the total to 10, about 0.17 seconds, and tab 0 is then chosen.
        Assert.Equal(-1, screen.lastSelected);
        world.Frames(8);
        Assert.Equal(0, screen.lastSelected);

        decks.SelectedButton(1);
        Assert.Equal(new Vector2(85, 85), decks.buttons[1].rect!.sizeDelta);
        Assert.Equal(new Vector2(55, 55), decks.buttons[0].rect!.sizeDelta);
        Assert.Equal(1, MyShip.instance!.getCurrentFloor());

        // Tab 4 is chosen before closing so that the reopened screen has something other than the
        // default 0 to restore.
        screen.ButtonSelected(4);
        screen.close();
        Assert.True(hud.screen!.ActiveSelf && hud.importantScreen!.ActiveSelf);
        Assert.False(screen.screen.ActiveSelf || screen.screen2.ActiveSelf);
        screen.show();
        world.Frames(8);
        Assert.Equal(4, screen.lastSelected);

        // A new interior (another map's boat) opens on its first deck, whatever tab was chosen before.
        Build();
        Assert.Equal(0, MyShip.instance!.ChosenFloor());
        Assert.Equal(new Vector2(85, 85), decks.buttons[0].rect!.sizeDelta);
    }

    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 2 })]
    [InlineData(4, new[] { 0, 4 })]
    [InlineData(0, new[] { 0 })]
    public void A_tab_lights_itself_and_tab_0_for_0_and_from_3_up_and_tab_1_shows_the_boat_list(int tab, int[] lit)
    {
        screen.ButtonSelected(tab);
        // Collects the indexes of all lit tabs in rising order, so the expected arrays must be
        // sorted too. Comparing the whole list also catches a tab that stays lit when it should
        // not.
        Assert.Equal(lit, Enumerable.Range(0, 5).Where(Lit));
        Assert.Equal(tab == 1, screen.shipsListView!.Owner.ActiveSelf);
        Assert.Equal(tab != 1, screen.itemsListView!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_boat_button_while_the_house_is_edited_opens_the_house_view_and_house_editing_holds_the_save_gate()
    {
        Build();
        screen.close();
        screen.EditHouse();
        Assert.Equal(Types.EditType.HOUSE, screen.editMode);
        Assert.False(screen.screen!.ActiveSelf);
        Assert.False(SaveLoad.CanSave());
        // show is the boat button's call. With the house being edited it must keep the HOUSE mode
        // and flag the house view, not fall back to BOAT.
        screen.show();
        Assert.Equal(Types.EditType.HOUSE, screen.editMode);
        Assert.True(ScreensManager.instance!.editingHouse);
    }

    [Fact]
    public void The_house_view_opens_on_the_decks_floor_tiles_though_the_houses_load_made_that_deck_current()
    {
        // With the boat's interior built first there are two stores, so Focused has to choose the
        // house's one.
        Build();
        screen.close();
        var template = SceneObject.CreateDetached("House");
        template.AddComponent<MyShip>().forceUID = "House";
        var house = SceneObject.Instantiate(template).GetComponent<MyShip>()!;
        var deck = new SceneObject("Deck0", house.Owner);
        var tiles = new SceneObject("Floor", deck).AddComponent<Tilemap>();
        var pieces = new SceneObject("Furniture", deck);
        house.floors = [new Floor { _tileMap = tiles, _objects = pieces, floor = deck }];
        // Makes deck 0 current before the screen opens, as a load would. If opening skipped a deck
        // that is already current, the tile map and furniture parent checked below would stay
        // unset.
        house.getCurrentFloor();
        new SceneObject("HouseController").AddComponent<HouseController>().currentInstantiatedHouse = house;

        screen.EditHouse();
        Assert.Same(house, MyShip.Focused());
        // Without them a drag or a turn of a piece finds no floor anywhere and never moves it.
        Assert.Same(tiles, house.tileMap);
        Assert.Same(pieces, house.objectsTransform);
        Assert.Equal(new Vector2(85, 85), decks.buttons[0].rect!.sizeDelta);
    }

    [Fact]
    public void In_the_tutorial_opening_and_closing_leave_the_hud_as_it_was()
    {
        world.Cinematics.isOnCinematic = true;
        world.Cinematics.cinematic = new SceneObject("Tutorial").AddComponent<Tidehaven.Game.Story.Cinematic>();
        // One HUD part is hidden and the other left shown, so a change in either direction is
        // caught: show would normally hide the second, and close would bring back the first.
        hud.screen!.SetActive(false);
        screen.show();
        Assert.False(hud.screen.ActiveSelf);
        Assert.True(hud.importantScreen!.ActiveSelf);
        screen.close();
        Assert.False(hud.screen.ActiveSelf);
    }

    [Fact]
    public void Furnishing_the_house_off_the_island_is_refused_with_a_message()
    {
        var popup = new SceneObject("Popup", world.Managers).AddComponent<MsgInfoManager>();
        popup.screen = new SceneObject("PopupScreen", popup.Owner, active: false);
        popup.text = new SceneObject("Text", popup.screen).AddComponent<Text>();
        var fade = new SceneObject("Fade", world.Managers).AddComponent<FadeController>();
        screen.EditHouseWithFade();
        Assert.True(popup.IsOpen());
        // The refusal has to come before the fade begins, so the popup is open, no fade runs and
        // the edit mode is untouched.
        Assert.False(fade.fading);
        Assert.Equal(Types.EditType.NONE, screen.editMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_colour_mode_saves_or_puts_back_the_colour_and_always_returns_to_tab_0(bool save)
    {
        Build();
        // Starts from tab 2 so that ending on tab 0 proves a change.
        screen.ButtonSelected(2);
        screen.SetBoatChangeColor();
        Assert.True(colours.IsOpen());
        world.Frames(2);
        Assert.Equal(0.5f, colours.sliders[0]!.value);
        // The preset's alpha of 0.3 is not taken over: the hull keeps an alpha of 1.
        colours.SetPresetColor(new Color(0f, 0.5f, 1f, 0.3f));
        Assert.Equal(new Color(0f, 0.5f, 1f, 1f), hull.color);
        if (save) colours.SaveAndExit();
        else colours.CancelAndExit();
        Assert.False(colours.IsOpen());
        Assert.Equal(0, screen.lastSelected);
        // The stored text is red;green;blue;alpha;part name and a closing bar, with a decimal
        // comma. Saving the preset (0, 0.5, 1) gives 0;0,5;1;1;hull| while cancelling leaves the
        // starting colour in the preferences, 0,5;0,25;0;1;hull|.
        Assert.Equal(save ? "0;0,5;1;1;hull|" : "0,5;0,25;0;1;hull|", prefs.getString("WoodBoat_color"));
    }
}
