using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Shop;

/// <summary>
/// The price-and-action button of every shop, pouch and crafting card. The card prices it (<see cref="Build"/>);
/// a tap buys, sells or consumes for the card that encloses it. A purchase is paid only when an enclosing card can
/// deliver it, so a button without its card (or with a locked one) never takes the player's money.
/// </summary>
public class MoneyView : Component
{
    public const string PriceFormat = "#,##0";

    [NonSerialized] public int id;
    public Text? moneyText;
    /// <summary>Currency icons by <see cref="Types.MoneyType"/>; index 3 is the energy icon of a consume button.</summary>
    public SceneObject?[] moneyTypesObjects = [];
    public Text? realMoneyText;
    public Types.MoneyViewButton stateButton;
    [NonSerialized] public string itemName = "";
    /// <summary>The value shown: the unit price, or for a sale what the sale pays for <see cref="quantity"/>.</summary>
    [NonSerialized] public int itemValue;
    /// <summary>The unit catalogue price, kept for re-pricing.</summary>
    [NonSerialized] public int originalValue;
    [NonSerialized] public Types.MoneyType moneyType;
    [NonSerialized] public Types.ItemType itemType;
    [NonSerialized] public int quantity = 1;
    [NonSerialized] public bool prepared;
    /// <summary>The store offer this button prices (<see cref="BuildPremium"/>).</summary>
    [NonSerialized] public PremiumItem? premiumItemReference;

    public void Build(int value, Types.MoneyType type, Types.ItemType iType, int quantityToSell, string iName)
    {
        if (id == 0) id = Rand.Range(0, 999_999_999);
        int shownQuantity = quantityToSell;
        if (type == Types.MoneyType.PREMIUM)
        {
            // The store's own price text; without a store (the desktop) it says there is none.
            realMoneyText.OrNull()?.Owner.SetActive(true);
            moneyText.OrNull()?.Owner.SetActive(false);
            itemName = iName;
            itemValue = value;
            var price = premiumItemReference is { } offer && MyIAPManager.instance is { } store
                ? store.GetLocalizedPrice(offer.itemID)
                : Language.get(MyIAPManager.Unavailable);
            realMoneyText.SetIfChanged(price);
        }
        else
        {
            switch (stateButton)
            {
                case Types.MoneyViewButton.NONE:
                case Types.MoneyViewButton.BUY:
                case Types.MoneyViewButton.CONSUME:
                    itemValue = originalValue = value;
                    itemName = iName;
                    break;
                case Types.MoneyViewButton.SELL:
                    // A nameless thing (an item card's button) owns nothing by name; looking it up would only log a miss.
                    int owned = iName == "" ? 0 : ItemGetManager.instance?.GetItemQuantity(iType, iName) ?? 0;
                    shownQuantity = Math.Min(quantityToSell, owned);
                    if (shownQuantity <= 0) shownQuantity = 1;
                    // What the sale pays, not the catalogue price: the player is paid the rounded share per unit.
                    itemValue = Wallet.UnitSalePrice(value) * shownQuantity;
                    originalValue = value;
                    itemName = iName;
                    break;
            }
            realMoneyText.OrNull()?.Owner.SetActive(false);
            int icon = stateButton == Types.MoneyViewButton.CONSUME ? 3 : (int)type;
            if (icon >= 0 && icon < moneyTypesObjects.Length) moneyTypesObjects[icon].OrNull()?.SetActive(true);
            if (moneyText.Exists())
            {
                moneyText!.Owner.SetActive(true);
                moneyText.text = PriceText(itemValue, shownQuantity);
            }
        }
        prepared = true;
        moneyType = type;
        itemType = iType;
        quantity = shownQuantity;
    }

    /// <summary>The price text: thousands grouped, and for two or more units the quantity in yellow.</summary>
    public static string PriceText(int value, int quantity)
    {
        string text = value.ToString(PriceFormat, CultureInfo.InvariantCulture);
        if (quantity >= 2) text += "<color=yellow> (" + quantity.ToString(CultureInfo.InvariantCulture) + ")</color>";
        return text;
    }

    /// <summary>Prices a store offer with the store's price text; a tap buys it through the store.</summary>
    public void BuildPremium(PremiumItem item)
    {
        premiumItemReference = item;
        Build(0, Types.MoneyType.PREMIUM, Types.ItemType.NONE, 1, "");
    }

    public void Rebuild(int newQuantity) => Build(originalValue, moneyType, itemType, newQuantity, itemName);

    /// <summary>The tap handler bound to the button.</summary>
    public void Click()
    {
        if (moneyType == Types.MoneyType.PREMIUM)
        {
            if (premiumItemReference is not null && GetComponentInParent<PremiumItemView>() is { } entry) entry.Purchase();
            else Log.Error("ERROR: CANT FIND PREMIUM ITEM");
            return;
        }
        switch (stateButton)
        {
            case Types.MoneyViewButton.BUY: Buy(); break;
            case Types.MoneyViewButton.SELL: Sell(); break;
            case Types.MoneyViewButton.CONSUME: Consume(); break;
        }
    }

    /// <summary>The refusal text key for a purchase of <paramref name="kind"/> the wallet cannot pay; null for kinds never paid here.</summary>
    public static string? RefusalKey(Types.ItemType kind, Types.MoneyType currency)
    {
        string? key = kind switch
        {
            Types.ItemType.ITEM => "cant_buy_item",
            Types.ItemType.ROD => "cant_buy_rod",
            Types.ItemType.SPELL => "cant_buy_spell",
            Types.ItemType.TOOL => "cant_buy_tool",
            Types.ItemType.FURNITURE => "cant_buy_mobile",
            Types.ItemType.RECIPE => "cant_buy_recipe",
            Types.ItemType.SKIN => "cant_buy_skin",
            Types.ItemType.PREMIUM_REMOVE_ADS => "cant_buy_product",
            _ => null,
        };
        if (key is null) return null;
        return currency == Types.MoneyType.MONEY ? key : key + "_gem";
    }

    /// <summary>Whether the wallet holds <paramref name="price"/> in <paramref name="currency"/>; an equal amount is enough.</summary>
    public static bool CanAfford(Player? player, Types.MoneyType currency, int price) => player is not null && currency switch
    {
        Types.MoneyType.MONEY => player.money >= price,
        Types.MoneyType.GEM => player.coin >= price,
        _ => false,
    };

    /// <summary>The affordability check and payment: true when the purchase may go on.</summary>
    public bool TryBuy()
    {
        if (itemType == Types.ItemType.SHIP)
            return stateButton == Types.MoneyViewButton.BUY && moneyType is Types.MoneyType.MONEY or Types.MoneyType.GEM;
        if (RefusalKey(itemType, moneyType) is not { } refusal) return false;
        var player = Player.instance;
        if (CanAfford(player, moneyType, itemValue))
        {
            if (moneyType == Types.MoneyType.GEM) player!.RemoveCoin(itemValue, true, Owner);
            else player!.RemoveMoney(itemValue, true, Owner);
            return true;
        }
        MsgInfoManager.instance?.Show(refusal, Types.MsgInfoPos.BOTTON, false, false);
        return false;
    }

    /// <summary>The nearest card above the button that delivers this kind, or null.</summary>
    public IPurchaseCard? FindCard()
    {
        for (var o = Owner; o is not null; o = o.Parent)
            foreach (var card in o.GetComponents<IPurchaseCard>())
                if (card is Component c && c.Exists() && card.CanDeliver(itemType)) return card;
        return null;
    }

    public void Buy()
    {
        // The goods must have somewhere to come from before anything is paid.
        if (FindCard() is not { } card) return;
        if (!TryBuy()) return;
        card.Deliver(this);
        // A boat card may still refuse, and its purchase has the reward popup's sound.
        if (itemType != Types.ItemType.SHIP) SoundManager.instance.OrNull()?.PlayAudio("buy_sell");
    }

    public void Sell()
    {
        switch (itemType)
        {
            case Types.ItemType.ITEM:
                GetComponentInParent<ItemCardView>()?.Sell();
                break;
            case Types.ItemType.FISH:
                if (GetComponentInParent<FishCardView>() is { reference: { } fish } card)
                {
                    fish.Sell(quantity, card.moneyView.OrNull()?.Owner);
                    card.Build(fish, null);
                }
                break;
            default:
                return;
        }
        SoundManager.instance.OrNull()?.PlayAudio("buy_sell");
    }

    public void Consume()
    {
        if (itemType != Types.ItemType.ITEM) return;
        GetComponentInParent<ItemCardView>()?.Use();
    }
}
