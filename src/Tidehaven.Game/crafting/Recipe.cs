using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Crafting;

/// <summary>
/// One crafting recipe: its product, what one craft consumes, how long each unit takes, and the price and level at
/// which it is sold. The definition is authored; only <see cref="hasRecipe"/> changes at run time.
/// </summary>
public class Recipe : Component
{
    /// <summary>Text key of the recipe's name; also stored in its jobs, so it holds neither "," nor "|".</summary>
    public string recipeName = "";
    /// <summary>Identity in saves: "recipe_" + uniqueName + "_has". Never rename one.</summary>
    public string uniqueName = "";
    /// <summary>The product: an item of the item catalogue.</summary>
    public string itemName = "";
    public Types.ItemType itemType = Types.ItemType.ITEM;
    public string description = "";
    /// <summary>Units of the product granted per finished craft.</summary>
    public int quantity = 1;
    [NonSerialized] public bool hasRecipe;
    public bool startWith;
    /// <summary>Never listed for crafting.</summary>
    public bool hide;
    public bool useExampleAsImage;
    public Image[] exampleRenderers = [];
    public int price;
    public Types.MoneyType moneyType = Types.MoneyType.MONEY;
    /// <summary>Player level from which the recipe can be bought and crafted.</summary>
    public int levelToBuy;
    public RequireItem[] requireItems = [];
    /// <summary>Seconds of real time per unit.</summary>
    public float craftingTime;
}
