/*
 * Checks the authored recipe content against the authored item and fish catalogues and the English
 * and Portuguese texts. The constructor opens the repository content, Make builds each catalogue
 * from its template, and the test then walks every recipe and resolves the names it refers to. A
 * recipe edit that breaks a reference, a text key or a quantity fails here with the recipe or key
 * in the message where one is given.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Catalogues;

/// <summary>The authored recipes craft things the catalogues have, from things they have, and save cleanly.</summary>
public class RecipeContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public RecipeContentTests() => SceneManager.Open(RepoContent.Root);

    public void Dispose() => world.Dispose();

    T Make<T>(string template) where T : Component =>
        SceneObject.Instantiate(ContentLibrary.Current.GetTemplate(template)!, world.Managers).GetComponent<T>()!;

    /// <summary>
    /// ToDictionary throws on a repeated key, so a language file that defines a text twice fails as
    /// well.
    /// </summary>
    static Dictionary<string, string> Texts(string code) =>
        Language.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, "Languages", $"Language-{code}.xml")))
            .ToDictionary(p => p.Item1, p => p.Item2);

    [BootContentFact]
    public void Recipes_make_catalogue_items_from_catalogue_items_and_fish_with_names_safe_for_the_saved_queue()
    {
        // Items and fish are created before the recipes because the static lookups below search
        // these catalogues.
        Make<Items>("ItemCatalogue");
        Make<Fishs>("FishCatalogue");
        var recipes = Make<Recipes>("RecipeCatalogue");
        Assert.NotNull(recipes.requireItemBase?.GetComponent<Tidehaven.Game.Crafting.RequireItemView>());
        var all = recipes.recipes;
        Assert.InRange(all.Count, 10, 16);
        Assert.Equal(all.Count, all.Select(r => r.uniqueName).Distinct().Count());
        Assert.Contains(all, r => r.uniqueName == "fried_anchovyr" && r.startWith);
        var en = Texts("en");
        var pt = Texts("pt");
        foreach (var recipe in all)
        {
            var product = Items.GetItem(recipe.itemName);
            Assert.NotNull(product);
            Assert.NotNull(product!.sprite);
            // The pattern matches a single comma or pipe, so neither name may contain either
            // character; joining the two strings checks both at once.
            Assert.DoesNotMatch("[,|]", product.showName + recipe.recipeName);
            Assert.True(recipe.craftingTime > 0 && recipe.quantity > 0, recipe.uniqueName);
            Assert.NotEmpty(recipe.requireItems);
            foreach (var need in recipe.requireItems)
            {
                // The item type decides which catalogue is searched, so a fish listed under
                // another type fails even if its name exists.
                bool found = need.itemType == Types.ItemType.FISH ? Fishs.GetFish(need.itemName) is not null : Items.GetItem(need.itemName) is not null;
                Assert.True(found && need.quantity > 0, $"{recipe.uniqueName} needs {need.itemName}");
            }
            foreach (var key in new[] { recipe.recipeName, recipe.description, product.showName })
                Assert.True(en.ContainsKey(key) && pt.ContainsKey(key), key);
            if (!recipe.startWith) Assert.True(recipe.price > 0, recipe.uniqueName);
        }
        Assert.Empty(world.Log.Errors);
    }
}
