/*
 * Holds the authored rods, outfits, tools and level curve to rules that a content edit could break
 * without any compile error. The constructor opens the repository content, and each test builds
 * the catalogues it needs with Make, then checks the entries directly or through the static
 * lookups. The ranges on counts and values are limits for the content, so a deliberate change of
 * balance may need a new range here.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Catalogues;

/// <summary>The authored rods, outfits, tools and level curve keep the rules that saves, lookups and pacing rely on.</summary>
public class RodSkinToolContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public RodSkinToolContentTests() => SceneManager.Open(RepoContent.Root);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Instantiates a named template under the managers object and returns its component. A missing
    /// template or component is not handled here and shows up as a null failure in the calling
    /// test.
    /// </summary>
    T Make<T>(string template) where T : Component =>
        SceneObject.Instantiate(ContentLibrary.Current.GetTemplate(template)!, world.Managers).GetComponent<T>()!;

    [BootContentFact]
    public void Rods_have_distinct_ids_a_starter_with_id_0_sane_damage_and_rise_in_level_and_price()
    {
        var rods = Make<Rods>("RodCatalogue").rods;
        Assert.InRange(rods.Count, 6, 12);
        Assert.Equal(rods.Count, rods.Select(r => r.id).Distinct().Count());
        var starter = Assert.Single(rods, r => r.id == Rods.StarterId);
        Assert.True(starter.startWith);
        foreach (var rod in rods)
        {
            Assert.NotNull(rod.sprite);
            Assert.Equal(rod.showName.ToLowerInvariant(), rod.showName); // so the show-name lookup finds it
            // The lookup must return this very rod, so two rods that share a show name fail even
            // though their ids differ.
            Assert.Same(rod, Rods.GetRod(rod.showName));
            // One range check covers two rules: the minimum is at least 1 and not above the
            // maximum. A range of 5 to 3 fails because 5 lies outside 1 to 3.
            Assert.InRange(rod.damage.minDay, 1, rod.damage.maxDay);
            Assert.InRange(rod.damage.minNight, 1, rod.damage.maxNight);
        }
        // Starting rods are left out, as the order by level and price concerns only rods the
        // player has to buy.
        var bought = rods.Where(r => !r.startWith).ToList();
        // Comparing the list with its sorted copy allows equal neighbours: levels 1, 3, 3, 5 pass,
        // while 1, 5, 3 fail. The catalogue order itself must therefore rise.
        Assert.Equal(bought.Select(r => r.levelToBuy).Order(), bought.Select(r => r.levelToBuy));
        // Prices are compared only among rods sold for MONEY, because amounts in different
        // currencies have no common order.
        var forMoney = bought.Where(r => r.moneyType == Types.MoneyType.MONEY).Select(r => r.value).ToList();
        Assert.Equal(forMoney.Order(), forMoney);
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void Each_body_has_one_default_outfit_worn_from_the_start_and_outfit_names_are_distinct()
    {
        var skins = Make<Skins>("SkinCatalogue").skins;
        Assert.Equal(skins.Count, skins.Select(s => s.uniqueName).Distinct().Count());
        foreach (var genre in new[] { Types.Genre.MALE, Types.Genre.FEMALE })
        {
            var ofGenre = skins.Where(s => s.genre == genre).ToList();
            Assert.InRange(ofGenre.Count, 4, 10);
            var standard = Assert.Single(ofGenre, s => s.defaultEquipped);
            // The authored flag, the IsDefault property and ownership must agree, so that each
            // body has something to wear in a new game.
            Assert.True(standard.IsDefault && standard.hasSkin);
        }
        // Only the defaults carry the word, in any case: "Default" would be saved like a bought outfit.
        Assert.All(skins, s => Assert.Equal(s.defaultEquipped, s.showName.Contains("default", StringComparison.OrdinalIgnoreCase)));
        Assert.All(skins, s => Assert.NotNull(s.sprite));
        // Finding each outfit again by its skin name also shows that no earlier entry answers to
        // the same name.
        Assert.All(skins, s => Assert.Same(s, Skins.GetSkin(s.skinName)));
    }

    [BootContentFact]
    public void The_axe_and_the_pickaxe_start_owned_and_hit_harder_with_every_level()
    {
        Make<Tools>("ToolCatalogue");
        foreach (var type in new[] { Types.ToolType.AXE, Types.ToolType.PICKAXE })
        {
            var tool = Tools.GetTool(type)!;
            Assert.True(tool.startWith);
            Assert.Same(tool, Tools.GetTool(tool.Name));
            Assert.InRange(tool.toolLevel.Length, 2, 8);
            Assert.All(tool.toolLevel, l => Assert.NotNull(l.sprite));
            for (int i = 1; i < tool.toolLevel.Length; i++)
            {
                Assert.True(tool.toolLevel[i].damage > tool.toolLevel[i - 1].damage, $"{tool.Name} level {i}");
                // The price of an upgrade sits on the level being left, so level i - 1 needs one
                // to reach level i. The last level has no next one, and its price is not checked.
                Assert.True(tool.toolLevel[i - 1].price > 0, $"{tool.Name} upgrade from level {i - 1}");
            }
        }
    }

    [BootContentFact]
    public void The_experience_table_grows_with_every_level_and_a_few_catches_complete_the_first()
    {
        var levels = Make<LevelManager>("Levels");
        // The table and the starting level are filled in when the component runs its first frame,
        // so nothing can be asserted before it.
        world.Frame();

        Assert.InRange(levels.levelMax, 10, 99);
        // The table has one entry more than there are levels because it is indexed by level and
        // keeps an entry 0: a maximum of 10 gives 11 entries.
        Assert.Equal(levels.levelMax + 1, levels.levels.Count);
        // The loop starts at 2 because the entry for level 1 gets its own, tighter range below.
        for (int i = 2; i < levels.levels.Count; i++) Assert.True(levels.levels[i] > levels.levels[i - 1], $"level {i}");
        Assert.InRange(levels.levels[1], 10, 40); // a common catch is worth 6 to 12
        Assert.Equal((1, levels.startExp), (levels.level, levels.exp));
    }

    [BootContentTheory]
    [InlineData("en")]
    [InlineData("pt")]
    public void Every_rod_outfit_tool_and_reward_name_has_a_text(string code)
    {
        var texts = Language.Parse(File.ReadAllText(Path.Combine(RepoContent.Root, "Languages", $"Language-{code}.xml")))
            .ToDictionary(p => p.Item1, p => p.Item2);
        var keys = Make<Rods>("RodCatalogue").rods.Select(r => r.showName)
            .Concat(Make<Skins>("SkinCatalogue").skins.Select(s => s.showName))
            .Concat(Make<Tools>("ToolCatalogue").tools.Select(t => t.showName))
            .Concat(["money", "gem", "experience"]);
        // A key counts as missing when it is absent or its text is blank, and the list is
        // collected first so that one failure names them all.
        var missing = keys.Where(k => !texts.TryGetValue(k, out var t) || string.IsNullOrWhiteSpace(t)).ToList();
        Assert.True(missing.Count == 0, "texts missing: " + string.Join(", ", missing));
    }
}
