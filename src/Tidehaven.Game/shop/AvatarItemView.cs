/*
 * Draws one outfit card from a Skin and turns a purchase or an equip into changes to that skin and
 * the player. Build picks the locked or the normal view, then the price, equip button or worn mark
 * from hasSkin and equipped. Deliver leads to Buy, which marks the skin owned, and on to Equip,
 * which dresses the player and redraws. Until a first Build has stored the reference, these calls
 * change nothing.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Shop;

/// <summary>A card of an outfit: locked above the player's level unless owned; buy, equip, or the worn mark.</summary>
public class AvatarItemView : Component, IPurchaseCard, ICardView
{
    public Text? skinName;
    public SceneObject? normalView;
    public SceneObject? lockedView;
    public Text? lockedText;
    /// <summary>The previews of the outfit on either body; the one of the player's body shows.</summary>
    public Image? maleGraphic;
    public Image? femaleGraphic;
    public MoneyView? moneyView;
    public SceneObject? equipButton;
    public SceneObject? equippedText;
    [NonSerialized] public bool isBuy;
    [NonSerialized] public Skin? reference;

    protected override void OnEnable() => UpdateCard();

    /// <summary>
    /// Without a level manager the player counts as level 1. A skin with levelToBuy 5 is locked at
    /// level 4 and open at 5.
    /// </summary>
    public static bool IsLocked(Skin skin) => (LevelManager.instance?.level ?? 1) < skin.levelToBuy && !skin.hasSkin;

    public void Build(Skin skin, bool buy)
    {
        reference ??= skin;
        isBuy = buy;
        if (IsLocked(skin))
        {
            CardLook.Show(lockedView, true);
            CardLook.Show(normalView, false);
            CardLook.Set(lockedText, CardLook.LockText(skin.levelToBuy));
            return;
        }
        CardLook.Show(lockedView, false);
        CardLook.Show(normalView, true);
        CardLook.Set(skinName, Language.get(skin.showName));
        // With buy false, a skin that is not owned shows neither price, equip button nor worn
        // mark.
        bool priced = !skin.hasSkin && !skin.equipped && buy;
        CardLook.Show(moneyView, priced);
        CardLook.Show(equipButton, skin.hasSkin && !skin.equipped);
        CardLook.Show(equippedText, skin.hasSkin && skin.equipped);
        var genre = Player.instance?.genre ?? Types.Genre.MALE;
        CardLook.Show(maleGraphic, genre == Types.Genre.MALE);
        CardLook.Show(femaleGraphic, genre == Types.Genre.FEMALE);
        CardLook.Set(genre == Types.Genre.FEMALE ? femaleGraphic : maleGraphic, skin.sprite);
        if (priced) moneyView!.Build(skin.price, skin.moneyType, Types.ItemType.SKIN, 1, "");
    }

    public void UpdateCard()
    {
        if (reference is not null) Build(reference, isBuy);
    }

    public void Equip()
    {
        if (reference is not { } skin) return;
        // Read before anything is redrawn: after Buy the price is still on, so this is true and
        // the parent list is rebuilt. Equipping an outfit already worn finds both off and redraws
        // this card alone.
        bool offered = (moneyView.Exists() && moneyView!.Owner.ActiveSelf) || (equipButton.Exists() && equipButton!.ActiveSelf);
        Player.instance?.SetSkin(skin);
        if (GetComponentInParent<AvatarScreenManager>(includeInactive: true) is { } avatar) avatar.SetSkinPreview();
        if (offered && GetComponentInParent<ItemGenerator>(includeInactive: true) is { } list) list.Rebuild();
        else UpdateCard();
    }

    public void Buy()
    {
        if (reference is null) return;
        // Set before Equip, whose redraw reads it to replace the price.
        reference.hasSkin = true;
        Equip();
    }

    public bool CanDeliver(Types.ItemType kind) => kind == Types.ItemType.SKIN && reference is not null && !IsLocked(reference);

    public void Deliver(MoneyView button) => Buy();
}
