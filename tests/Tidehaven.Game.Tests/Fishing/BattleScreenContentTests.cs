/*
 * Runs the battle and the maps on the repository's own content instead of hand-built parts. One
 * test fights a catalogue fish from the cast to the catch through the authored screen, which shows
 * that its button and texts are wired up. The other loads each listed map and compares its painted
 * fishing areas with the expected ones. Both call Boot first, because the singletons they read
 * come from the booted content.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>The battle as the boot scene builds it from the authored screen and catalogues.</summary>
public sealed class BattleScreenContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose()
    {
        // A test that fails in mid-battle would leave the static time scale at 0 for the tests
        // after it.
        Time.TimeScale = 1f;
        world.Dispose();
    }

    void Boot() => world.BootRepositoryContent();

    [BootContentFact]
    public void The_authored_screen_fights_a_catalogue_fish_to_a_catch()
    {
        Boot();
        var battle = FishCatchManager.instance!;
        // A battle is fought at one of the fish's levels, so a fish without levels would not do.
        // Forcing it by name takes chance out of the cast.
        var fish = Fishs.instance!.fishs.First(f => f.fishLevels.Length > 0);
        Global.instance!.forceFish = fish.name;

        battle.StartHunt(Types.FishingArea.RED);
        world.Frames(60);

        Assert.True(battle.IsOpen());
        Assert.NotNull(battle.weaponButton);
        Assert.NotEqual("", battle.fish!.entityName!.text);
        Assert.EndsWith("m", battle.fishSize!.text);
        Assert.Equal("+" + battle.battleValue!.getResistance(), battle.battleValue.maxText!.text);
        // Goes through the button rather than PushFish, so the cooldown starts only if the
        // screen's button is connected to the push.
        battle.weaponButton!.onClick.Invoke();
        Assert.True(battle.atkCooldown);

        // Far past the bound, so the gauge is clamped there and wins; the 90 frames give the
        // ending 1.5 seconds to play and close.
        battle.battleValue.addValue(1000);
        world.Frames(90);

        Assert.False(battle.IsOpen());
        Assert.Equal("won", battle.result);
        Assert.True(fish.know);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Global.instance.lockGame);
    }

    [BootContentTheory]
    [InlineData("MAP_1", 561, new[] { Types.FishingArea.RED, Types.FishingArea.GREEN, Types.FishingArea.LIGHTBLUE, Types.FishingArea.BLUE, Types.FishingArea.YELLOW })]
    [InlineData("MAP_2", 577, new[] { Types.FishingArea.BLUE, Types.FishingArea.PURPLE, Types.FishingArea.PINK, Types.FishingArea.ORANGE, Types.FishingArea.GRAY })]
    // The island paints an area on every water cell of its sea.
    [InlineData("MyIsland", 3192, new[] { Types.FishingArea.LIGHTBLUE, Types.FishingArea.BLUE })]
    public void Every_water_cell_of_a_map_lies_in_one_of_the_areas_its_fish_bite_in(string scene, int cells, Types.FishingArea[] areas)
    {
        Boot();
        Assert.NotNull(SceneManager.LoadScene(scene));
        world.Frames(3);

        var spots = FishingSpotManager.instance!;
        // One entry stands for one water cell, so a cell lost or added in the map changes the
        // count.
        Assert.Equal(cells, spots.fishingAreas.Count);
        // Duplicates are removed and both sides sorted, so a missing area fails as surely as an
        // unexpected one.
        Assert.Equal(areas.Order(), spots.fishingAreas.Values.Select(o => FishingSpotManager.TagToFishingArea(o.Tag)).Distinct().Order());
    }
}
