using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;

namespace Tidehaven.Game.Services;

/// <summary>
/// One premium offer: a store pack paid with real money (<see cref="Types.MoneyType.PREMIUM"/>, <see cref="itemID"/>
/// its product) or an offer priced in game currency. A store purchase grants every reward, a game-currency
/// purchase only the first.
/// </summary>
[Serializable]
public class PremiumItem
{
    /// <summary>Text key of the offer's name, and a look-up name ("remove_ads").</summary>
    public string itemName = "";
    /// <summary>The store product of a real-money offer, also accepted as a look-up name.</summary>
    public string itemID = "";
    public Types.MoneyType moneyType = Types.MoneyType.PREMIUM;
    /// <summary>The price in game currency; unused for a store offer.</summary>
    public int value;
    public Sprite? itemImage;
    public Reward[] items = [];

    /// <summary>The first reward: what a game-currency purchase grants, and whose kind marks the remove-ads offer.</summary>
    public Reward? First => items.Length > 0 ? items[0] : null;

    public bool IsRemoveAds => First is { type: Types.ItemType.PREMIUM_REMOVE_ADS };
}
