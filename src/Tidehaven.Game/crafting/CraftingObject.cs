
namespace Tidehaven.Game.Crafting;

/// <summary>One crafting job: the units of one product still to make and the time gathered toward the next.</summary>
public class CraftingObject
{
    /// <summary>The product item's show name; also the job's key.</summary>
    public string craftingItemName = "";
    public string recipeName = "";
    public int quantityToCraft;
    /// <summary>Seconds of real time gathered toward the next unit.</summary>
    public float currentCraftTime;
    /// <summary>The crafting card that shows the job; never saved, so a loaded job waits for its card.</summary>
    public CraftRecipeBaseView? recipeReference;
    /// <summary>Whether the job's wait for a card has been written to the log.</summary>
    internal bool reportedUnbound;
}
