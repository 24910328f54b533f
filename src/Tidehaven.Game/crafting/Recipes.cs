using Tidehaven.Engine;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Crafting;

/// <summary>
/// The crafting recipes and whether the player knows each, saved as "recipe_" + uniqueName + "_has" (1 or 0).
/// </summary>
public class Recipes : SaveLoad
{
    static Recipes? _instance;

    /// <summary>The catalogue registered at its creation.</summary>
    public static Recipes? instance => _instance.Exists() ? _instance : null;

    public List<Recipe> recipes = new();
    /// <summary>The requirement row the crafting cards copy, one per ingredient.</summary>
    public SceneObject? requireItemBase;
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    public static string HasKey(Recipe recipe) => "recipe_" + recipe.uniqueName + "_has";

    /// <summary>The first recipe whose unique name is <paramref name="uniqueName"/>, or null.</summary>
    public static Recipe? GetRecipe(string uniqueName) =>
        instance?.recipes.FirstOrDefault(r => r.Exists() && r.uniqueName == uniqueName);

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        foreach (var recipe in recipes)
        {
            if (!recipe.Exists()) continue;
            recipe.hasRecipe = recipe.startWith || (prefs?.getInt(HasKey(recipe), 0) ?? 0) == 1;
        }
        loaded = true;
    }

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        foreach (var recipe in recipes)
            if (recipe.Exists()) prefs.set(HasKey(recipe), recipe.hasRecipe ? 1 : 0);
    }
}
