/*
 * Exercises the fish catalogue end to end: which fish bites for an area, hour and map, the level
 * draw, experience, sale, saved records and name lookup. The constructor builds a game world
 * holding the managers that the static Fishs calls rely on, and xUnit creates a new instance for
 * each test case, so no test sees another's fish or clock. Tests fill the catalogue through Add,
 * or through WithExp when experience matters, then change the clock, map or records and check
 * results, log and analytics. Dispose tears the world down afterwards.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Catalogues;

public class FishsTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Global global;
    readonly Fishs fishs;
    readonly TimeSystem clock;
    readonly Map map;

    public FishsTests()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        // Noon suits the fish that Add makes by default (day yes, night no); tests about the night
        // set the hour themselves.
        clock.time = 12;
        fishs = new SceneObject("Fishs", world.Managers).AddComponent<Fishs>();
        new SceneObject("Analytics", world.Managers).AddComponent<AnalyticsManager>();
        map = new SceneObject("Map").AddComponent<Map>();
        map.map = Types.Maps.MAP_1;
        // A fixed seed makes the random draws repeat from run to run, so the frequency test gives
        // a stable result.
        Rand.InitState(7);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The defaults describe a fish that can bite in the state set up by the constructor, so a test
    /// passes just the property that should rule its fish out. Fish are appended, so the order of
    /// the calls fixes the catalogue index used in the save keys.
    /// </summary>
    Fish Add(string name, float chance = 1, bool day = true, bool night = false,
        Types.FishingArea area = Types.FishingArea.RED, Types.Maps on = Types.Maps.MAP_1)
    {
        var fish = new SceneObject(name, fishs.Owner).AddComponent<Fish>();
        fish.name = name;
        fish.showName = "fishname_" + name.ToLowerInvariant();
        fish.day = day;
        fish.night = night;
        fish.localizations.Add(new LocalizationSettings { map = on, area = area, chance = chance });
        fishs.fishs.Add(fish);
        return fish;
    }

    [Fact]
    public void A_bite_picks_each_fish_by_the_weight_of_its_matching_habitats()
    {
        var light = Add("Sardine", chance: 1);
        var heavy = Add("Mackerel", chance: 3);
        Add("Elsewhere", chance: 50, area: Types.FishingArea.BLUE);
        Add("OtherMap", chance: 50, on: Types.Maps.MAP_2);

        // With weights 1 and 3, Mackerel should take 3/4 of the draws. Over 4000 draws the
        // standard deviation is about 0.007, so the range 0.72 to 0.78 leaves some four deviations
        // either way. The two fish of weight 50 would swamp the result if the area or map filter
        // let them in.
        var picks = Enumerable.Range(0, 4000).Select(_ => Fishs.GetFish(Types.FishingArea.RED)).ToList();

        Assert.All(picks, p => Assert.True(p == light || p == heavy));
        Assert.InRange(picks.Count(p => p == heavy) / 4000.0, 0.72, 0.78);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void At_night_with_only_day_fish_the_bite_finds_none_logs_once_and_tells_analytics()
    {
        Add("Sardine", chance: 1);
        Add("Mackerel", chance: 3);
        clock.time = 3;

        Assert.Null(Fishs.GetFish(Types.FishingArea.RED));

        Assert.Equal(["cant find any fish"], world.Log.Errors);
        // The list is compared in order, so the failed bite must add exactly one event, with the
        // area name in lower case.
        Assert.Equal(["open_app", "fish_not_find_in_area_red"], world.Analytics.Events);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    public void A_fish_of_day_and_night_bites_at_any_hour(float hour)
    {
        var both = Add("Goby", day: true, night: true);
        clock.time = hour;
        Assert.Same(both, Fishs.GetFish(Types.FishingArea.RED));
    }

    [Fact]
    public void Without_a_map_marker_nothing_bites_and_the_farm_finds_nothing()
    {
        Add("Sardine");
        // The frame after Destroy lets the removal take effect before the lookups run.
        EngineObject.Destroy(map.Owner);
        world.Frame();
        // Noon is set again after the frame, so that the missing marker, not the hour, is what
        // leaves no fish.
        clock.time = 12;

        Assert.Null(Fishs.GetFish(Types.FishingArea.RED));
        Assert.Null(Fishs.GetFish(Types.Rarity.NORMAL, true));
        Assert.Contains("cant find any fish", world.Log.Errors);
    }

    [Fact]
    public void The_farm_picks_only_fishable_fish_of_the_rarity_on_this_map_unless_asked_for_all()
    {
        var fishable = Add("Sardine");
        var kept = Add("Pet");
        // This fish differs from Sardine in nothing but this flag. The second argument of GetFish
        // lifts this filter alone: the fish on the other map and the gold one stay out of both
        // result sets.
        kept.pescavel = false;
        Add("Far", on: Types.Maps.MAP_2);
        Add("Rare").rarity = Types.Rarity.GOLD;

        // With two candidates of equal weight, 200 draws make it practically certain that both
        // turn up, so Distinct yields the whole candidate set.
        var picks = Enumerable.Range(0, 200).Select(_ => Fishs.GetFish(Types.Rarity.NORMAL, false)).Distinct().ToList();
        var all = Enumerable.Range(0, 200).Select(_ => Fishs.GetFish(Types.Rarity.NORMAL, true)).Distinct().ToList();

        Assert.Equal([fishable], picks);
        Assert.Equal(new HashSet<Fish?> { fishable, kept }, all.ToHashSet());
    }

    [Fact]
    public void The_level_draw_skips_weightless_levels_and_falls_back_to_the_first()
    {
        var fish = Add("Sardine");
        // The draw returns an index into this list. Index 0 has no weight, so the 500 draws must
        // yield just 1 and 2.
        fish.localizations[0].levelChance = [new() { chance = 0 }, new() { chance = 1 }, new() { chance = 1 }];
        var levels = Enumerable.Range(0, 500).Select(_ => Fishs.GetFishLevel(fish, Types.FishingArea.RED)).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2 }, levels);

        // Two ways to have nothing to draw from: a fish whose level chances were not filled in,
        // and an area where the fish has no habitat. Both give level 0.
        Assert.Equal(0, Fishs.GetFishLevel(Add("Empty"), Types.FishingArea.RED));
        Assert.Equal(0, Fishs.GetFishLevel(fish, Types.FishingArea.BLUE));
    }

    /// <summary>
    /// Sets up both sources of experience: a table by rarity and the fish's own levels. The table's
    /// second entry is one higher than its first, so the result reveals which index was read. Add
    /// leaves the rarity at its default, which has to match the NORMAL setting.
    /// </summary>
    Fish WithExp(float settingFactor, float levelFactor)
    {
        var exp = new SceneObject("Exp", world.Managers).AddComponent<FishExpManager>();
        exp.fishExpSettings = [new() { rarity = Types.Rarity.NORMAL, expFactor = [settingFactor, settingFactor + 1] }];
        var fish = Add("Sardine");
        fish.fishLevels = [new() { expFactor = levelFactor }, new() { expFactor = levelFactor }];
        return fish;
    }

    [Theory]
    [InlineData(0.4f, 0f, 1)]   // 0 is raised to 1
    [InlineData(2.5f, 0f, 2)]   // halves to even
    [InlineData(3.5f, 0f, 4)]
    [InlineData(1.25f, 1.25f, 2)]
    public void The_experience_of_a_catch_is_the_rounded_sum_of_both_factors(float setting, float level, int exp)
    {
        Assert.Equal(exp, WithExp(setting, level).GetExp(0));
    }

    [Fact]
    public void A_level_beyond_the_authored_ones_takes_the_last_entry_and_is_logged()
    {
        var fish = WithExp(2f, 1f);
        Assert.Equal(4, fish.GetExp(9));                // 3 + 1 from the last entries
        Assert.Same(fish.fishLevels[^1], fish.GetFishLevel(9));
        Assert.Same(fish.fishLevels[0], fish.GetFishLevel(-1));
        Assert.Equal(4, world.Log.Errors.Count(e => e.Contains("outside the 2 authored"))); // both arrays of GetExp, then the two level reads

        // The minimum of 1 does not apply here: without a setting for the rarity the result is a
        // plain 0.
        var boss = Add("Boss");
        boss.rarity = Types.Rarity.BOSS;
        Assert.Equal(0, boss.GetExp(0)); // no setting for its rarity
    }

    [Fact]
    public void A_catch_raises_count_and_records_adds_experience_and_shows_the_card_only_when_asked()
    {
        var levels = new SceneObject("Levels", world.Managers).AddComponent<LevelManager>();
        levels.levelMax = 10;
        levels.levelUpXP = Curve.Constant(0, 100, 1000);
        // Called once the maximum and the curve are set. At 1000 per level, the 6 points of the
        // first catch stay below a level-up, so exp can be compared directly.
        levels.SetLevelStages();
        var card = new SceneObject("Card", world.Managers).AddComponent<FishDiscoverManager>();
        var fish = WithExp(5f, 0f);

        // Level 1 reads the second table entry, 5 + 1 = 6, and the fish's own factor adds 0, hence
        // 6 experience.
        fish.Process(new InBattleFish { fish = fish, level = 1, size = 0.5f }, true, true, false);
        Assert.Equal((1, true, 0.5f, 1f, 6), (fish.quantity, fish.know, fish.sizeRecord, fish.levelRecord, levels.exp));
        Assert.NotNull(card.shown);

        card.shown = null;
        // A smaller fish of a lower level still counts, but both records keep their higher values,
        // and with the flags off the experience stays at 6.
        fish.Process(new InBattleFish { fish = fish, level = 0, size = 0.2f }, false, false, false);
        Assert.Equal((2, 0.5f, 1f, 6), (fish.quantity, fish.sizeRecord, fish.levelRecord, levels.exp));
        Assert.Null(card.shown);

        // This setting brings up the card even with the flags off, yet the reward flag overrides
        // it.
        global.alwaysShowDiscoveredFish = true;
        fish.Process(new InBattleFish { fish = fish }, false, false, true); // a reward never shows the card
        Assert.Null(card.shown);
        fish.Process(new InBattleFish { fish = fish }, false, false, false);
        Assert.NotNull(card.shown);
    }

    /// <summary>
    /// The price of 5 at factor 0.5 is 2.5, rounded to even as 2 per fish. Asking for 0 sells one;
    /// asking for 5 with 3 held sells three for 6.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2, 2)]
    [InlineData(5, 3, 6, 0)]
    [InlineData(1, 0, 0, 0)]
    public void A_fish_sale_pays_only_for_the_fish_held(int asked, int held, int paid, int left)
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        world.Frame();
        // Set after the first frame, so start-up work in that frame cannot overwrite it.
        player.money = 0;
        global.sellFactor = 0.5f;
        var fish = Add("Sardine");
        fish.price = 5;
        fish.quantity = held;

        fish.Sell(asked, null);

        Assert.Equal((paid, left), (player.money, fish.quantity));
    }

    [Fact]
    public void The_fish_keys_store_ints_and_comma_floats_by_catalogue_index_and_read_back()
    {
        Add("Sardine");
        var second = Add("Mackerel");
        // Loading comes before the values are set, so it cannot overwrite what is about to be
        // saved.
        fishs.load();
        second.quantity = 3;
        second.sizeRecord = 1.5f;
        second.levelRecord = 3;
        second.know = true;
        fishs.save();

        Assert.Equal("3", prefs.getString("fish_1_quantity"));
        Assert.Equal("1,5", prefs.getString("fish_1_size_record"));
        Assert.Equal("3", prefs.getString("fish_1_level_record"));
        Assert.Equal("1", prefs.getString("fish_1_know"));
        Assert.Equal("0", prefs.getString("fish_0_know"));

        // In memory know is still true, so the false expected below shows that a missing key
        // resets the flag. The other three are zeroed to prove that they come from the store.
        prefs.deleteKey("fish_1_know");
        second.quantity = 0;
        second.sizeRecord = 0;
        second.levelRecord = 0;
        fishs.load();
        Assert.Equal((3, 1.5f, 3f, false), (second.quantity, second.sizeRecord, second.levelRecord, second.know));
    }

    [Fact]
    public void Fish_names_are_found_ignoring_case_by_show_name_name_or_object_name()
    {
        var fish = Add("Sardine");
        // Changes the object name alone, leaving name as Sardine, so each of the three queries
        // below can match through just one field.
        fish.Name = "SardineObject";
        Assert.Same(fish, Fishs.GetFish("FISHNAME_SARDINE"));
        Assert.Same(fish, Fishs.GetFish("sardine"));
        Assert.Same(fish, Fishs.GetFish("sardineobject"));
        Assert.Null(Fishs.GetFish("tuna"));
        Assert.Empty(world.Log.Errors);
    }
}
