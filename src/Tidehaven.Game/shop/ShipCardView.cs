using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Shop;

/// <summary>
/// A card of a boat: its name, and the owned and current marks. The boat records carry no price yet, so the card
/// offers no purchase: its price button stays hidden and the card delivers nothing.
/// </summary>
public class ShipCardView : Component, IPurchaseCard, ICardView
{
    public Text? boatName;
    public Image? boatImg;
    public Image? boatImgLocked;
    public MoneyView? moneyView;
    public BlackWhiteGroup? blackWhiteGroup;
    public SceneObject? lockedScreen;
    public SceneObject? unlockedScreen;
    /// <summary>Shown on an owned boat; the current one also shows <see cref="currentMark"/>.</summary>
    public SceneObject? ownedMark;
    public SceneObject? currentMark;
    [NonSerialized] public ShipSettings? reference;

    protected override void OnEnable() => UpdateCard();

    public void Build(ShipSettings ship)
    {
        reference ??= ship;
        CardLook.Show(lockedScreen, false);
        CardLook.Show(unlockedScreen, true);
        CardLook.Set(boatName, Language.get(ship.showName));
        CardLook.Show(moneyView, false);
        CardLook.Show(ownedMark, ship.hasShip);
        CardLook.Show(currentMark, ship.hasShip && ReferenceEquals(Ships.instance?.GetActual(), ship));
        CardLook.Grey(blackWhiteGroup, !ship.hasShip);
    }

    public void UpdateCard()
    {
        if (reference is not null) Build(reference);
    }

    public bool CanDeliver(Types.ItemType kind) => false;

    public void Deliver(MoneyView button) { }
}
