/*
 * Tests how a world position is mapped to a fishing area. The constructor places three objects
 * under a tagged layer and adds the manager, which finds them once frames run; each case then
 * looks up one position by its rounded x and z.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

public class FishingSpotManagerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly FishingSpotManager spots;

    public FishingSpotManagerTests()
    {
        var layer = new SceneObject("AreaLayer") { Tag = FishingSpotManager.AreaLayerTag };
        Area(layer, "AreaRed", new Vector3(2, -99, 4));
        Area(layer, "AreaGray", new Vector3(0, -99, 0));
        Area(layer, "Untagged", new Vector3(5, -99, 5));
        // Created after the areas, so they are in place when the manager's first frame comes.
        spots = new SceneObject("Spots").AddComponent<FishingSpotManager>();
    }

    /// <summary>
    /// The tag alone decides the colour, and the position decides the cell.
    /// </summary>
    static void Area(SceneObject layer, string tag, Vector3 at) => new SceneObject(tag, layer) { Tag = tag }.Position = at;

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(2.5f, 3.5f, true, Types.FishingArea.RED)]     // cell (2, 4): halves go to the even neighbour
    [InlineData(1.5f, 4.4f, true, Types.FishingArea.RED)]
    [InlineData(-0.5f, 0.49f, true, Types.FishingArea.GRAY)]  // cell (0, 0)
    [InlineData(3.5f, 4f, false, Types.FishingArea.NONE)]     // cell (4, 4)
    [InlineData(5f, 5f, true, Types.FishingArea.NONE)]        // in the layer, but not one of the nine tags
    public void A_position_finds_the_area_of_its_cell_rounded_halves_to_even(float x, float z, bool inArea, Types.FishingArea area)
    {
        var at = new Vector3(x, -99, z);
        // Nothing is known before a frame has run, so even a position over an area is refused
        // here.
        Assert.False(spots.IsInFishingArea(at));

        world.Frames(2);

        Assert.Equal(inArea, spots.IsInFishingArea(at));
        Assert.Equal(area, spots.GetFishingAreaColor(at));
    }
}
