using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>One material a purchase or a recipe consumes.</summary>
[Serializable]
public class RequireItem
{
    public string itemName = "";
    public Types.ItemType itemType;
    public int quantity;
}
