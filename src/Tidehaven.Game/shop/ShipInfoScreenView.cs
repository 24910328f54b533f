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

    /// <summary>The popup's parts: its template's view, placed under the screen when made (a view given beforehand stays).</summary>
    public ShipInfoView? view;
    [NonSerialized] public List<RequireItemView> allRequires = new();
    /// <summary>The boat shown.</summary>
    [NonSerialized] public ShipSettings? shown;

    protected override void PlaceView() => view ??= ScreenView.Place(screen, ScreenTemplate)?.GetComponent<ShipInfoView>();

    public void Show(ShipSettings ship)
    {
        shown = ship;
        Open();
        if (view is not { } v) return;
        CardLook.Set(v.boatName, Language.get(ship.showName));
        ShipCardView.Picture(v.boatImg, ship);
        CardLook.Set(v.capacityCountText, ship.capacity.ToString(CultureInfo.InvariantCulture));
        CardLook.Set(v.money, ship.price.ToString(CultureInfo.InvariantCulture));
        CardLook.Set(v.boatSpeed, ship.boatSpeed.ToString(CultureInfo.InvariantCulture));
        CardLook.Set(v.floorCountText, ship.floor.Length.ToString(CultureInfo.InvariantCulture));
        if (ship.moneyType is Types.MoneyType.GEM or Types.MoneyType.MONEY)
        {
            CardLook.Show(v.gemSprite, ship.moneyType == Types.MoneyType.GEM);
            CardLook.Show(v.moneySprite, ship.moneyType == Types.MoneyType.MONEY);
        }
        for (int i = 0; i < v.sqmFloor.Length; i++)
        {
            if (!v.sqmFloor[i].Exists()) continue;
            bool has = i < ship.floor.Length;
            CardLook.Show(v.sqmFloor[i], has);
            if (has) CardLook.Set(v.sqmFloor[i], Language.get(ship.floor[i]));
        }
        foreach (var row in allRequires) Destroy(row.OrNull()?.Owner);
        allRequires.Clear();
        if (v.content.Exists()) allRequires = ShipCardView.BuildRequires(ship, v.content!, v.baseItem);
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
