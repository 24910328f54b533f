/*
 * Tests the crafting queue: its saved form, how it reads that back, and how jobs gain time and
 * finish from frame to frame. Most tests load the world, start a job through a card's craft button
 * method, and then run frames of chosen length so that the sums come out exactly. Two rules return
 * throughout: a job needs a bound card to progress, and it finishes at most one unit a frame. The
 * last test covers the recipes a player knows.
 */
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Tests.Catalogues;

public class CraftsManagerTests : IDisposable
{
    readonly CraftingFixture f = new();

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0, so it is put back before another
        // test runs.
        Engine.Time.TimeScale = 1f;
        f.Dispose();
    }

    const string Anchovy = "item_fried_anchovy";
    const string Plank = "item_plank";

    /// <summary>
    /// Crafts the given number of units on a new card and returns their job. The fixture hands out
    /// no wood or anchovies, so alwaysCraft is switched on just for these calls. At least one unit
    /// is needed, or there is no job to look up.
    /// </summary>
    CraftingObject Start(string uniqueName, int units, out Tidehaven.Game.Crafting.CraftRecipeBaseView card)
    {
        card = f.Card(uniqueName);
        f.global.alwaysCraft = true;
        for (int i = 0; i < units; i++) card.Craft();
        f.global.alwaysCraft = false;
        return f.Job(card.GetItemReference()!.showName);
    }

    [Fact]
    public void The_queue_is_saved_as_product_recipe_count_and_time_with_the_decimal_comma_and_an_empty_queue_as_nothing()
    {
        // The queue has to be loaded first, since a save before that writes nothing.
        f.Load();
        f.crafts.save();
        // The fallback "unset" tells an empty stored queue apart from a key that was never
        // written.
        Assert.Equal("", f.prefs.getString(CraftsManager.SaveKey, "unset"));

        // 5.75 is stored as "5,75", whose decimal comma looks the same as the comma between
        // fields. The reload test below shows what that does to the time.
        Start("fried_anchovyr", 3, out _).currentCraftTime = 5.75f;
        Start("plank", 1, out _);
        f.crafts.save();

        Assert.Equal("item_fried_anchovy,recipe_fried_anchovyr,3,5,75|item_plank,recipe_plank,1,0|",
            f.prefs.getString(CraftsManager.SaveKey, ""));
    }

    [Fact]
    public void Nothing_is_saved_before_the_queue_has_loaded()
    {
        // Saving too early would replace a stored queue with an empty one, so the stored text must
        // come through unchanged.
        f.prefs.set(CraftsManager.SaveKey, "item_plank,recipe_plank,2,1|");
        f.crafts.save();
        Assert.Equal("item_plank,recipe_plank,2,1|", f.prefs.getString(CraftsManager.SaveKey, ""));
    }

    [Fact]
    public void A_reload_keeps_the_whole_seconds_of_a_job_and_adds_the_time_the_game_was_closed()
    {
        f.prefs.set("last_login", DateTime.Now.AddSeconds(-100).ToBinary().ToString(CultureInfo.InvariantCulture));
        // Split at the commas, "5,75" yields 5 as the time and a spare 75, so the fraction is
        // lost: 5 + 100 = 105 seconds. The half second of room covers the time the test itself
        // takes. No card is bound, so neither job finishes and the sums stay visible.
        f.prefs.set(CraftsManager.SaveKey, "item_fried_anchovy,recipe_fried_anchovyr,3,5,75|item_plank,recipe_plank,1,0|");
        f.Load();

        Assert.True(f.crafts.loaded);
        Assert.Equal([Anchovy, Plank], f.crafts.crafts.Keys);
        var job = f.Job(Anchovy);
        Assert.Equal(("recipe_fried_anchovyr", 3), (job.recipeName, job.quantityToCraft));
        Assert.InRange(job.currentCraftTime, 105f, 105.5f);
        Assert.InRange(f.Job(Plank).currentCraftTime, 100f, 100.5f);
    }

    /// <summary>
    /// An empty entry at the start ends the reading, so the plank behind it is lost. An entry with
    /// a bad count, a count of 0, too few fields or NaN is passed over, and later ones are still
    /// read. A repeated product adds up its counts, 2 + 1 = 3, and keeps the first time, 3.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("|", "")]
    [InlineData("|item_plank,recipe_plank,1,0|", "")]
    [InlineData("item_plank,recipe_plank,2,3|,x|", "item_plank=2@3")]
    [InlineData("item_plank,recipe_plank,two,3|item_fried_anchovy,recipe_fried_anchovyr,1,2|", "item_fried_anchovy=1@2")]
    [InlineData("item_plank,recipe_plank,0,3|item_plank,recipe_plank|item_plank,recipe_plank,1,NaN|", "")]
    [InlineData("item_plank,recipe_plank,2,3|item_plank,recipe_plank,1,7|", "item_plank=3@3")]
    public void A_stored_queue_is_read_as_far_as_it_is_whole(string stored, string expected)
    {
        // Zero seconds are added, so times come out as stored. Each job is then written as
        // product=count@time.
        f.crafts.Read(stored, 0f);
        Assert.Equal(expected, string.Join(" ", f.crafts.crafts.Values.Select(j =>
            $"{j.craftingItemName}={j.quantityToCraft}@{j.currentCraftTime.ToString(CultureInfo.InvariantCulture)}")));
    }

    [Fact]
    public void Units_of_one_product_finish_one_after_another_each_granting_the_product()
    {
        f.Load();
        var job = Start("plank", 3, out var card);
        // Three crafts of one product gather in a single job with a count of 3.
        Assert.Single(f.crafts.crafts);
        Assert.Equal(3, job.quantityToCraft);

        // A plank takes 4 seconds: nothing after three frames, one after the fourth, and all three
        // after 12 seconds.
        f.world.Frames(3, 1f);
        Assert.Equal((0, 3), (f.Item("Plank").globalCount, job.quantityToCraft));
        f.world.Frame(1f);
        Assert.Equal(1, f.Item("Plank").globalCount);
        Assert.Equal("2", card.craftQuantityText!.text);
        f.world.Frames(8, 1f);
        Assert.Equal(3, f.Item("Plank").globalCount);
        Assert.Empty(f.crafts.crafts);
        // With the last unit done the job is removed, and the card hides its bar and count.
        Assert.False(card.progressBar!.ActiveSelf);
        Assert.False(card.craftQuantityText.Owner.ActiveSelf);
    }

    /// <summary>
    /// 80 frames of 0.125 s make 10 s. In the tutorial 10 frames make 1.25 s, and eight times that
    /// is again 10 s. An eighth has an exact binary form, so the sum hits the limit without
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 80)] // ten seconds at 1/8 s a frame
    [InlineData(true, 1f, 10)]  // the tutorial runs eight times as fast: 1.25 s
    [InlineData(false, 0f, 80)] // a battle stops game time, not crafting
    public void A_ten_second_craft_runs_on_real_time_eight_times_as_fast_in_the_tutorial(bool tutorial, float timeScale, int frames)
    {
        f.Load();
        if (tutorial)
        {
            f.world.Cinematics.isOnCinematic = true;
            f.world.Cinematics.cinematic = new SceneObject("Tutorial").AddComponent<Tidehaven.Game.Story.Cinematic>();
        }
        Engine.Time.TimeScale = timeScale;
        Start("fried_anchovyr", 1, out _);

        // One frame short of the end, 79 × 0.125 = 9.875 s, nothing may be granted yet.
        f.world.Frames(frames - 1, 0.125f);
        Assert.Equal(0, f.Item("FriedAnchovy").globalCount);
        f.world.Frame(0.125f);
        Assert.Equal(1, f.Item("FriedAnchovy").globalCount);
    }

    [Fact]
    public void A_job_finishes_at_most_one_unit_a_frame_and_carries_the_time_left_over()
    {
        f.Load();
        var job = Start("plank", 3, out _);

        f.world.Frame(9f); // two crafting times and a quarter gathered at once
        // 9 - 4 leaves 5 seconds and two units. The next frame, though it adds no time, takes
        // another 4 and leaves 1, which is too little for the last unit.
        Assert.Equal((2, 5f), (job.quantityToCraft, job.currentCraftTime));
        f.world.Frame(0f);
        Assert.Equal((1, 1f), (job.quantityToCraft, job.currentCraftTime));
        f.world.Frame(0f);
        Assert.Equal((1, 1f), (job.quantityToCraft, job.currentCraftTime));
        Assert.Equal(2, f.Item("Plank").globalCount);
    }

    [Fact]
    public void With_instant_crafting_each_bound_job_finishes_one_unit_a_frame()
    {
        f.Load();
        var job = Start("fried_anchovyr", 2, out _);
        f.global.instantCraft = true;

        // The frames have no length, so the units finish through the switch and not through time.
        f.world.Frame(0f);
        Assert.Equal(1, job.quantityToCraft);
        f.world.Frame(0f);
        Assert.Equal(2, f.Item("FriedAnchovy").globalCount);
        Assert.Empty(f.crafts.crafts);
    }

    [Fact]
    public void Jobs_listed_after_one_that_closes_wait_for_the_next_frame()
    {
        f.Load();
        // Both recipes now take 4 seconds, so both jobs would be due in the same frame and the
        // effect of the closing job shows.
        f.Recipe("fried_anchovyr").craftingTime = 4f;
        var first = Start("plank", 1, out _);
        var second = Start("fried_anchovyr", 2, out _);

        f.world.Frame(3f);
        Assert.Equal((3f, 3f), (first.currentCraftTime, second.currentCraftTime));
        f.world.Frame(1f); // the plank closes; the anchovies gain nothing in this frame
        Assert.Equal(3f, second.currentCraftTime);
        Assert.Equal([Anchovy], f.crafts.crafts.Keys);
        // The second job reaches 3 + 1 = 4 only now, finishes one unit and has nothing left over.
        f.world.Frame(1f);
        Assert.Equal((1, 0f), (second.quantityToCraft, second.currentCraftTime));
    }

    [Fact]
    public void The_fill_grows_from_a_tenth_to_the_whole_bar()
    {
        f.Load();
        Start("plank", 2, out var card);
        f.world.Frame(2f);
        // Half of the 4 seconds gives 0.1 + 0.9 × 0.5 = 0.55.
        Assert.Equal(0.55f, card.fill!.LocalScale.X, 4);
        Assert.Equal(1f, card.fill.LocalScale.Y);
        // The scale is held between 0.1 and 1: a negative time gives the least, 9 of 4 seconds the
        // most. A crafting time of 0 counts as finished, where a plain division 0 / 0 would give
        // NaN.
        Assert.Equal(0.1f, CraftsManager.FillScale(-1f, 4f));
        Assert.Equal(1f, CraftsManager.FillScale(9f, 4f));
        Assert.Equal(1f, CraftsManager.FillScale(0f, 0f));
    }

    [Fact]
    public void A_loaded_job_waits_for_its_card_writing_the_wait_to_the_log_once_and_then_catches_up_a_unit_a_frame()
    {
        f.prefs.set(CraftsManager.SaveKey, "item_plank,recipe_plank,3,9|");
        // A card for another product, which must not be bound to the plank job.
        f.Card("fried_anchovyr");
        f.world.Log.Clear();
        f.Load();

        // Thirty seconds pass without a card and the job gains none of them; it still has its
        // stored 9.
        f.world.Frames(30, 1f);
        var job = f.Job(Plank);
        Assert.Equal((3, 9f), (job.quantityToCraft, job.currentCraftTime));
        // A wait is no fault: one note, never an error line (a main road fails on any).
        Assert.Empty(f.world.Log.Errors);
        Assert.Single(f.world.Log.Infos, l => l.Contains("'item_plank' waits for a crafting card", StringComparison.Ordinal));

        var card = f.Card("plank");
        f.world.Frame(0f); // binds; no time in this frame
        Assert.Same(card, job.recipeReference);
        Assert.Equal(3, job.quantityToCraft);
        // The stored 9 seconds pay for two units, one in each frame: 9 - 4 = 5, then 5 - 4 = 1,
        // with one unit left.
        f.world.Frame(0f);
        f.world.Frame(0f);
        Assert.Equal((1, 1f), (job.quantityToCraft, job.currentCraftTime));
        Assert.Empty(f.world.Log.Errors);
        Assert.Single(f.world.Log.Infos, l => l.Contains("waits for a crafting card", StringComparison.Ordinal));
    }

    [Fact]
    public void Known_recipes_are_saved_and_a_start_recipe_is_always_known()
    {
        var plank = f.Recipe("plank");
        var anchovy = f.Recipe("fried_anchovyr");
        anchovy.startWith = true;
        // The two stored values oppose each other: plank is known by its 1, while the anchovy
        // recipe has 0 and must be known through startWith alone.
        f.prefs.set(Recipes.HasKey(plank), 1);
        f.prefs.set(Recipes.HasKey(anchovy), 0);
        f.Load();
        Assert.True(plank.hasRecipe && anchovy.hasRecipe);

        plank.hasRecipe = false;
        f.recipes.save();
        // The anchovy's stored 0 has become 1, and the plank's 1 has become 0. The fallback -1
        // would show a key that was not written.
        Assert.Equal((0, 1), (f.prefs.getInt("recipe_plank_has", -1), f.prefs.getInt("recipe_fried_anchovyr_has", -1)));
    }
}
