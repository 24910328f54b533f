using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>One thing a recipe or a boat asks for: an item or a fish by name, and how many.</summary>
[Serializable]
public class RequireItem
{
    public string itemName = "";
    public Types.ItemType itemType = Types.ItemType.ITEM;
    public int quantity;
}
