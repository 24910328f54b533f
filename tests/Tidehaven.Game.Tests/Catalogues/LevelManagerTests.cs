using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Catalogues;

public class LevelManagerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly LevelManager levels;

    public LevelManagerTests()
    {
        prefs = world.AddSecurePrefs();
        world.AddGlobal();
        new SceneObject("Analytics", world.Managers).AddComponent<AnalyticsManager>();
        levels = new SceneObject("Levels", world.Managers).AddComponent<LevelManager>();
        // Completing level L takes 100, 250, 400, then 150 more per level.
        levels.levelUpXP = Keys(100, 250.5f, 400.5f, 550, 700, 850, 1000, 1150, 1300, 1450, 1600, 1750, 1900, 2050, 2200, 2350);
        levels.levelMax = 10;
        levels.startExp = 7;
    }

    public void Dispose() => world.Dispose();

    /// <summary>A curve through the values at 10, 20, 30, ...; each value is hit exactly at its key.</summary>
    static Curve Keys(params float[] values) =>
        new(values.Select((v, i) => new Keyframe(10 * (i + 1), v, 15, 15)).ToArray());

    List<string> Events() => world.Analytics.Events.Where(e => e != "open_app").Select(e => "LogEvent: " + e).ToList();

    [Fact]
    public void The_table_samples_the_curve_every_ten_times_the_factor_rounding_halves_to_even()
    {
        levels.levelMax = 3;
        levels.SetLevelStages();
        Assert.Equal([0, 100, 250, 400], levels.levels);

        levels.levelFactor = 2.5f; // 250, 626.25, 1001.25: the single-precision product is rounded, not the curve
        levels.SetLevelStages();
        Assert.Equal([0, 250, 626, 1001], levels.levels);
    }

    [Theory]
    // From level 1 with 90: 10 completes level 1 exactly; 260 carries 250 over, which completes level 2 exactly.
    [InlineData(1, 90, 10, 2, 0)]
    [InlineData(1, 90, 260, 3, 0)]
    [InlineData(1, 90, 9, 1, 99)]
    [InlineData(1, 90, 1000, 4, 340)]
    public void Experience_raises_as_many_levels_as_it_completes_and_level_two_is_announced_once(
        int level, int exp, int added, int newLevel, int newExp)
    {
        world.Frame();
        levels.level = level;
        levels.exp = exp;

        levels.AddExp(added, false);

        Assert.Equal((newLevel, newExp), (levels.level, levels.exp));
        Assert.Equal(newLevel >= 2 ? 1 : 0, Events().Count(e => e == "LogEvent: level_up_2"));
    }

    [Fact]
    public void Every_fifth_level_is_announced_and_others_are_not()
    {
        levels.levelMax = 16;
        world.Frame();
        levels.level = 2;
        levels.exp = 0;

        levels.AddExp(100_000, false); // 50 passes are more than the 14 levels to the cap

        Assert.Equal(16, levels.level);
        Assert.Equal(["LogEvent: level_up_5", "LogEvent: level_up_10", "LogEvent: level_up_15"], Events());
    }

    [Theory]
    [InlineData(10, 1, 1)]      // already at the cap: even a little fills the bar
    [InlineData(9, 1400, 1000)] // reaching the cap by a level-up fills it the same way
    public void At_the_highest_level_the_experience_stays_at_the_last_entry(int level, int exp, int added)
    {
        world.Frame();
        levels.level = level;
        levels.exp = exp;

        levels.AddExp(added, false);

        Assert.Equal((10, levels.levels[10]), (levels.level, levels.exp));
    }

    [Theory]
    // A new game, and a stored level 0 with no experience, start at level 1 with the start experience.
    [InlineData(null, null, 1, 7)]
    [InlineData(0, 0, 1, 7)]
    [InlineData(4, 120, 4, 120)]
    // The table has no entry past the cap: a stored level above it is clamped.
    [InlineData(99, 30, 10, 30)]
    [InlineData(-3, 30, 1, 30)]
    public void Loading_starts_a_new_game_keeps_a_stored_level_and_clamps_one_outside_the_table(
        int? storedLevel, int? storedExp, int level, int exp)
    {
        if (storedLevel is { } l) prefs.set("cur_level=", l, forceEdit: true);
        if (storedExp is { } e) prefs.set("cur_exp=", e, forceEdit: true);

        world.Frame();

        Assert.Equal(11, levels.levels.Count);
        Assert.Equal((level, exp), (levels.level, levels.exp));
        Assert.Equal(storedLevel is 99 or -3, world.Log.Errors.Any(x => x.Contains("'cur_level='")));
    }

    [Fact]
    public void Level_and_experience_are_saved_under_their_keys_with_the_equals_sign_only_once_loaded()
    {
        levels.save();
        Assert.False(prefs.hasKey("cur_level=", true));

        world.Frame();
        levels.AddExp(95, false);
        levels.save();

        Assert.Equal(2, prefs.getInt("cur_level=", 0, true));
        Assert.Equal(2, prefs.getInt("cur_exp=", 0, true));
        Assert.False(prefs.hasKey("cur_level", true));
    }
}
