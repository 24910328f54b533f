using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>An NPC's shop stock, in display order.</summary>
[Serializable]
public class ShopItem
{
    public ShopItems[] items = [];
}

/// <summary>One stocked thing: a skin, an item or a piece of furniture by its catalogue name.</summary>
[Serializable]
public class ShopItems
{
    public string name = "";
    public Types.ItemType type;

    public ItemValues? GetItemValues() => Items.GetItem(name);

    public Skin? GetSkin() => Skins.GetSkin(name);
}
