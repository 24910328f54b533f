using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;

namespace Tidehaven.Game.Interior;

/// <summary>
/// The card of one owned item or one boat in the edit screen's lists: the item's picture and how many are left to
/// place, or the boat's picture. It redraws only when the count (or the boat's ownership) changes.
/// </summary>
public class ItemView : Component
{
    /// <summary>The item's object name; empty on a boat card.</summary>
    public string itemName = "";
    public ShipSettings? shipReference;
    public Image? image;
    /// <summary>The count badge, shown while the count is above 0.</summary>
    public SceneObject? countView;
    public Text? countText;
    [NonSerialized] public int lastCount = -1;
    [NonSerialized] public bool lastState;
    [NonSerialized] ItemValues? _item;
    [NonSerialized] bool looked;
    [NonSerialized] public bool instantiatedParts;

    /// <summary>The card's item, looked up once (an unknown name is logged once and stays null).</summary>
    public ItemValues? item
    {
        get
        {
            if (_item.Exists()) return _item;
            if (looked || itemName == "") return null;
            looked = true;
            _item = Items.GetItem(itemName);
            return _item;
        }
    }

    public bool IsBoatCard => shipReference is not null;

    protected override void OnStart()
    {
        if (!IsBoatCard && Global.instance is { startingWithTestingStuff: true } && item is { } it) it.addGlobal(20, false);
    }

    protected override void OnUpdate() => refresh();

    /// <summary>For derived cards; the lists call it right after making a card.</summary>
    public virtual void build() { }

    /// <summary>Shows the item's picture and count, or the boat's picture, when they changed since the last time.</summary>
    public virtual void refresh()
    {
        if (IsBoatCard)
        {
            if (!shipReference.Exists() || lastState == shipReference!.hasShip) return;
            lastState = shipReference.hasShip;
            if (image.Exists()) image!.sprite = shipReference.shipSprite;
            countView.OrNull()?.SetActive(false);
            if (countText.Exists()) countText!.text = "";
            return;
        }
        if (item is not { } it) return;
        int count = it.count;
        if (count == lastCount) return;
        if (image.Exists())
        {
            if (it.useExampleAsImage)
            {
                if (!instantiatedParts)
                {
                    instantiatedParts = true;
                    RecipePicture.Make(image, it.exampleRenderers);
                }
            }
            else image!.sprite = it.sprite;
        }
        countView.OrNull()?.SetActive(count > 0);
        if (countText.Exists()) countText!.text = count.ToString(CultureInfo.InvariantCulture);
        lastCount = count;
    }

    /// <summary>Listed unless the item is kept out of the shop and none is left.</summary>
    public virtual bool isVisible() => item is { } it && (!it.hideShop || it.count > 0);

    public ItemRarity getRarity() => item?.getRarity() ?? ItemRarity.Common;

    /// <summary>A boat card makes its boat the current one and stays in the edit screen.</summary>
    public virtual void Click()
    {
        if (IsBoatCard && shipReference.Exists()) shipReference!.SetBoat(false);
    }
}
