using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;

namespace Tidehaven.Game.Shop;

/// <summary>
/// An entry of the shop's premium list: a store pack, bought through the store, or an offer priced in game
/// currency, which grants its first reward and leaves the list until it is built again. The remove-ads entry leaves
/// as soon as adverts are gone.
/// </summary>
public class PremiumItemView : Component, IPurchaseCard
{
    public Text? itemName;
    public Image? itemImage;
    public MoneyView? moneyView;
    [NonSerialized] public PremiumItem? itemReference;

    public void Build(PremiumItem item)
    {
        itemReference = item;
        if (GoneWithAds()) return;
        CardLook.Set(itemName, Language.get(item.itemName));
        CardLook.Set(itemImage, item.itemImage);
        if (!moneyView.Exists()) return;
        if (item.moneyType == Types.MoneyType.PREMIUM) moneyView!.BuildPremium(item);
        else moneyView!.Build(item.value, item.moneyType, item.First?.type ?? Types.ItemType.NONE, 1, "");
    }

    protected override void OnUpdate() => GoneWithAds();

    bool GoneWithAds()
    {
        if (itemReference is not { IsRemoveAds: true } || Global.instance is not { removeAds: true }) return false;
        Owner.SetActive(false);
        Destroy(Owner);
        return true;
    }

    /// <summary>The entry's price button was tapped (and a game-currency price already paid).</summary>
    public void Purchase()
    {
        if (itemReference is not { } item) return;
        if (item.moneyType == Types.MoneyType.PREMIUM)
        {
            MyIAPManager.instance?.BuyProduct(item.itemID);
            return;
        }
        item.First?.Process(true);
        Owner.SetActive(false);
        Destroy(Owner);
    }

    public bool CanDeliver(Types.ItemType kind) =>
        itemReference is { moneyType: not Types.MoneyType.PREMIUM } item && item.First?.type == kind;

    public void Deliver(MoneyView button) => Purchase();
}
