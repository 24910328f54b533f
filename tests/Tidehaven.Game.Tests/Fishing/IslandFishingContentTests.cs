/*
 * Checks the real content of the first island and not a scene built by hand. Each test boots the
 * game, runs frames until the island is active and its fishing areas are known, and then asks the
 * spot manager for its cells. One test follows a tap to the water object it would hit, and the
 * other asks the fish catalogue for a catch in each area.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>A newcomer's first cast: the island's water takes a tap, and something bites there day and night.</summary>
public sealed class IslandFishingContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    void BootToIsland()
    {
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        // The pattern also covers a manager that does not exist yet. After 900 frames, or 15
        // seconds, the loop gives up without failing; the checks in the tests then report the
        // missing areas.
        for (int i = 0; i < 900 && !(SceneManager.ActiveSceneName == "MyIsland" && FishingSpotManager.instance is { fishingAreas.Count: > 0 }); i++)
            world.Frame();
    }

    [BootContentFact]
    public void Every_fishing_cell_of_the_island_carries_water_a_tap_can_cast_at()
    {
        BootToIsland();
        var spots = FishingSpotManager.instance!;
        Assert.NotEmpty(spots.fishingAreas);
        // The cells share one object per area: a few objects, not one per cell.
        Assert.Equal(2, spots.fishingAreas.Values.Distinct().Count());
        foreach (var (cell, area) in spots.fishingAreas)
        {
            // Offsets below half a cell stay in the same cell, as a tap seldom hits the centre.
            var water = spots.WaterAt(new Vector3(cell.X + 0.3f, -98.9f, cell.Z - 0.4f))!;
            Assert.Equal(InputPointClickUI.FishingWaterTag, water.Tag);
            // The water hangs under its area object, whose tag gives the colour.
            Assert.Same(area, water.Parent);
            Assert.NotNull(water.GetComponent<BoxCollider>());
            Assert.Equal(Types.ActionType.FISHING, water.GetComponent<ActionObject>()!.type);
            Assert.NotNull(water.GetComponent<FishingWater>());
            // The cast looks the area up from the water it was given.
            Assert.Equal(FishingSpotManager.TagToFishingArea(area.Tag), spots.GetFishingAreaColor(water.Position));
            // The area object is shared by many cells, so only the water's own position can tell
            // which one was tapped.
            Assert.Equal(cell, FishingSpotManager.Cell(water.Position));
        }
    }

    [BootContentTheory]
    [InlineData(10f)]
    [InlineData(22f)]
    public void Something_bites_in_each_island_area_by_day_and_by_night(float hour)
    {
        BootToIsland();
        // Set after the boot, right before the draw, so that no frame moves the clock away from
        // the hour under test.
        TimeSystem.instance!.time = hour;
        var areas = FishingSpotManager.instance!.fishingAreas.Values.Select(a => FishingSpotManager.TagToFishingArea(a.Tag)).Distinct().ToList();
        Assert.NotEmpty(areas);
        // A null here would mean that no fish can bite in this area at this hour.
        foreach (var area in areas) Assert.NotNull(Fishs.GetFish(area));
    }
}
