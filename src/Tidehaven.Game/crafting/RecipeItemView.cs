using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Crafting;

/// <summary>
/// The shop card of a recipe not yet known: its name, product picture, description and price, locked below its
/// level. Once bought it leaves the shop and a crafting card for it joins the pouch.
/// </summary>
public class RecipeItemView : Component, IPurchaseCard, ICardView
{
    public Text? recipeName;
    public Image? recipeImg;
    public Text? description;
    public RecipeInfoArea[] recipeInfoArea = [];
    public MoneyView? moneyView;
    public BlackWhiteGroup? blackWhiteGroup;
    public SceneObject? lockedView;
    public Text? lockedViewText;
    [NonSerialized] public Recipe? reference;
    [NonSerialized] public ItemValues? itemReference;
    [NonSerialized] public Fish? fishReference;
    [NonSerialized] public bool instantiatedParts;

    protected override void OnEnable() => UpdateCard();

    public void UpdateCard()
    {
        if (reference is not null) Build(reference);
    }

    public void Build(Recipe r)
    {
        reference ??= r;
        itemReference = Items.GetItem(r.itemName);
        fishReference = itemReference is null ? Fishs.GetFish(r.itemName) : null;
        CardLook.Set(recipeName, Language.get(r.recipeName));
        CardLook.Set(description, Language.get(r.description));
        if (!r.useExampleAsImage) CardLook.Set(recipeImg, itemReference?.sprite ?? fishReference?.sprite);
        else if (!instantiatedParts)
        {
            RecipePicture.Make(recipeImg, r.exampleRenderers);
            instantiatedParts = true;
        }

        if (CraftRecipeBaseView.IsLocked(r))
        {
            CardLook.Show(moneyView, false);
            CardLook.Grey(blackWhiteGroup, true);
            CardLook.Show(lockedView, true);
            CardLook.Set(lockedViewText, CardLook.LockText(r.levelToBuy));
            // The lock's level sits where the description is: the description waits for the level.
            CardLook.Show(description, false);
            return;
        }
        CardLook.Show(description, true);
        CardLook.Show(moneyView, !r.hasRecipe);
        if (!r.hasRecipe) moneyView.OrNull()?.Build(r.price, r.moneyType, Types.ItemType.RECIPE, 1, "");
        CardLook.Grey(blackWhiteGroup, false);
        CardLook.Show(lockedView, false);
    }

    /// <summary>After the price is paid: the recipe is known, the pouch gets its crafting card and this card goes.</summary>
    public void Buy()
    {
        if (reference is null) return;
        reference.hasRecipe = true;
        PouchManager.instance?.craftItemGenerator.OrNull()?.ManualRecipeAdd(reference);
        Destroy(Owner);
    }

    public bool CanDeliver(Types.ItemType kind) =>
        kind == Types.ItemType.RECIPE && reference is not null && !reference.hasRecipe && !CraftRecipeBaseView.IsLocked(reference);

    public void Deliver(MoneyView button) => Buy();
}
