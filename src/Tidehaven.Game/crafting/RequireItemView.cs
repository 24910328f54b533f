/*
 * Shows one requirement as a picture, a name and an owned/needed count. Build binds the row to an
 * item, or failing that a fish, and keeps the requirement, so start and enable can redraw from it.
 * Completed reads the bound entry's count directly, not the text last drawn.
 */
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Crafting;

/// <summary>One requirement row of a crafting or boat card: the item or fish asked for, owned against needed.</summary>
public class RequireItemView : Component
{
    public Image? itemImage;
    public Text? quantityText;
    public Text? itemNameText;
    [NonSerialized] public ItemValues? reference;
    [NonSerialized] public Fish? fishReference;
    [NonSerialized] public RequireItem? referenceRequire;

    protected override void OnStart() => UpdateRequires();
    protected override void OnEnable() => UpdateRequires();

    public void UpdateRequires()
    {
        if (referenceRequire is not null) Build(referenceRequire);
    }

    public void Build(RequireItem r)
    {
        // The first match is kept, so a row serves one requirement. While neither catalogue knows
        // the name, the lookup runs again at each build.
        if (reference is null && fishReference is null)
        {
            reference = Items.GetItem(r.itemName);
            if (reference is null) fishReference = Fishs.GetFish(r.itemName);
            referenceRequire = r;
        }
        var facade = ItemGetManager.instance;
        if (itemImage.Exists()) itemImage!.sprite = facade?.GetItemSprite(r.itemType, r.itemName);
        if (itemNameText.Exists()) itemNameText!.text = Language.get(facade?.GetItemShowName(r.itemType, r.itemName) ?? "");
        // The count is written only here, so a changed stock shows after the next build.
        if (quantityText.Exists()) quantityText!.text = QuantityText(Owned(), r.quantity);
    }

    /// <summary>Owned against needed, green once there are enough, red before.</summary>
    public static string QuantityText(int owned, int needed) =>
        (owned >= needed ? "<color=green>" : "<color=red>") + owned.ToString(CultureInfo.InvariantCulture) + "/"
        + needed.ToString(CultureInfo.InvariantCulture) + "</color>";

    /// <summary>The bound item's owned count, else the bound fish's; 0 when the row found neither.</summary>
    public int Owned() => reference?.globalCount ?? fishReference?.quantity ?? 0;

    /// <summary>
    /// An unbound row is not complete even when 0 are needed, though Owned gives 0 for it.
    /// </summary>
    public bool Completed() => (reference is not null || fishReference is not null) && referenceRequire is not null
        && Owned() >= referenceRequire.quantity;

    public ItemValues? GetItemReference() => reference;
    public Fish? GetFishItemReference() => fishReference;
    public RequireItem? GetRequireItemReference() => referenceRequire;
}
