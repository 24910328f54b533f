/*
 * Draws one catalogue entry as a shop card and hands over a unit when it is bought. Build binds
 * the entry and paints either the locked or the priced form. A tap on the price button reaches the
 * card through MoneyView, which asks CanDeliver, takes the payment and only then calls Deliver.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Shop;

/// <summary>A card of a piece of furniture or of the island's pieces: locked below its level, else priced.</summary>
public class FurnitureCardView : Component, IPurchaseCard, ICardView
{
    public const string HiddenName = "??????";

    public Text? itemName;
    public Image? itemImage;
    public Text? quantityText;
    public SceneObject? quantityParent;
    public SceneObject? lockedViewParent;
    public Text? lockedText;
    public MoneyView? moneyView;
    public BlackWhiteGroup? blackWhiteGroup;
    [NonSerialized] public ItemValues? reference;
    [NonSerialized] public bool instantiatedParts;

    protected override void OnEnable() => UpdateCard();

    /// <summary>
    /// Without a LevelManager the level counts as 1. The limit is inclusive: minRank 5 is locked at
    /// level 4 and open at level 5.
    /// </summary>
    public static bool IsLocked(ItemValues item) => (LevelManager.instance?.level ?? 1) < item.minRank;

    public void Build(ItemValues item)
    {
        // The first entry stays bound; UpdateCard, Buy and CanDeliver work on it.
        reference ??= item;
        CardLook.Set(itemImage, item.sprite);
        bool locked = IsLocked(item);
        CardLook.Show(lockedViewParent, locked);
        CardLook.Show(quantityParent, item.globalCount > 0 && !locked);
        CardLook.Set(quantityText, CardLook.Count(item.globalCount));
        if (locked)
        {
            CardLook.Set(itemName, HiddenName);
            CardLook.Set(lockedText, CardLook.LockText(item.minRank));
            CardLook.Grey(blackWhiteGroup, true);
            CardLook.Show(moneyView, false);
            return;
        }
        CardLook.Set(itemName, Language.get(item.showName));
        CardLook.Grey(blackWhiteGroup, false);
        if (moneyView.Exists())
        {
            CardLook.Show(moneyView, true);
            int price = moneyView!.stateButton == Types.MoneyViewButton.BUY ? item.buyValue : item.value;
            moneyView.Build(price, item.moneyType, Types.ItemType.FURNITURE, 1, "");
        }
    }

    public void UpdateCard()
    {
        if (reference is not null) Build(reference);
    }

    public void Buy()
    {
        if (reference is null) return;
        // Charges nothing itself, since MoneyView has already been paid; calling Buy directly
        // grants a free unit.
        reference.addGlobal(1, false);
        Build(reference);
    }

    /// <summary>
    /// Returning false for an unbound or locked card makes MoneyView look further up and, finding
    /// no other card, stop before payment.
    /// </summary>
    public bool CanDeliver(Types.ItemType kind) => kind == Types.ItemType.FURNITURE && reference is not null && !IsLocked(reference);

    public void Deliver(MoneyView button) => Buy();
}
