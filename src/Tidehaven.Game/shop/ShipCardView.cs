using System.Globalization;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Shop;

/// <summary>
/// A card of a boat: locked below its level, else its picture, decks, capacity, the materials it asks for and the
/// price until owned. The card checks the materials and takes the payment itself (the price button only lets the
/// purchase through), then makes the boat the one sailed and shows it in the reward popup.
/// </summary>
public class ShipCardView : Component, IPurchaseCard, ICardView, IReportState
{
    public const string LockPrefix = "Nível";
    public const string RequireMarker = "RequireItem";

    public Text? boatName;
    public Image? boatImg;
    public Image? boatImgLocked;
    public Text? floorCountText;
    public Text? capacityCountText;
    public MoneyView? moneyView;
    public BlackWhiteGroup? blackWhiteGroup;
    public Text? lockedText;
    public SceneObject? lockedScreen;
    public SceneObject? unlockedScreen;
    /// <summary>Holds the requirement rows, one copy of <see cref="baseItem"/> per material.</summary>
    public SceneObject? content;
    public RequireItemView? baseItem;
    /// <summary>Shown on an owned boat; the current one also shows <see cref="currentMark"/>.</summary>
    public SceneObject? ownedMark;
    public SceneObject? currentMark;
    [NonSerialized] public ShipSettings? reference;
    [NonSerialized] public List<RequireItemView> allRequires = new();

    protected override void OnEnable() => UpdateCard();

    /// <summary>Locked while the player's level is below the boat's, unless the boat is already owned.</summary>
    public static bool IsLocked(ShipSettings ship) => (LevelManager.instance?.level ?? 0) < ship.levelToBuy && !ship.hasShip;

    public void Build(ShipSettings ship)
    {
        reference ??= ship;
        if (IsLocked(ship))
        {
            CardLook.Show(lockedScreen, true);
            CardLook.Show(unlockedScreen, false);
            CardLook.Set(lockedText, LockPrefix + ship.levelToBuy.ToString(CultureInfo.InvariantCulture));
            CardLook.Set(boatImgLocked, ship.shipSprite);
            CardLook.Grey(blackWhiteGroup, true);
            return;
        }
        CardLook.Show(lockedScreen, false);
        CardLook.Show(unlockedScreen, true);
        CardLook.Set(boatName, Language.get(ship.showName));
        Picture(boatImg, ship);
        Picture(boatImgLocked, ship);
        CardLook.Set(floorCountText, DeckCount(ship).ToString(CultureInfo.InvariantCulture));
        CardLook.Set(capacityCountText, ship.capacity.ToString(CultureInfo.InvariantCulture));
        CardLook.Show(moneyView, !ship.hasShip);
        if (!ship.hasShip) moneyView.OrNull()?.Build(ship.price, ship.moneyType, Types.ItemType.SHIP, 1, "");
        CardLook.Show(ownedMark, ship.hasShip);
        CardLook.Show(currentMark, ship.hasShip && ReferenceEquals(Ships.instance?.GetActual(), ship));
        if (ship.requireItems.Length > 0 && content.Exists() && content!.ChildCount == 0)
            allRequires = BuildRequires(ship, content, baseItem);
        CardLook.Grey(blackWhiteGroup, false);
    }

    /// <summary>The boat's picture, its parent scaled by the boat's size.</summary>
    internal static void Picture(Image? image, ShipSettings ship)
    {
        if (!image.Exists()) return;
        CardLook.Set(image, ship.shipSprite);
        if (image!.Owner.Parent is { } parent) parent.LocalScale = Vector3.One * ship.shipSize;
    }

    /// <summary>The decks of the boat's interior.</summary>
    public static int DeckCount(ShipSettings ship) =>
        ship.interior.Exists() && ship.interior!.GetComponent<MyShip>() is { } decks ? decks.floors.Length : 0;

    /// <summary>One row per material under <paramref name="parent"/>; the first carries the tutorial's marker unless one is live.</summary>
    internal static List<RequireItemView> BuildRequires(ShipSettings ship, SceneObject parent, RequireItemView? template)
    {
        var rows = new List<RequireItemView>();
        if (!template.Exists()) return rows;
        foreach (var requirement in ship.requireItems)
        {
            var copy = SceneObject.Instantiate(template!.Owner, parent);
            copy.SetActive(true);
            var row = copy.GetComponent<RequireItemView>()!;
            row.Build(requirement);
            if (rows.Count == 0 && !CinematicIdentifier.IsRegistered(RequireMarker)) CinematicIdentifier.Mark(copy, RequireMarker);
            rows.Add(row);
        }
        return rows;
    }

    public void UpdateCard()
    {
        if (reference is not null) Build(reference);
    }

    /// <summary>Whether the player holds every material the boat asks for; a boat without any asks nothing.</summary>
    public bool CompletedRequires() => allRequires.TrueForAll(r => !r.Exists() || r.Completed());

    /// <summary>
    /// Buys the boat: the materials must all be held (unless the testing switch buys regardless), then the price is
    /// paid, the materials are used up, and the boat becomes owned and the one sailed.
    /// </summary>
    public void Buy()
    {
        if (reference is not { } ship) return;
        if (!CompletedRequires() && Global.instance is not { alwaysBuy: true })
        {
            MsgInfoManager.instance?.Show("cant_buy_boat_mat", Types.MsgInfoPos.MIDDLE, false, false);
            return;
        }
        var player = Player.instance;
        switch (ship.moneyType)
        {
            case Types.MoneyType.MONEY:
                if (!MoneyView.CanAfford(player, ship.moneyType, ship.price))
                {
                    MsgInfoManager.instance?.Show("cant_buy_boat", Types.MsgInfoPos.BOTTON, false, false);
                    return;
                }
                player!.RemoveMoney(ship.price, true, moneyView.OrNull()?.Owner);
                break;
            case Types.MoneyType.GEM:
                if (!MoneyView.CanAfford(player, ship.moneyType, ship.price))
                {
                    MsgInfoManager.instance?.Show("cant_buy_boat_gem", Types.MsgInfoPos.BOTTON, false, false);
                    return;
                }
                player!.RemoveCoin(ship.price, false, null);
                break;
            default:
                return;
        }
        foreach (var row in allRequires)
        {
            if (!row.Exists() || row.referenceRequire is not { } requirement) continue;
            for (int i = 0; i < requirement.quantity; i++)
            {
                if (row.reference is { } item) item.RemoveGlobal(1);
                else row.fishReference?.Remove(1);
            }
            row.Build(requirement);
        }
        ship.hasShip = true;
        ship.SetBoat(false);
        // Every boat card of the list shows which boat is now the current one.
        foreach (var card in (Owner.Parent ?? Owner).GetComponentsInChildren<ShipCardView>(includeInactive: true)) card.UpdateCard();
        Build(ship);
        RewardManager.instance?.Show(new Reward { type = Types.ItemType.NONE, itemName = ship.showName, forceSprite = ship.shipSprite });
        AnalyticsManager.instance?.LogEvent("buyship_" + ship.uniqueName);
    }

    public void ShowInfo()
    {
        if (reference is not null) ShipInfoScreenView.instance?.Show(reference);
    }

    public bool CanDeliver(Types.ItemType kind) => kind == Types.ItemType.SHIP && reference is { hasShip: false } ship && !IsLocked(ship);

    public void Deliver(MoneyView button) => Buy();

    public void Report(IDictionary<string, object?> values)
    {
        values["boat"] = reference?.uniqueName;
        values["price"] = reference?.price;
        values["currency"] = reference?.moneyType.ToString();
        values["owned"] = reference?.hasShip;
        values["locked"] = reference is not null && IsLocked(reference);
        values["requires"] = CompletedRequires();
    }
}
