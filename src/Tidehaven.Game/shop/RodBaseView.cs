/*
 * Draws one rod's card in either of two modes, sale or pouch, chosen by the buy flag that Build
 * stores. Render sets the look for that mode, and UpdateCard refreshes it from the stored rod on
 * start, on enable and after a change. A paid sale comes in through Deliver and ends in Buy, while
 * Equip serves a rod already owned; both ask Rods to update its views. Until Build has stored a
 * rod, the refreshes and actions do nothing.
 */
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Shop;

/// <summary>
/// A card of a fishing rod: in the shop it sells the rod (locked below its level unless owned), in the pouch it
/// equips an owned one. Its first child holds what the pouch shows.
/// </summary>
public class RodBaseView : Component, IPurchaseCard, ICardView
{
    public Text? itemNameText;
    public Image? itemImagem;
    public SceneObject? dayObj;
    public SceneObject? nightObj;
    public Text? dayText;
    public Text? nightText;
    public SceneObject? equipButton;
    public SceneObject? equippedText;
    public MoneyView? moneyView;
    public BlackWhiteGroup? blackWhiteGroup;
    public SceneObject? lockedView;
    public Text? levelToUnlock;
    [NonSerialized] public Rod? reference;
    [NonSerialized] public bool buy;

    protected override void OnStart() => UpdateCard();
    protected override void OnEnable() => UpdateCard();

    static bool Equipped(Rod rod) => Rods.instance is { } rods && rods.actual == rod.id;

    /// <summary>
    /// Without a LevelManager the level counts as 1. With levelToBuy 5, level 4 locks an unowned
    /// rod and level 5 opens it; an owned rod is open at any level.
    /// </summary>
    public static bool IsLocked(Rod rod) => (LevelManager.instance?.level ?? 1) < rod.levelToBuy && !rod.available;

    public void Build(Rod r, bool canBuy)
    {
        // A rod already bound to the card is kept, and UpdateCard, Equip and Buy work on that one.
        reference ??= r;
        // Must be set before Render, which branches on it.
        buy = canBuy;
        Render(r);
        // Render leaves the equip button alone in the pouch, so its state is set here.
        if (!buy) CardLook.Show(equipButton, !Equipped(r));
    }

    void Render(Rod r)
    {
        CardLook.Set(itemImagem, r.sprite);
        if (!buy)
        {
            // The pouch equips; it neither sells nor locks.
            Describe(r);
            CardLook.Show(moneyView, false);
            CardLook.Show(lockedView, false);
            return;
        }
        if (!IsLocked(r))
        {
            CardLook.Grey(blackWhiteGroup, false);
            Describe(r);
            CardLook.Show(equipButton, false);
            CardLook.Show(moneyView, !r.available);
            // An owned rod has its price button hidden, so no price is built for it.
            if (!r.available) moneyView.OrNull()?.Build(r.value, r.moneyType, Types.ItemType.ROD, 1, "");
            CardLook.Show(lockedView, false);
        }
        else
        {
            CardLook.Grey(blackWhiteGroup, true);
            // Blanks the name and both ranges, so a locked card shows only the greyed picture and
            // the level needed.
            CardLook.Set(itemNameText, "");
            CardLook.Set(dayText, "");
            CardLook.Set(nightText, "");
            CardLook.Show(equipButton, false);
            CardLook.Show(moneyView, false);
            CardLook.Show(lockedView, true);
            CardLook.Set(levelToUnlock, CardLook.LockText(r.levelToBuy));
        }
    }

    void Describe(Rod r)
    {
        CardLook.Set(itemNameText, Language.get(r.showName));
        CardLook.Set(dayText, Range(r.damage.minDay, r.damage.maxDay));
        CardLook.Set(nightText, Range(r.damage.minNight, r.damage.maxNight));
    }

    /// <summary>
    /// Joins the bounds with a hyphen, so 3 and 7 give "3-7" whatever the device's language.
    /// </summary>
    static string Range(int min, int max) =>
        min.ToString(CultureInfo.InvariantCulture) + "-" + max.ToString(CultureInfo.InvariantCulture);

    SceneObject? FirstChild => Owner.ChildCount > 0 ? Owner.GetChild(0) : null;

    public void UpdateCard()
    {
        if (reference is not { } r) return;
        if (buy)
        {
            Render(r);
            // On a sale card the equipped mark is touched only while the rod is unlocked and the
            // first child is active.
            if (!IsLocked(r) && FirstChild is { ActiveSelf: true }) CardLook.Show(equippedText, Equipped(r));
            return;
        }
        // Hides the child and not the card itself, so a later refresh can bring it back once the
        // rod is owned.
        CardLook.Show(FirstChild, r.available);
        if (!r.available) return;
        bool equipped = Equipped(r);
        CardLook.Show(equipButton, !equipped);
        CardLook.Show(equippedText, equipped);
    }

    public void Equip()
    {
        if (reference is null) return;
        reference.Equip();
        Rods.instance?.UpdateRodBaseViews();
    }

    /// <summary>After the price button was paid: the rod becomes owned and equipped.</summary>
    public void Buy()
    {
        if (reference is null) return;
        // Set before the refreshes below, because Render and IsLocked read it; it also makes
        // CanDeliver refuse a second sale.
        reference.available = true;
        reference.Equip();
        Rods.instance?.UpdateRodBaseViews();
        // Redraws this card directly, so it is up to date even when there is no Rods instance.
        UpdateCard();
        AnalyticsManager.instance?.LogEvent("buyrod_" + reference.uniqueName);
    }

    public bool CanDeliver(Types.ItemType kind) => kind == Types.ItemType.ROD && reference is not null && buy && !reference.available && !IsLocked(reference);

    public void Deliver(MoneyView button) => Buy();
}
