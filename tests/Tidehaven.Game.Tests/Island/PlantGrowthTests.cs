/*
 * Grows plants on an island plot in simulated frames and checks how stages advance, how saved and
 * offline time is spent, and what harvest, moving and digging up leave behind. The constructor
 * puts the agriculture manager into the world and then starts the fixture with one plot. Most
 * tests plant through Plant, let time pass with Seconds or with single frames, and read the
 * PlantStages it returned. Growth depends on that manager and on the scene, so two tests change
 * those and expect the stage to stand still.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Island;

namespace Tidehaven.Game.Tests.Island;

public sealed class PlantGrowthTests : IDisposable
{
    readonly IslandFixture f = new();
    readonly AgricultureManager agriculture;

    public PlantGrowthTests()
    {
        // The manager has to be in the world before f.Start runs, because the plot and its plants
        // are brought up there.
        agriculture = new SceneObject("Agriculture", f.world.Managers).AddComponent<AgricultureManager>();
        f.Start("PlantAreaDecoration;0;0;0;0|");
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a template with one stage per duration and sows it at stage 0. The 99 handed to
    /// SetSeed has no effect there: a plant at stage 0 takes the template's water, so the water
    /// argument decides what it starts with.
    /// </summary>
    PlantStages Plant(float[] durations, int fruitAt = -1, float water = 3)
    {
        f.seed.stages = IslandFixture.Plant("Test", durations, fruitAt, water);
        f.Plot0.SetSeed(f.seed, 0, 99);
        return f.Plot0.stagesReference!;
    }

    // Real time: a battle's time scale of 0 does not hold a plant.
    void Seconds(float s)
    {
        Time.TimeScale = 0;
        // Runs quarter-second frames and rounds up to a whole frame, so Seconds(0.3f) runs two.
        // The small slack keeps float error from adding one more.
        for (float t = 0; t < s - 1e-4f; t += 0.25f) f.world.Frame(0.25f);
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_plant_grows_a_stage_at_a_time_carrying_the_rest_and_stops_at_the_last()
    {
        var plant = Plant([60, 60, 0]);
        Assert.Equal(3f, plant.plantSettings.currentWater);
        Assert.Contains(f.Plot0, agriculture.allPlantControllers);

        // The first 60 s finish stage 0 and about 1 s carries into stage 1; the range leaves room
        // for one frame of 0.25 s either way.
        Seconds(61);
        Assert.Equal(1, plant.growIndex);
        Assert.InRange(plant.grownTime, 0.7f, 1.3f);
        Assert.True(plant.plantSettings.stages[1].stageObj!.ActiveSelf);
        Assert.False(plant.plantSettings.stages[0].stageObj!.ActiveSelf);
        Seconds(60);
        Assert.Equal(2, plant.growIndex);
        Assert.False(plant.growthRunning);
        Assert.Equal(1f, plant.GetStageCompletionPercentage());
    }

    [Fact]
    public void A_restored_plant_catches_up_its_offline_time_one_stage_a_frame()
    {
        var plant = Plant([60, 60, 0]);
        f.global.differenceDate = TimeSpan.FromSeconds(130);
        plant.SetGrownTime(50, true);
        // 50 s saved plus 130 s offline make 180. SetGrownTime only stores the sum; the stage
        // moves when frames run.
        Assert.Equal((0, 180f), (plant.growIndex, plant.grownTime));

        // One frame spends one stage: 180 - 60 leaves 120, the next leaves 60, and the third finds
        // the last stage and stops growth with time still left over.
        f.world.Frame();
        Assert.Equal(1, plant.growIndex);
        Assert.InRange(plant.grownTime, 120f, 120.1f);
        f.world.Frame();
        Assert.Equal(2, plant.growIndex);
        Assert.InRange(plant.grownTime, 60f, 60.1f);
        f.world.Frame();
        Assert.False(plant.growthRunning);
        Assert.Equal(2, plant.growIndex);
    }

    [Fact]
    public void A_negative_saved_time_that_the_offline_time_does_not_make_up_restores_as_zero()
    {
        var plant = Plant([60, 60, 0]);
        f.global.differenceDate = TimeSpan.FromSeconds(5);
        // -30 + 5 is still below zero, so it is raised to 0 and not kept as a debt the plant must
        // grow off.
        plant.SetGrownTime(-30, true);
        Assert.Equal(0f, plant.grownTime);
    }

    [Fact]
    public void A_harvest_goes_back_to_the_stage_before_the_fruit_and_it_grows_again_after_that_stage()
    {
        var plant = Plant([10, 10, 10, 20, 0], fruitAt: 3);
        // Three stages of 10 s bring the plant to the fruit at index 3 with about 1 s over, which
        // the harvest discards.
        Seconds(31);
        Assert.Equal(3, plant.growIndex);

        plant.RegretStage();
        Assert.Equal((2, 0f), (plant.growIndex, plant.grownTime));
        Assert.True(plant.growthRunning);
        // Stage 2 needs its full 10 s again: 9.75 s is one frame short, and 10.25 s is past it.
        Seconds(9.75f);
        Assert.Equal(2, plant.growIndex);
        Seconds(0.5f);
        Assert.Equal(3, plant.growIndex);
    }

    [Fact]
    public void No_plant_grows_while_one_is_carried_to_another_plot()
    {
        var plant = Plant([10, 0]);
        // A non-null tryToMovePlant is enough to hold growth, even for a plant that is not the one
        // carried. 20 s would otherwise finish the 10 s stage twice over.
        agriculture.tryToMovePlant = new SceneObject("Carried");
        Seconds(20);
        Assert.Equal(0, plant.growIndex);
        agriculture.tryToMovePlant = null;
        Seconds(11);
        Assert.Equal(1, plant.growIndex);
    }

    [Theory]
    [InlineData(0, 3f)]   // a new seed, or a plant moved at stage 0: the template's water
    [InlineData(2, 99f)]  // a plant moved on: its own water
    public void A_seed_starts_from_the_templates_water_and_a_moved_plant_keeps_its_own(int stage, float water)
    {
        f.seed.stages = IslandFixture.Plant("Test", [10, 10, 10, 0], -1, 3);
        f.Plot0.SetSeed(f.seed, stage, 99);
        Assert.Equal(water, f.Plot0.stagesReference!.plantSettings.currentWater);
        Assert.False(f.Plot0.collider!.Enabled);

        f.Plot0.FillWater(50, null);
        Assert.Equal(water + 50, f.Plot0.stagesReference.plantSettings.currentWater);
        // Water is measured against 20 and is not capped: 53 gives 2.65 and 149 gives 7.45.
        Assert.Equal((water + 50) / 20f, f.Plot0.stagesReference.GetWaterPercentage());
    }

    [Fact]
    public void A_plant_of_one_stage_is_complete_and_a_dug_up_plot_is_empty_again()
    {
        var plant = Plant([5]);
        // With one stage there is nothing to grow into, so the plant counts as complete at once,
        // though its 5 s have not passed.
        Assert.Equal(1f, plant.GetStageCompletionPercentage());
        Assert.False(plant.growthRunning);

        f.Plot0.RemoveSeed();
        f.world.Frame();
        Assert.Null(f.Plot0.itemReference);
        Assert.False(plant.Exists());
        Assert.True(f.Plot0.collider!.Enabled);
        Assert.True(f.Plot0.pivot!.ActiveSelf);
    }

    [Fact]
    public void Away_from_the_island_a_plant_shows_its_stage_but_does_not_grow()
    {
        f.world.EnterScene("MAP_1");
        var plant = IslandFixture.Plant("Elsewhere", [1, 1, 0], -1, 0);
        var copy = SceneObject.Instantiate(plant.Owner).GetComponent<PlantStages>()!;
        copy.StartGrowing(true);
        // 5 s would cover both one-second stages on the island, so an index of 0 shows that growth
        // is held and not merely slow.
        Seconds(5);
        Assert.Equal(0, copy.growIndex);
        Assert.True(copy.plantSettings.stages[0].stageObj!.ActiveSelf);
    }
}
