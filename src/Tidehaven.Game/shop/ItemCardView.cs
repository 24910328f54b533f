/*
 * Shows an item's count and lets its buttons buy, sell or use one unit. Build paints the card and
 * records the count drawn; UpdateCard compares against that record to decide whether to repaint.
 * MoneyView calls Sell and Use directly, but reaches Buy through CanDeliver and Deliver after
 * payment.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Shop;

/// <summary>A card of a material, a consumable or a quest item: its count, and a buy or sell button and a use button.</summary>
public class ItemCardView : Component, IPurchaseCard, ICardView
{
    public Text? itemNameText;
    public Image? itemImg;
    public SceneObject? quantityObj;
    public Text? quantityArea;
    public MoneyView? moneyBtn;
    public MoneyView? useBtn;
    [NonSerialized] public ItemValues? reference;
    [NonSerialized] public int lastQuantity;
    [NonSerialized] public bool instantiatedParts;

    protected override void OnStart() => UpdateCard();
    /// <summary>
    /// Can run before Build has bound an entry; UpdateCard then returns at once.
    /// </summary>
    protected override void OnEnable() => UpdateCard();

    public void Build(ItemValues item)
    {
        reference ??= item;
        CardLook.Set(itemNameText, Language.get(item.showName));
        CardLook.Show(quantityObj, item.globalCount > 0);
        CardLook.Set(itemImg, item.sprite);
        CardLook.Set(quantityArea, CardLook.Count(item.globalCount));
        lastQuantity = item.globalCount;
        if (item.type == ItemType.QUEST_ITEM)
        {
            CardLook.Show(moneyBtn, false);
            CardLook.Show(useBtn, false);
            return;
        }
        if (moneyBtn.Exists())
        {
            int price = moneyBtn!.stateButton == Types.MoneyViewButton.BUY ? item.buyValue : item.value;
            // The empty name makes a sell button skip the holdings lookup and price exactly one
            // unit, matching the single unit Sell removes.
            moneyBtn.Build(price, item.moneyType, Types.ItemType.ITEM, 1, "");
        }
        useBtn.OrNull()?.Build(item.onUseAttrs.onUseAddEnergy, Types.MoneyType.NULL, Types.ItemType.ITEM, 1, "");
    }

    public void UpdateCard()
    {
        if (reference is null) return;
        // A sell card removes itself once the last unit is gone, while a buy card stays at zero.
        if (moneyBtn.Exists() && moneyBtn!.stateButton == Types.MoneyViewButton.SELL && reference.globalCount <= 0)
        {
            Destroy(Owner);
            return;
        }
        if (reference.globalCount != lastQuantity) Build(reference);
    }

    public void Sell()
    {
        if (reference is null) return;
        reference.Sell(1, true, moneyBtn.OrNull()?.Owner);
        Build(reference);
        // Build has just recorded the current count, so this call repaints nothing; it is here to
        // remove an emptied sell card.
        UpdateCard();
    }

    public void Buy()
    {
        if (reference is null) return;
        reference.addGlobal(1, true);
        Build(reference);
        UpdateCard();
    }

    public void Use()
    {
        if (reference is null) return;
        reference.Use();
        Build(reference);
        UpdateCard();
    }

    /// <summary>
    /// Quest items are refused because Build hides both their buttons and sets no price.
    /// </summary>
    public bool CanDeliver(Types.ItemType kind) => kind == Types.ItemType.ITEM && reference is not null && reference.type != ItemType.QUEST_ITEM;

    public void Deliver(MoneyView button) => Buy();
}
