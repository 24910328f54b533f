/*
 * Checks the authored item and fish catalogues as data. The constructor opens the repository's
 * content and instantiates both catalogue templates under the world's managers, and the tests then
 * go through the loaded lists. They look at names, indexes, habitats, experience and language
 * texts, and several end by requiring an error-free log. A failure here usually calls for a change
 * in the content.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Catalogues;

/// <summary>The authored catalogues keep the rules that saves, lookups and the bite pick rely on.</summary>
public class CatalogueContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);
    readonly Items items;
    readonly Fishs fishs;
    readonly FishExpManager exp;

    public CatalogueContentTests()
    {
        // Opened first, because the templates below are asked of the current content library.
        SceneManager.Open(RepoContent.Root);
        items = SceneObject.Instantiate(ContentLibrary.Current.GetTemplate("ItemCatalogue")!, world.Managers).GetComponent<Items>()!;
        // The fish list and the experience settings sit on one object, so both are taken from the
        // same instance.
        var fish = SceneObject.Instantiate(ContentLibrary.Current.GetTemplate("FishCatalogue")!, world.Managers);
        fishs = fish.GetComponent<Fishs>()!;
        exp = fish.GetComponent<FishExpManager>()!;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// ToDictionary throws on a repeated key, so a text defined twice in a language file fails the
    /// test as well.
    /// </summary>
    static Dictionary<string, string> Texts(string code) =>
        Language.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, "Languages", $"Language-{code}.xml")))
            .ToDictionary(p => p.Item1, p => p.Item2);

    [Fact]
    public void Item_names_are_unique_safe_for_the_save_string_and_every_name_the_game_asks_for_exists()
    {
        Assert.All(items.items, i => Assert.True(i.Exists()));
        // Two items with the same name would share an index entry and leave that index shorter
        // than the list. All three indexes are held to this.
        Assert.Equal(items.items.Count, items.itemsUniqueIndex.Count);
        Assert.Equal(items.items.Count, items.itemsShowNameIndex.Count);
        Assert.Equal(items.items.Count, items.itemsNameIndex.Count);
        // The comma and the semicolon are barred from unique names, as these go into the save
        // string.
        Assert.All(items.items, i => Assert.DoesNotMatch("[,;]", i.uniqueName));
        Assert.All(items.items, i => Assert.NotNull(i.sprite));
        // Each item type needs at least one item, except the three named here.
        Assert.All(Enum.GetValues<ItemType>().Where(t => t is not ItemType.NULL and not ItemType.FISHING_ROD and not ItemType.SHIP),
            t => Assert.NotEmpty(items.Get(t)));

        foreach (var name in Items.TestingStuff.Concat(["AquariumSmall", "eraser", "mover", "terrain_water"]))
            Assert.NotNull(Items.GetItem(name));
        Assert.Equal("AquariumSmall", Items.GetItem("AquariumSmall")!.showName);
        Assert.Empty(world.Log.Errors);
        // The order counts: the rarities must be listed from Lendary down to Common.
        Assert.Equal([ItemRarity.Lendary, ItemRarity.Rare, ItemRarity.Uncommon, ItemRarity.Common], items.rarities.Select(r => r.rarity));
    }

    [Fact]
    public void The_testing_switch_grants_twenty_of_each_listed_item_and_forty_buckets()
    {
        Items.GrantTestingStuff();
        Assert.Equal(40, Items.GetItem("BucketDecoration")!.globalCount);
        // The bucket is left out because its count is 40, checked above.
        Assert.All(Items.TestingStuff.Where(n => n != "BucketDecoration"), n => Assert.Equal(20, Items.GetItem(n)!.globalCount));
        Assert.Equal(61, Items.TestingStuff.Length);
    }

    [Fact]
    public void Every_fish_bites_somewhere_and_every_area_used_has_a_fish_by_day_and_by_night()
    {
        // Lower case is used for comparing, so "Carp" and "carp" would count as the same name.
        Assert.Equal(fishs.fishs.Count, fishs.fishs.Select(f => f.name.ToLowerInvariant()).Distinct().Count());
        Assert.Equal(fishs.fishs.Count, fishs.fishs.Select(f => f.showName.ToLowerInvariant()).Distinct().Count());
        foreach (var fish in fishs.fishs)
        {
            Assert.True(fish.day || fish.night, fish.name);
            Assert.NotNull(fish.sprite);
            // One and the same habitat must have a map, an area and a chance above 0; three
            // habitats with one each would not do.
            Assert.Contains(fish.localizations, h => h.map != Types.Maps.NONE && h.area != Types.FishingArea.NONE && h.chance > 0);
            Assert.Null(Items.GetItem(fish.name)); // a fish name never shadows an item, and its miss is silent
        }
        // Flattened to one pair for each fish and habitat, then grouped by map and area. A fish
        // that bites both by day and by night satisfies both checks for its group.
        var habitats = fishs.fishs.SelectMany(f => f.localizations.Select(h => (f, h))).ToList();
        foreach (var group in habitats.GroupBy(x => (x.h.map, x.h.area)))
        {
            Assert.Contains(group, x => x.f.day);
            Assert.Contains(group, x => x.f.night);
        }
        // Equality of sets works both ways: an area no fish uses fails, and so does a habitat
        // whose area is NONE.
        Assert.Equal(Enum.GetValues<Types.FishingArea>().Where(a => a != Types.FishingArea.NONE).ToHashSet(),
            habitats.Select(x => x.h.area).ToHashSet());
        // Exactly one boss fish for each of these maps; none or two fails.
        foreach (var map in new[] { Types.Maps.MAP_1, Types.Maps.MAP_2 })
            Assert.Single(fishs.fishs, f => f.rarity == Types.Rarity.BOSS && f.localizations.Any(h => h.map == map));
        Assert.Equal(Enum.GetValues<Types.Rarity>().Where(r => r != Types.Rarity.NULL).ToHashSet(), fishs.fishs.Select(f => f.rarity).ToHashSet());
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Every_rarity_has_experience_for_every_level_and_every_habitat_weighs_every_level()
    {
        foreach (var fish in fishs.fishs)
        {
            Assert.NotEmpty(fish.fishLevels);
            // Exactly one setting for each rarity in use. Its factors may outnumber the fish's
            // levels but not fall short: three levels need at least three factors.
            var setting = Assert.Single(exp.fishExpSettings, s => s.rarity == fish.rarity);
            Assert.True(setting.expFactor.Length >= fish.fishLevels.Length, fish.name);
            // Here the counts must match exactly, one chance for each level.
            Assert.All(fish.localizations, h => Assert.Equal(fish.fishLevels.Length, h.levelChance.Count));
            for (int level = 0; level < fish.fishLevels.Length; level++) Assert.True(fish.GetExp(level) >= 1);
        }
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("pt")]
    public void Every_item_fish_and_map_name_has_a_text(string code)
    {
        var texts = Texts(code);
        var keys = items.items.Select(i => i.showName).Concat(fishs.fishs.Select(f => f.showName))
            .Concat(["map_island", "map_harbour", "map_coast"]);
        // A text that is present but blank counts as missing. The keys are gathered first, so the
        // message names them all at once.
        var missing = keys.Where(k => !texts.TryGetValue(k, out var t) || string.IsNullOrWhiteSpace(t)).ToList();
        Assert.True(missing.Count == 0, "texts missing: " + string.Join(", ", missing));
    }
}
