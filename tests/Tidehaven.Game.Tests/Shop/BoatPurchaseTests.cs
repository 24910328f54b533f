/*
 * Buys boats through the boat card and shows them in the information popup, using a catalogue
 * built by hand in the constructor. The usual path is to set level, wallet and materials, build a
 * card for a boat, then click its price button. The card checks the level, the materials and the
 * wallet, pays, hands over the boat and opens the reward screen. Wallet, item counts and the
 * current boat are shared through the shop fixture and the Ships component, so the tests read the
 * outcome there.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Boats;

namespace Tidehaven.Game.Tests.Shop;

/// <summary>
/// The boat card against a small catalogue: a starter boat and one for sale at level 5 that asks for 20 wood and
/// 2 sardines. Its price button only lets the purchase through; the card checks and pays.
/// </summary>
public sealed class BoatPurchaseTests : IDisposable
{
    readonly ShopFixture shop = new();
    readonly Ships ships;
    readonly ShipSettings starter, sloop;
    readonly ItemValues wood;
    readonly Fish sardine;
    readonly RewardManager rewards;

    public BoatPurchaseTests()
    {
        ships = new SceneObject("Ships", shop.World.Managers).AddComponent<Ships>();
        starter = Boat("WoodBoat", 0, Types.MoneyType.MONEY, 0);
        // The starter is owned from the beginning, so a refused purchase still leaves the player a
        // boat.
        starter.hasShip = true;
        sloop = Boat("Sloop", 1500, Types.MoneyType.MONEY, 5);
        wood = shop.Item("Wood", ItemType.MATERIAL, 4, count: 25);
        sardine = shop.Fish("Sardine", 10, 3);
        // The sardine entry has to name the fish type, as fish are counted by quantity in their
        // own catalogue and wood by globalCount.
        sloop.requireItems = [new RequireItem { itemName = "Wood", quantity = 20 }, new RequireItem { itemName = "Sardine", itemType = Types.ItemType.FISH, quantity = 2 }];
        // Set by hand once the boats are listed, because no load runs to fill this catalogue.
        ships.loaded = true;
        rewards = new SceneObject("Rewards", shop.World.Managers).AddComponent<RewardManager>();
        rewards.screen = new SceneObject("Screen", rewards.Owner, active: false);
        // Exactly the sloop's level, so the tests that leave it alone meet the level condition.
        shop.Levels.level = 5;
    }

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// Creates a boat and adds it to the catalogue. The shown name is a text key made from the
    /// unique name, such as boat_sloop, while events use the unique name itself.
    /// </summary>
    ShipSettings Boat(string name, int price, Types.MoneyType currency, int level)
    {
        var boat = new SceneObject(name, ships.Owner).AddComponent<ShipSettings>();
        (boat.uniqueName, boat.showName, boat.price, boat.moneyType, boat.levelToBuy, boat.capacity) = (name, "boat_" + name.ToLowerInvariant(), price, currency, level, 3);
        ships.ships.Add(boat);
        return boat;
    }

    /// <summary>
    /// Wires a card with its locked and unlocked screens and an inactive row that serves as the
    /// template for the material rows. Build comes last and uses the level and counts of that
    /// moment, so tests set those first.
    /// </summary>
    ShipCardView Card(ShipSettings boat)
    {
        var card = new SceneObject("ShipCard").AddComponent<ShipCardView>();
        card.boatName = new SceneObject("Name", card.Owner).AddComponent<Text>();
        card.unlockedScreen = new SceneObject("Unlocked", card.Owner);
        card.lockedScreen = new SceneObject("Locked", card.Owner, active: false);
        card.lockedText = new SceneObject("LockText", card.lockedScreen).AddComponent<Text>();
        card.content = new SceneObject("Requires", card.unlockedScreen);
        var row = new SceneObject("RequireRow", active: false).AddComponent<RequireItemView>();
        row.quantityText = new SceneObject("Quantity", row.Owner).AddComponent<Text>();
        card.baseItem = row;
        card.moneyView = ShopFixture.Button(card.unlockedScreen, Types.MoneyViewButton.BUY);
        card.Build(boat);
        return card;
    }

    // What one tap on the price button leaves: the wallet, the materials, the boat's ownership and the popup.
    public static IEnumerable<object?[]> Purchases =>
    [
        // case, currency, level, wood held, always buy, money after, gems after, wood after, sardines after, owned, popup
        ["money, all met", Types.MoneyType.MONEY, 5, 25, false, 500, 50, 5, 1, true, null],
        ["gems, all met", Types.MoneyType.GEM, 5, 25, false, 2000, 10, 5, 1, true, null],
        ["missing wood", Types.MoneyType.MONEY, 5, 19, false, 2000, 50, 19, 3, false, "cant_buy_boat_mat"],
        ["always buy, missing wood", Types.MoneyType.MONEY, 5, 19, true, 500, 50, 0, 1, true, null],
        ["level too low", Types.MoneyType.MONEY, 4, 25, false, 2000, 50, 25, 3, false, null],
    ];

    /// <summary>
    /// In the first case 2000 - 1500 leaves 500 money, 25 - 20 leaves 5 wood and 3 - 2 leaves 1
    /// sardine. With always buy, 19 wood against 20 ends at 0 and not at -1, and the price is still
    /// paid. A level too low is refused without a popup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_tap_on_the_price_pays_uses_up_the_materials_and_makes_the_boat_the_current_one(
        string _, Types.MoneyType currency, int level, int woodHeld, bool alwaysBuy,
        int moneyAfter, int gemsAfter, int woodAfter, int sardinesAfter, bool owned, string? popup)
    {
        sloop.moneyType = currency;
        // The gem price drops to 40 so that the 50 gems in the wallet cover it.
        if (currency == Types.MoneyType.GEM) sloop.price = 40;
        wood.globalCount = woodHeld;
        shop.Levels.level = level;
        shop.Global.alwaysBuy = alwaysBuy;
        shop.Wallet(2000, 50);
        var card = Card(sloop);

        // The click goes straight to the button, even when the card is locked, so the low level
        // must be refused by the purchase and not only by the hidden screen.
        card.moneyView!.Click();

        Assert.Equal((moneyAfter, gemsAfter), (shop.Player.money, shop.Player.coin));
        Assert.Equal((woodAfter, sardinesAfter), (wood.globalCount, sardine.quantity));
        Assert.Equal(owned, sloop.hasShip);
        // GetActual may give null while no boat was chosen, so that counts as still having the
        // starter.
        Assert.Equal(owned ? sloop : starter, ships.GetActual() ?? starter);
        Assert.Equal(popup, shop.PopupText);
        Assert.Equal(owned, rewards.IsOpen());
        Assert.Equal(owned, shop.World.Analytics.Events.Contains("buyship_Sloop"));
        if (owned)
        {
            // Bought: the price goes, the rows show what is left of the materials.
            Assert.False(card.moneyView.Owner.ActiveSelf);
            // The reward screen takes the boat's own picture and name, since a boat is not an item
            // it could look up.
            Assert.Same(sloop.shipSprite, rewards.shown!.forceSprite);
            Assert.Equal(sloop.showName, rewards.shown.itemName);
        }
    }

    /// <summary>
    /// Each case is one short, 1499 of 1500 money and 39 of 40 gems. The 5000 money in the second
    /// case shows that one currency cannot stand in for the other.
    /// </summary>
    [Theory]
    [InlineData(Types.MoneyType.MONEY, 1499, 50, "cant_buy_boat")]
    [InlineData(Types.MoneyType.GEM, 5000, 39, "cant_buy_boat_gem")]
    public void Too_little_in_the_wallet_is_refused_and_takes_nothing(Types.MoneyType currency, int money, int gems, string key)
    {
        sloop.moneyType = currency;
        if (currency == Types.MoneyType.GEM) sloop.price = 40;
        shop.Wallet(money, gems);
        var card = Card(sloop);

        card.moneyView!.Click();

        Assert.Equal(key, shop.PopupText);
        // Level and materials are all met here, so untouched wood and sardines show that nothing
        // is used up before the wallet is checked.
        Assert.Equal((money, gems, 25, 3), (shop.Player.money, shop.Player.coin, wood.globalCount, sardine.quantity));
        Assert.False(sloop.hasShip);
    }

    [Fact]
    public void A_locked_card_shows_the_level_and_a_card_shows_one_row_per_material_with_the_tutorial_marker_on_the_first()
    {
        shop.Levels.level = 3;
        var locked = Card(sloop);
        // The level number follows the word directly, with no space between them.
        Assert.Equal((true, false, "Nível5"), (locked.lockedScreen!.ActiveSelf, locked.unlockedScreen!.ActiveSelf, locked.lockedText!.text));
        Assert.False(locked.CanDeliver(Types.ItemType.SHIP));

        shop.Levels.level = 5;
        var card = Card(sloop);
        Assert.Equal(2, card.allRequires.Count);
        // Each row reads held/required, in green when there is enough.
        Assert.Equal(["<color=green>25/20</color>", "<color=green>3/2</color>"], card.allRequires.Select(r => r.quantityText!.text));
        // The tutorial finds its target through this marker, so the first row must carry it.
        Assert.NotNull(card.allRequires[0].GetComponent<CinematicIdentifier>());
        Assert.True(card.CompletedRequires());
        // Built again, the card keeps its rows.
        card.Build(sloop);
        // Two rows and not four: a second Build must not add to the rows already there.
        Assert.Equal(2, card.content!.ChildCount);
        // The card is not built again after this change, so CompletedRequires has to read the
        // counts afresh: 3 wood against 20 fails.
        wood.globalCount = 3;
        Assert.False(card.CompletedRequires());
    }

    [Fact]
    public void A_boat_bought_at_sea_waits_for_the_landing_to_take_the_place_of_the_one_sailed()
    {
        var boat = new SceneObject("Boat").AddComponent<Ship>();
        // The player is at the helm before the purchase, which makes the card mark the sailed boat
        // instead of replacing it under the player.
        shop.Player.driving = boat;
        shop.Wallet(2000, 0);

        Card(sloop).moneyView!.Click();

        // The new boat is the current one at once; only the swap in the world waits.
        Assert.Same(sloop, ships.GetActual());
        Assert.True(boat.swapOnLanding);
        shop.Player.driving = null;
        // Landing uses up the mark, so a later landing does not swap again.
        boat.LandHere();
        Assert.False(boat.swapOnLanding);
    }

    [Fact]
    public void The_information_popup_shows_the_boat_and_only_the_rows_of_the_last_boat_shown_and_any_key_closes_it()
    {
        var info = new SceneObject("ShipInfo", shop.World.Managers).AddComponent<ShipInfoScreenView>();
        info.screen = new SceneObject("Screen", info.Owner, active: false);
        var parts = info.view = info.screen.AddComponent<ShipInfoView>();
        parts.boatName = new SceneObject("Name", info.screen).AddComponent<Text>();
        parts.money = new SceneObject("Price", info.screen).AddComponent<Text>();
        parts.content = new SceneObject("Rows", info.screen);
        parts.baseItem = new SceneObject("Row", active: false).AddComponent<RequireItemView>();
        parts.sqmFloor = [new SceneObject("Deck1", info.screen).AddComponent<Text>(), new SceneObject("Deck2", info.screen).AddComponent<Text>()];
        // Coin and gem start in the opposite state to the one expected for a money price, so the
        // popup has to switch both.
        parts.moneySprite = new SceneObject("Coin", info.screen, active: false);
        parts.gemSprite = new SceneObject("Gem", info.screen);
        // The sloop names one floor and the trawler none, so the deck text lit for the sloop must
        // be hidden again.
        sloop.floor = ["boat_floor_deck"];
        var trawler = Boat("Trawler", 6000, Types.MoneyType.MONEY, 10);
        trawler.requireItems = [new RequireItem { itemName = "Wood", quantity = 30 }];

        info.Show(sloop);
        info.Show(trawler);
        shop.World.Frames(1);

        Assert.True(info.IsOpen());
        Assert.Equal("6000", parts.money!.text);
        // The sloop's two rows must be gone when the trawler's single row is shown. The frame
        // before this gives removed rows time to leave.
        Assert.Single(parts.content!.Children);
        Assert.Equal((true, false), (parts.moneySprite.ActiveSelf, parts.gemSprite.ActiveSelf));
        Assert.Equal((false, false), (parts.sqmFloor[0]!.Owner.ActiveSelf, parts.sqmFloor[1]!.Owner.ActiveSelf));

        // The popup is left open for a while first, so the key press comes well after its opening.
        shop.World.Frames(40);
        Input.SetKey(Key.Space, true);
        // Advance moves the input on, so the next frame sees a new press. The key is released and
        // advanced again afterwards because Input is static and would carry it into other tests.
        Input.Advance();
        shop.World.Frame();
        Input.SetKey(Key.Space, false);
        Input.Advance();
        Assert.False(info.IsOpen());
    }
}
