/*
 * Drives the purchase manager with a store double, with no store at all, and with offers paid in
 * game currency. The constructor adds prefs, a recorder that counts saves, and two items that
 * rewards can grant. A test sets the store and offers through one helper, fills the wallet, then
 * buys by product id or by a click on an offer's price button. It then compares wallet, items,
 * events, saves and what the store was told.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Tests.Shop;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Services;

/// <summary>Premium offers and store purchases, through a store double, and the desktop's absent store.</summary>
public sealed class StoreTests : IDisposable
{
    readonly ShopFixture shop = new();
    readonly SaveRecorder saves;

    public StoreTests()
    {
        shop.World.AddSecurePrefs();
        saves = new SceneObject("Saves", shop.World.Managers).AddComponent<SaveRecorder>();
        shop.Item("Wood", ItemType.MATERIAL, 3);
        shop.Item("Apple", ItemType.CONSUMABLE, 4);
    }

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// The name is needed only for item rewards; money and gems leave it empty.
    /// </summary>
    static Reward R(Types.ItemType type, int quantity, string name = "") => new() { type = type, quantity = quantity, itemName = name };

    /// <summary>
    /// The item name differs from the product id on purpose, so a lookup by id can match only
    /// through itemID.
    /// </summary>
    static PremiumItem Pack(string id, params Reward[] rewards) => new() { itemName = "pack_" + id, itemID = id, items = rewards };

    /// <summary>
    /// An offer paid from the wallet: it has a price and a currency but no product id.
    /// </summary>
    static PremiumItem Offer(string name, Types.MoneyType currency, int price, params Reward[] rewards) =>
        new() { itemName = name, moneyType = currency, value = price, items = rewards };

    /// <summary>
    /// Store and offers are both in place before the object is activated, so the manager starts
    /// with them, and the frame lets it finish starting.
    /// </summary>
    MyIAPManager Store(IStoreService store, params PremiumItem[] offers)
    {
        PlatformServices.Store = store;
        var o = new SceneObject("Store", shop.World.Managers, active: false);
        var manager = o.AddComponent<MyIAPManager>();
        manager.premiumItems = offers;
        o.SetActive(true);
        shop.World.Frame();
        return manager;
    }

    /// <summary>
    /// Leaves out open_app, which is not part of a purchase, so the lists below hold only what
    /// buying sent.
    /// </summary>
    List<string> Events() => shop.World.Analytics.Events.Where(e => e != "open_app").ToList();

    [Fact]
    public void A_pack_bought_grants_every_reward_saves_in_full_and_then_completes_with_its_two_events()
    {
        var store = new StoreDouble();
        var iap = Store(store, Pack("20000_money", R(Types.ItemType.MONEY, 20000)), Pack("25_coins", R(Types.ItemType.GEM, 25), R(Types.ItemType.ITEM, 5, "Wood")));
        shop.Wallet(10, 1);

        iap.BuyProduct("25_coins");

        // The full product list is registered, though only two packs are on offer here.
        Assert.Equal(MyIAPManager.Products, store.Registered);
        Assert.Equal([("25_coins", PurchaseProcessingResult.Complete)], store.Results);
        // Player.coin holds the gems: 1 in the wallet plus 25 from the pack makes 26. Wood goes
        // from 0 to 5, so both rewards were paid.
        Assert.Equal((26, 5), (shop.Player.coin, Items.GetItem("Wood")!.globalCount));
        Assert.Equal(10, shop.Player.money);
        // One save covers both rewards; a save for each reward would fail here.
        Assert.Single(saves.saves);
        Assert.Equal(["iapbuy_25_coins", "iap_general"], Events());
        Assert.Equal("R$ 4,99", iap.GetLocalizedPrice("25_coins"));
    }

    [Fact]
    public void A_purchase_that_no_offer_sells_is_left_open_grants_nothing_and_sends_nothing()
    {
        var store = new StoreDouble();
        var iap = Store(store, Pack("20000_money", R(Types.ItemType.MONEY, 20000)));
        shop.Wallet(10, 1);

        // The store double sells this product, but the only pack on offer has another id, so there
        // is no reward to look up.
        iap.BuyProduct("500_coins");

        // Pending keeps the purchase open at the store, so it is not counted as delivered when
        // nothing was granted.
        Assert.Equal([("500_coins", PurchaseProcessingResult.Pending)], store.Results);
        Assert.Equal((10, 1), (shop.Player.money, shop.Player.coin));
        Assert.Empty(Events());
        Assert.Empty(saves.saves);
        Assert.Single(shop.World.Log.Errors, e => e.Contains("500_coins"));
        Assert.Empty(store.Confirmed);
    }

    [Fact]
    public void In_pending_mode_a_purchase_is_granted_and_confirmed_only_once_confirmed()
    {
        var store = new StoreDouble();
        var iap = Store(store, Pack("100_coins", R(Types.ItemType.GEM, 100)));
        shop.Wallet(0, 0);
        // Switches the manager to pending mode, which must happen before the purchase, as the mode
        // decides the answer given to the store.
        iap.ToggleComplete();

        iap.BuyProduct("100_coins");
        // The same answer as for an unsold product, but this purchase is remembered and waits for
        // CompletePurchase.
        Assert.Equal([("100_coins", PurchaseProcessingResult.Pending)], store.Results);
        Assert.Equal(0, shop.Player.coin);
        Assert.Empty(Events());

        iap.CompletePurchase();
        Assert.Equal(100, shop.Player.coin);
        Assert.Equal(["100_coins"], store.Confirmed);
        Assert.Equal(["iapbuy_100_coins", "iap_general"], Events());
        // Confirmed once: a second confirmation pays nothing more.
        iap.CompletePurchase();
        Assert.Equal(100, shop.Player.coin);
    }

    [Fact]
    public void Without_a_store_the_packs_say_so_for_a_price_and_a_tap_buys_nothing()
    {
        var iap = Store(new NoStore(), Pack("25_coins", R(Types.ItemType.GEM, 25)));
        Assert.False(iap.IsInitialized());
        var entry = Entry(iap.premiumItems[0]);
        shop.Wallet(10, 1);

        // The price text and the popup after a tap use the same message key, so the player reads
        // one explanation in both places.
        Assert.Equal(Language.get(MyIAPManager.Unavailable), entry.moneyView!.realMoneyText!.text);
        entry.moneyView.Click();

        Assert.Equal(Language.get(MyIAPManager.Unavailable), shop.PopupText);
        Assert.Equal((10, 1), (shop.Player.money, shop.Player.coin));
        Assert.Empty(Events());
        Assert.Empty(shop.World.Log.Errors);
    }

    /// <summary>
    /// Wires a card by hand with a name, a price button and separate texts for game and store
    /// prices. Build comes last because it fills in those parts.
    /// </summary>
    PremiumItemView Entry(PremiumItem item)
    {
        var card = new SceneObject("Card");
        var view = card.AddComponent<PremiumItemView>();
        view.itemName = new SceneObject("Name", card).AddComponent<Text>();
        var button = new SceneObject("Price", card);
        view.moneyView = button.AddComponent<MoneyView>();
        view.moneyView.stateButton = Types.MoneyViewButton.BUY;
        view.moneyView.moneyText = new SceneObject("Text", button).AddComponent<Text>();
        view.moneyView.realMoneyText = new SceneObject("Store", button).AddComponent<Text>();
        view.Build(item);
        return view;
    }

    [Fact]
    public void A_game_currency_offer_is_paid_grants_only_its_first_reward_and_leaves_the_list()
    {
        var iap = Store(new NoStore(), Offer("offer_wood", Types.MoneyType.MONEY, 30, R(Types.ItemType.ITEM, 10, "Wood"), R(Types.ItemType.ITEM, 3, "Apple")));
        var entry = Entry(iap.premiumItems[0]);
        // 40 money against a price of 30 pays for the offer once and leaves 10, too little for the
        // second try below.
        shop.Wallet(40, 0);

        entry.moneyView!.Click();
        shop.World.Frame();

        Assert.Equal(10, shop.Player.money);
        // The offer also lists 3 apples, but a game currency offer pays its first reward only,
        // unlike a store pack.
        Assert.Equal((10, 0), (Items.GetItem("Wood")!.globalCount, Items.GetItem("Apple")!.globalCount));
        Assert.False(entry.Exists());

        // Short of money: refused, nothing granted.
        var again = Entry(iap.premiumItems[0]);
        again.moneyView!.Click();
        Assert.Equal(10, Items.GetItem("Wood")!.globalCount);
        Assert.True(again.Exists());
    }

    [Fact]
    public void Offers_are_found_by_item_name_before_a_later_product_and_the_remove_ads_entry_goes_with_the_adverts()
    {
        var byId = Pack("remove_ads", R(Types.ItemType.GEM, 1));
        var removeAds = Offer("remove_ads", Types.MoneyType.GEM, 50, R(Types.ItemType.PREMIUM_REMOVE_ADS, 1));
        var iap = Store(new NoStore(), byId, removeAds);
        // Both entries answer to this name, one by its product id and the other by its item name.
        // Place in the list decides: the first match wins, whichever field matched.
        Assert.Same(byId, iap.GetPremiumItem("remove_ads"));
        iap.premiumItems = [removeAds, byId];
        Assert.Same(removeAds, iap.GetPremiumItem("remove_ads"));
        Assert.Null(iap.GetPremiumItem("nothing"));

        var entry = Entry(removeAds);
        shop.World.Frame();
        Assert.True(entry.Exists());
        // The entry watches the flag by itself, so one frame after the change it is gone without
        // being rebuilt.
        shop.Global.removeAds = true;
        shop.World.Frame();
        Assert.False(entry.Exists());
        // Built again once adverts are gone, it leaves at once; the offer itself does nothing more.
        Assert.False(Entry(removeAds).Owner.ActiveSelf);
        shop.Wallet(0, 100);
        iap.BuyRemoveAdsPopUp();
        // The wallet could pay the 50 gems, so an unchanged 100 shows that the call charged
        // nothing.
        Assert.Equal(100, shop.Player.coin);
    }

    /// <summary>
    /// The price form puts a comma before the last two digits, so 199 gives 1,99 and 99 gets a
    /// leading zero, while 5 and 1234567 come back as they are. The grouped form sets a dot every
    /// three digits from the right; the last value, above the int range, is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("99", "0,99", "99")]
    [InlineData("199", "1,99", "199")]
    [InlineData("1999", "19,99", "1.999")]
    [InlineData("5", "5", "5")]
    [InlineData("1234567", "1234567", "1.234.567")]
    [InlineData("1234567890", "1234567890", "1.234.567.890")]
    [InlineData("12345678901", "12345678901", "12345678901")]
    public void The_price_helpers_place_the_decimal_comma_and_group_the_thousands(string value, string price, string grouped)
    {
        Assert.Equal(price, PremiumItems.StringToPrice(value));
        Assert.Equal(grouped, PremiumItems.StringToINTPrice(value));
    }
}
