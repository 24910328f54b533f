/*
 * Sets up a small crafting world in code, without the authored content: three items, one fish, two
 * recipes, the recipe list and the queue. The constructor only builds and links the objects; a
 * test may then write stored values, and calls Load to run the frames in which they are read.
 * Cards are made on request and are registered with the queue unless the test declines. Items,
 * recipes and jobs are then looked up by name through short helpers.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Catalogues;

/// <summary>
/// A world with the store, the settings object, the item facade, a few items and fish, the recipes and the
/// crafting queue, and crafting cards made by hand (a picture, a bar with its fill, a count text, a craft button).
/// </summary>
public sealed class CraftingFixture : IDisposable
{
    public readonly GameWorld world = new();
    public readonly SecurePrefs prefs;
    public readonly Global global;
    public readonly Items items;
    public readonly Fishs fishs;
    public readonly Recipes recipes;
    public readonly CraftsManager crafts;

    public CraftingFixture()
    {
        // The store and the settings object come first, ahead of the catalogues, the recipes and
        // the queue.
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        new SceneObject("ItemGet", world.Managers).AddComponent<ItemGetManager>();
        items = new SceneObject("Items", world.Managers).AddComponent<Items>();
        // Each entry gives a unique name, used by recipes and lookups, and a show name, used as
        // the key of a job in the queue. Mixing them up finds nothing: "Plank" is the item,
        // "item_plank" its job.
        foreach (var (name, showName, type) in new[]
                 { ("FriedAnchovy", "item_fried_anchovy", ItemType.CONSUMABLE), ("Plank", "item_plank", ItemType.MATERIAL), ("Wood", "item_wood", ItemType.MATERIAL) })
        {
            var item = new SceneObject(name, items.Owner).AddComponent<ItemValues>();
            item.showName = showName;
            item.uniqueName = name;
            item.type = type;
            items.items.Add(item);
        }
        // Built after the loop, when the item list is complete.
        items.BuildIndexes();
        fishs = new SceneObject("Fishs", world.Managers).AddComponent<Fishs>();
        var anchovy = new SceneObject("Anchovy", fishs.Owner).AddComponent<Fish>();
        // The fish is not in the item list. A recipe reaches it by this name together with the
        // type FISH.
        anchovy.name = "Anchovy";
        anchovy.showName = "fishname_anchovy";
        fishs.fishs.Add(anchovy);

        recipes = new SceneObject("Recipes", world.Managers).AddComponent<Recipes>();
        var row = new SceneObject("RequireItemRow", world.Managers, active: false);
        row.AddComponent<RequireItemView>().quantityText = new SceneObject("Quantity", row).AddComponent<Text>();
        recipes.requireItemBase = row;
        // The crafting times, 10 and 4 seconds, are the base of the frame counts in the queue
        // tests, so changing one breaks those sums.
        AddRecipe("fried_anchovyr", "FriedAnchovy", 10f, new RequireItem { itemName = "Anchovy", itemType = Types.ItemType.FISH, quantity = 2 });
        AddRecipe("plank", "Plank", 4f, new RequireItem { itemName = "Wood", itemType = Types.ItemType.ITEM, quantity = 2 });
        crafts = new SceneObject("Crafts", world.Managers).AddComponent<CraftsManager>();
    }

    public void Dispose() => world.Dispose();

    public Recipe AddRecipe(string uniqueName, string product, float craftingTime, params RequireItem[] requires)
    {
        var recipe = new SceneObject("Recipe" + uniqueName, recipes.Owner).AddComponent<Recipe>();
        recipe.uniqueName = uniqueName;
        // The prefix makes "plank" into "recipe_plank", the name found in the saved queue, while
        // lookups here use the name without it.
        recipe.recipeName = "recipe_" + uniqueName;
        recipe.itemName = product;
        recipe.craftingTime = craftingTime;
        recipe.requireItems = requires;
        recipes.recipes.Add(recipe);
        return recipe;
    }

    /// <summary>
    /// Single throws when no recipe or more than one has the name, so a misspelt name fails at
    /// once.
    /// </summary>
    public Recipe Recipe(string uniqueName) => recipes.recipes.Single(r => r.uniqueName == uniqueName);
    public ItemValues Item(string name) => items.items.Single(i => i.uniqueName == name);
    public Fish Anchovy => fishs.fishs[0];

    /// <summary>A crafting card built for the recipe and registered with the queue, as the pouch's list does.</summary>
    public CraftRecipeBaseView Card(string uniqueName, bool register = true)
    {
        var o = new SceneObject("Card " + uniqueName);
        var card = o.AddComponent<CraftRecipeBaseView>();
        card.itemImage = new SceneObject("Picture", o).AddComponent<Image>();
        card.requireArea = new SceneObject("Requires", o);
        card.progressBar = new SceneObject("Progress", o);
        // The fill hangs under the bar, so switching the bar off hides it too.
        card.fill = new SceneObject("Fill", card.progressBar);
        card.craftQuantityText = new SceneObject("Count", o).AddComponent<Text>();
        card.craftButton = new SceneObject("CraftButton", o).AddComponent<Button>();
        card.normalView = new SceneObject("Normal", o);
        card.lockedView = new SceneObject("Locked", o, active: false);
        card.lockedText = new SceneObject("LockedText", card.lockedView).AddComponent<Text>();
        // Build runs last, when all the card's parts are in place.
        card.Build(Recipe(uniqueName));
        // An unregistered card is built in full, but the queue does not know of it.
        if (register) crafts.craftRecipeBaseViews.Add(card);
        return card;
    }

    /// <summary>Runs the frames in which the settings object and the queue load.</summary>
    public void Load() => world.Frames(2);

    /// <summary>
    /// The key is the product's show name, such as "item_plank". A job that has closed is no longer
    /// there, and the lookup throws.
    /// </summary>
    public CraftingObject Job(string showName) => crafts.crafts[showName];
}
