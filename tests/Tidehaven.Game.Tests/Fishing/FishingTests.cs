/*
 * Tests a cast from the tap on the water to the opening of the battle. The constructor sets up one
 * RED water cell, a caster and a sardine that lives there, and runs two frames so that the area is
 * known before a test casts.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;

namespace Tidehaven.Game.Tests.Fishing;

public class FishingTests : IDisposable
{
    readonly BattleFixture f = new();
    readonly Tidehaven.Game.Fishing.Fishing cast;
    readonly SceneObject water;

    public FishingTests()
    {
        var layer = new SceneObject("AreaLayer") { Tag = FishingSpotManager.AreaLayerTag };
        water = new SceneObject("Water", layer) { Tag = "AreaRed" };
        water.Position = new Vector3(3, -99, 0);
        new SceneObject("Spots").AddComponent<FishingSpotManager>();
        cast = new SceneObject("Caster").AddComponent<Tidehaven.Game.Fishing.Fishing>();
        f.Global.forceFish = "";
        var habitat = new Tidehaven.Game.Catalogues.LocalizationSettings { map = Types.Maps.MAP_1, area = Types.FishingArea.RED, chance = 1 };
        // Map and area must both match the scene, or the sardine would not be there to bite.
        f.Sardine.localizations.Add(habitat);
        new SceneObject("Map").AddComponent<Tidehaven.Game.Catalogues.Map>().map = Types.Maps.MAP_1;
        f.World.Frames(2);
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_cast_faces_the_water_waits_for_a_bite_and_opens_the_battle_of_its_area_once()
    {
        cast.goFish(water);
        // The second call comes while the first cast is running and must not start another.
        cast.goFish(water);
        Assert.True(cast.IsFishing());

        int frames = 0;
        // The limit of 600 frames is 10 seconds, well past the longest wait of about 4, so a cast
        // that gets no bite fails instead of hanging.
        while (!f.Battle.IsOpen() && frames < 600) { f.World.Frame(); frames++; }

        // The water is at x 3, to the right of the caster, which mirrors the body.
        Assert.Equal(-1f, cast.Owner.LocalScale.X);
        Assert.InRange(cast.biteDelay, 1.5f, 3.5f);
        // Half a second passes before the bite delay starts; the extra 0.1 allows for whole
        // frames.
        Assert.InRange(frames / 60f, 0.5f + cast.biteDelay, 0.5f + cast.biteDelay + 0.1f);
        Assert.Same(f.Sardine, f.Battle.currentFish.fish);
        f.World.Frame();
        Assert.False(cast.IsFishing());

        f.Battle.ForceExit();
        // Six seconds outlast the longest cast, so a second one left over from the double call
        // would have opened a battle by now.
        f.World.Frames(60 * 6);
        Assert.False(f.Battle.IsOpen());
    }

    [Fact]
    public void Water_in_the_same_column_or_to_the_left_leaves_the_body_unmirrored()
    {
        // 0.4 rounds to column 0, the caster's own, so there is no side to turn to.
        water.Position = new Vector3(0.4f, -99, 2);

        cast.goFish(water);
        f.World.Frames(3);

        Assert.Equal(1f, cast.Owner.LocalScale.X);
    }
}
