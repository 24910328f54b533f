using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Shop;

/// <summary>
/// The boat information popup over the shop: the boat's picture, capacity, price, speed, the area of each deck and
/// the materials it asks for. Any key, button or touch closes it once its opening has played.
/// </summary>
[ScreenRole(Blocks.Panels, Escape = true)]
public class ShipInfoScreenView : PopupScreen<ShipInfoScreenView>, IReportState
{
    public const string ScreenTemplate = "ShipInfoScreen";

    public SceneObject? content;
    public RequireItemView? baseItem;
    public Text? boatName;
    public Image? boatImg;
    public Text? floorCountText;
    public Text? capacityCountText;
    public Text? boatSpeed;
    public Text? money;
    public SceneObject? moneySprite;
    public SceneObject? gemSprite;
    /// <summary>One text per deck slot; the slots past the boat's decks are hidden.</summary>
    public Text?[] sqmFloor = [];
    [NonSerialized] public List<RequireItemView> allRequires = new();
    /// <summary>The boat shown.</summary>
    [NonSerialized] public ShipSettings? shown;

    protected override void PlaceView()
    {
        if (boatName is not null || ScreenView.Place(screen, ScreenTemplate)?.GetComponent<ShipInfoView>() is not { } view) return;
        content = view.content;
        baseItem = view.baseItem;
        boatName = view.boatName;
        boatImg = view.boatImg;
        floorCountText = view.floorCountText;
        capacityCountText = view.capacityCountText;
        boatSpeed = view.boatSpeed;
        money = view.money;
        moneySprite = view.moneySprite;
        gemSprite = view.gemSprite;
        sqmFloor = view.sqmFloor;
    }

    public void Show(ShipSettings ship)
    {
        shown = ship;
        Open();
        CardLook.Set(boatName, Language.get(ship.showName));
        ShipCardView.Picture(boatImg, ship);
        CardLook.Set(capacityCountText, ship.capacity.ToString(CultureInfo.InvariantCulture));
        CardLook.Set(money, ship.price.ToString(CultureInfo.InvariantCulture));
        CardLook.Set(boatSpeed, ship.boatSpeed.ToString(CultureInfo.InvariantCulture));
        CardLook.Set(floorCountText, ship.floor.Length.ToString(CultureInfo.InvariantCulture));
        if (ship.moneyType is Types.MoneyType.GEM or Types.MoneyType.MONEY)
        {
            CardLook.Show(gemSprite, ship.moneyType == Types.MoneyType.GEM);
            CardLook.Show(moneySprite, ship.moneyType == Types.MoneyType.MONEY);
        }
        for (int i = 0; i < sqmFloor.Length; i++)
        {
            if (!sqmFloor[i].Exists()) continue;
            bool has = i < ship.floor.Length;
            CardLook.Show(sqmFloor[i], has);
            if (has) CardLook.Set(sqmFloor[i], Language.get(ship.floor[i]));
        }
        foreach (var row in allRequires) Destroy(row.OrNull()?.Owner);
        allRequires.Clear();
        if (content.Exists()) allRequires = ShipCardView.BuildRequires(ship, content!, baseItem);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        CloseOnTap();
        PlayOpening();
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["boat"] = IsOpen() ? shown?.uniqueName : null;
        values["rows"] = allRequires.Count(r => r.Exists());
    }
}
