/*
 * Tests the price button: the text it shows, the key of the refusal popup, and the money moved by
 * buying, selling and consuming. Build gives the button a price, currency, kind and quantity,
 * Rebuild changes the quantity asked, and Click or TryBuy runs the action. A purchase succeeds
 * when the kind can be bought, the wallet covers the price and a card above the button can deliver
 * the goods; otherwise nothing is taken. Selling and consuming run through the item and fish cards
 * and change the same player and stock, so wallet and count are checked together.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Shop;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Shop;

/// <summary>The price button: what it shows, what it refuses, and that it takes money only for goods a card delivers.</summary>
public sealed class MoneyViewTests : IDisposable
{
    readonly ShopFixture shop = new();

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// Each kind has a money key and a gem key with the suffix _gem. Note that furniture uses the
    /// word mobile and the premium kind uses product.
    /// </summary>
    [Theory]
    [InlineData(Types.ItemType.ITEM, Types.MoneyType.MONEY, "cant_buy_item")]
    [InlineData(Types.ItemType.ITEM, Types.MoneyType.GEM, "cant_buy_item_gem")]
    [InlineData(Types.ItemType.ROD, Types.MoneyType.MONEY, "cant_buy_rod")]
    [InlineData(Types.ItemType.ROD, Types.MoneyType.GEM, "cant_buy_rod_gem")]
    [InlineData(Types.ItemType.SPELL, Types.MoneyType.MONEY, "cant_buy_spell")]
    [InlineData(Types.ItemType.SPELL, Types.MoneyType.GEM, "cant_buy_spell_gem")]
    [InlineData(Types.ItemType.TOOL, Types.MoneyType.MONEY, "cant_buy_tool")]
    [InlineData(Types.ItemType.TOOL, Types.MoneyType.GEM, "cant_buy_tool_gem")]
    [InlineData(Types.ItemType.FURNITURE, Types.MoneyType.MONEY, "cant_buy_mobile")]
    [InlineData(Types.ItemType.FURNITURE, Types.MoneyType.GEM, "cant_buy_mobile_gem")]
    [InlineData(Types.ItemType.RECIPE, Types.MoneyType.MONEY, "cant_buy_recipe")]
    [InlineData(Types.ItemType.RECIPE, Types.MoneyType.GEM, "cant_buy_recipe_gem")]
    [InlineData(Types.ItemType.SKIN, Types.MoneyType.MONEY, "cant_buy_skin")]
    [InlineData(Types.ItemType.SKIN, Types.MoneyType.GEM, "cant_buy_skin_gem")]
    [InlineData(Types.ItemType.PREMIUM_REMOVE_ADS, Types.MoneyType.MONEY, "cant_buy_product")]
    [InlineData(Types.ItemType.PREMIUM_REMOVE_ADS, Types.MoneyType.GEM, "cant_buy_product_gem")]
    // A price in no currency or in the store's is refused with the gem text.
    [InlineData(Types.ItemType.ROD, Types.MoneyType.NULL, "cant_buy_rod_gem")]
    [InlineData(Types.ItemType.SKIN, Types.MoneyType.PREMIUM, "cant_buy_skin_gem")]
    public void A_purchase_the_wallet_cannot_pay_shows_its_refusal_and_takes_nothing(Types.ItemType kind, Types.MoneyType currency, string key)
    {
        Assert.Equal(key, MoneyView.RefusalKey(kind, currency));

        // Five of each currency against a price of 6 is one short, whichever currency the case
        // uses.
        shop.Wallet(5, 5);
        // There is no card here to deliver anything, yet the popup still appears, so the refusal
        // for lack of money does not depend on a card.
        var button = ShopFixture.Button(new SceneObject("Card"), Types.MoneyViewButton.BUY);
        button.Build(6, currency, kind, 1, "");
        Assert.False(button.TryBuy());
        Assert.Equal(key, shop.PopupText);
        Assert.Equal((5, 5), (shop.Player.money, shop.Player.coin));
    }

    [Theory]
    [InlineData(Types.ItemType.FISH)]
    [InlineData(Types.ItemType.MONEY)]
    [InlineData(Types.ItemType.EXP)]
    [InlineData(Types.ItemType.NONE)]
    public void Kinds_that_are_never_bought_are_refused_silently(Types.ItemType kind)
    {
        // The wallet could easily pay the price of 6, so the refusal comes from the kind. A null
        // key means that no popup is shown.
        shop.Wallet(1000, 1000);
        var button = ShopFixture.Button(new SceneObject("Card"), Types.MoneyViewButton.BUY);
        button.Build(6, Types.MoneyType.MONEY, kind, 1, "");
        Assert.Null(MoneyView.RefusalKey(kind, Types.MoneyType.MONEY));
        Assert.False(button.TryBuy());
        Assert.Null(shop.PopupText);
        Assert.Equal(1000, shop.Player.money);
    }

    [Theory]
    [InlineData(Types.MoneyType.MONEY, 100, true)]
    [InlineData(Types.MoneyType.MONEY, 101, false)]
    [InlineData(Types.MoneyType.GEM, 30, true)]
    [InlineData(Types.MoneyType.GEM, 31, false)]
    public void A_price_equal_to_the_wallet_is_affordable_and_empties_it(Types.MoneyType currency, int price, bool bought)
    {
        // Prices of 100 and 30 match the wallet exactly and 101 and 31 are one too many, which
        // fixes the comparison as price less than or equal to wallet.
        shop.Wallet(100, 30);
        var item = shop.Item("Rope", ItemType.MATERIAL, price, currency);
        var card = shop.ItemCard(null, Types.MoneyViewButton.BUY);
        card.Build(item);

        card.moneyBtn!.Click();

        Assert.Equal(bought ? 1 : 0, item.globalCount);
        // A sale empties the currency used; a refusal leaves the 100 or 30 as it was.
        int left = bought ? 0 : currency == Types.MoneyType.MONEY ? 100 : 30;
        Assert.Equal(left, currency == Types.MoneyType.MONEY ? shop.Player.money : shop.Player.coin);
        Assert.Equal(bought ? "1" : "0", card.quantityArea!.text);
    }

    [Fact]
    public void A_price_button_without_a_card_that_can_deliver_takes_nothing()
    {
        // 500 covers each price of 50 below, so the purchases fail for want of a card that can
        // deliver and no refusal popup is expected.
        shop.Wallet(500, 0);
        // No card above the button at all.
        var lone = ShopFixture.Button(new SceneObject("Loose"), Types.MoneyViewButton.BUY);
        lone.Build(50, Types.MoneyType.MONEY, Types.ItemType.ITEM, 1, "");
        lone.Click();
        // A card of another kind: an item card does not deliver rods.
        var itemCard = shop.ItemCard(null, Types.MoneyViewButton.BUY);
        itemCard.Build(shop.Item("Rope", ItemType.MATERIAL, 10));
        // The button is rebuilt with a kind that does not match its card, while the card keeps its
        // own item.
        itemCard.moneyBtn!.Build(50, Types.MoneyType.MONEY, Types.ItemType.ROD, 1, "");
        itemCard.moneyBtn.Click();
        // A locked card: the player's level is below the piece's.
        var locked = shop.FurnitureCard(null);
        var chair = shop.Item("Chair", ItemType.FURNITURE, 50, minRank: 5);
        locked.Build(chair);
        // The locked card's button is given a valid price by hand, so that the lock is what stops
        // the click.
        locked.moneyView!.Build(50, Types.MoneyType.MONEY, Types.ItemType.FURNITURE, 1, "");
        locked.moneyView.Click();

        Assert.Equal(500, shop.Player.money);
        Assert.Equal(0, chair.globalCount);
        Assert.Null(shop.PopupText);
    }

    [Theory]
    [InlineData(1, "1,234,567")]
    [InlineData(2, "1,234,567<color=yellow> (2)</color>")]
    [InlineData(12, "1,234,567<color=yellow> (12)</color>")]
    public void The_price_text_groups_thousands_and_shows_a_quantity_of_two_or_more(int quantity, string shown) =>
        Assert.Equal(shown, MoneyView.PriceText(1_234_567, quantity));

    [Theory]
    // Owned 3, asked 10: three are priced, at what the sale pays (half of 25, rounded to even: 12).
    [InlineData(3, 10, "36<color=yellow> (3)</color>", 36)]
    // Owned 0: one is priced and no quantity shows; the sale of nothing pays nothing.
    [InlineData(0, 10, "12", 0)]
    [InlineData(5, 1, "12", 12)]
    public void A_fish_sell_button_shows_what_the_sale_of_the_units_held_pays(int owned, int asked, string shown, int paid)
    {
        // The wallet starts at 0, so the money at the end is exactly what the sale paid.
        shop.Wallet(0, 0);
        var fish = shop.Fish("Sardine", 25, owned);
        var card = shop.FishCard(null);
        card.Build(fish, null);

        // The quantity asked is capped by the stock but priced as at least one: 10 asked with 3
        // held gives 3 units of 12, or 36.
        card.moneyView!.Rebuild(asked);
        Assert.Equal(shown, card.moneyView.moneyText!.text);

        card.moneyView.Click();
        Assert.Equal(paid, shop.Player.money);
        // With 3 held and 10 asked, 3 - 3 leaves 0; with 5 held and 1 asked, 4 remain. With none
        // held the formula gives 0 - 1, which Math.Max brings back to 0.
        Assert.Equal(Math.Max(0, owned - Math.Max(1, Math.Min(asked, owned))), fish.quantity);
    }

    [Fact]
    public void An_item_sell_button_prices_one_unit_at_its_sale_price_and_the_card_goes_with_the_last_unit()
    {
        shop.Wallet(0, 0);
        var wood = shop.Item("Wood", ItemType.MATERIAL, 7, count: 2);
        var card = shop.ItemCard(new SceneObject("List"), Types.MoneyViewButton.SELL);
        card.Build(wood);
        // Five units are asked, but the price stays that of one unit and each click sells one.
        card.moneyBtn!.Rebuild(5);
        // A nameless item owns nothing by name, so one unit is priced: half of 7 rounds to even, 4.
        Assert.Equal("4", card.moneyBtn.moneyText!.text);

        card.moneyBtn.Click();
        Assert.Equal((4, 1), (shop.Player.money, wood.globalCount));
        // One unit is left, so the card has to survive the first sale.
        Assert.True(card.Exists());
        card.moneyBtn.Click();
        Assert.Equal((8, 0), (shop.Player.money, wood.globalCount));
        // The card is destroyed over a frame, so its absence is checked after this one. The error
        // log must also be empty once it has gone.
        shop.World.Frame();
        Assert.False(card.Exists());
        Assert.Empty(shop.World.Log.Errors);
    }

    [Fact]
    public void A_consume_button_shows_the_energy_with_the_energy_icon_and_uses_one_unit()
    {
        // Energy starts at 10 and the apple adds 15, so 25 is expected after one use and one of
        // the two apples remains.
        shop.Player.curEnergy = 10;
        var apple = shop.Item("Apple", ItemType.CONSUMABLE, 3, count: 2);
        apple.onUseAttrs.canUse = true;
        apple.onUseAttrs.onUseAddEnergy = 15;
        // The card's main button is set to NONE; using the item goes through the separate useBtn.
        var card = shop.ItemCard(null, Types.MoneyViewButton.NONE);
        card.Build(apple);

        Assert.Equal("15", card.useBtn!.moneyText!.text);
        // Index 3 among the currency objects is the energy icon.
        Assert.True(card.useBtn.moneyTypesObjects[3]!.ActiveSelf);
        card.useBtn.Click();
        Assert.Equal((1, 25f), (apple.globalCount, shop.Player.curEnergy));
    }
}
