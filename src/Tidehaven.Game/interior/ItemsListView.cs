using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Interior;

/// <summary>
/// A list of furniture or boat cards that fills itself as it starts and filters its cards by text: "Ships",
/// "AllFurn" or "Furniture" (every owned piece, placed ones too), or a category's name in any case.
/// </summary>
public class ItemsListView : Component, IReportState
{
    public const string FurnitureShipMarker = "FurnitureShip";
    public const string MarkedItem = "AquariumSmall";
    /// <summary>The game-time wait before <see cref="showHideItems"/> looks at the counts.</summary>
    public const float ShowHideDelay = 0.05f;

    public AutoScroll? scrollbar;
    public ItemView? itemBase;
    public SceneObject? view;
    public ItemType type = ItemType.FURNITURE;
    /// <summary>When not empty, the item categories listed in place of <see cref="type"/>, in this order.</summary>
    public ItemType[] types = Array.Empty<ItemType>();
    [NonSerialized] public List<ItemView> itemsList = new();
    [NonSerialized] public List<ItemValues> items = new();
    [NonSerialized] public string filter = "";

    protected override void OnStart() => generate(0);

    public void sortByRarity(int rarity) => generate(rarity);

    /// <summary>Makes the cards again: one per catalogue item of the listed categories, or one per owned boat.</summary>
    public void generate(int rarity)
    {
        foreach (var card in itemsList)
            if (card.Exists()) Destroy(card.Owner);
        itemsList.Clear();
        items.Clear();
        if (!itemBase.Exists() || !view.Exists()) return;
        if (type == ItemType.SHIP)
        {
            foreach (var ship in Ships.instance?.ships ?? new())
                if (ship.Exists() && ship.hasShip && !ship.hideInShop) Add(c => c.shipReference = ship);
            return;
        }
        if (Items.instance is { } catalogue)
        {
            if (types.Length == 0) items.AddRange(catalogue.Get(type));
            else foreach (var t in types) items.AddRange(catalogue.Get(t));
        }
        foreach (var it in items)
        {
            var card = Add(c => c.itemName = it.name);
            if (card is null) continue;
            if (card.item is null)
            {
                // Not the catalogue's: never listed.
                itemsList.Remove(card);
                Destroy(card.Owner);
                continue;
            }
            if (type == ItemType.FURNITURE) MarkFurnitureShip(card);
        }
    }

    /// <summary>The card of "AquariumSmall" carries the marker cinematics point at, when no other card does yet.</summary>
    public static void MarkFurnitureShip(ItemView card)
    {
        if (card.itemName == MarkedItem && !CinematicIdentifier.IsRegistered(FurnitureShipMarker))
            CinematicIdentifier.Mark(card.Owner, FurnitureShipMarker);
    }

    /// <summary>Applies the last filter again, to cards made since.</summary>
    public void Reapply()
    {
        if (filter != "") updateList(filter);
    }

    ItemView? Add(Action<ItemView> set)
    {
        var copy = SceneObject.Instantiate(itemBase!.Owner, view);
        copy.SetActive(true);
        var card = copy.GetComponent<ItemView>();
        if (card is null)
        {
            Destroy(copy);
            return null;
        }
        set(card);
        card.build();
        card.refresh();
        itemsList.Add(card);
        return card;
    }

    /// <summary>Whether the child is one of the list's cards (not the template).</summary>
    IEnumerable<ItemView> Cards()
    {
        if (!view.Exists()) yield break;
        for (int k = 0; k < view!.ChildCount; k++)
            if (view.GetChild(k) is var child && child != itemBase?.Owner && child.GetComponent<ItemView>() is { } card) yield return card;
    }

    /// <summary>Shows the cards the filter text asks for, then puts the scroll bar back.</summary>
    public void updateList(string c)
    {
        filter = c ?? "";
        foreach (var card in Cards()) card.Owner.SetActive(Shows(card, filter));
        if (scrollbar.Exists() && scrollbar!.Owner.ActiveSelf) scrollbar.forceRestartScrollBar();
    }

    public static bool Shows(ItemView card, string c)
    {
        if (c == "Ships") return true;
        if (card.item is not { } it) return false;
        if (c is "AllFurn" or "Furniture") return it.globalCount > 0;
        var category = card is DragDropItem d ? d.category : Category.NONE;
        return string.Equals(category.ToString().ToLowerInvariant(), c.ToLowerInvariant(), StringComparison.Ordinal);
    }

    /// <summary>A moment later, shows exactly the cards with units left to place.</summary>
    public void showHideItems() => After(ShowHideDelay, ShowUnplaced);

    void ShowUnplaced()
    {
        foreach (var card in Cards()) card.Owner.SetActive(card.item is { count: > 0 });
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["filter"] = filter;
        var shown = Cards().Where(c => c.Owner.ActiveSelf).ToList();
        values["cards"] = shown.Count;
        values["items"] = string.Join(",", shown.Select(c => c.IsBoatCard ? c.shipReference!.uniqueName : c.itemName));
    }
}
