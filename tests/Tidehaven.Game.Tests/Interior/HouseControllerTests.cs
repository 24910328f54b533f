/*
 * Checks how HouseController takes the house in and out of edit mode, and how that decides which
 * interior MyShip.Focused returns. The constructor builds a boat interior and a house standing at
 * (40, 0, 0). Each test then adds a controller pointing at that house and calls SetEditMode and
 * ResetHouse directly, without running frames.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>The house's edit mode: the move to the origin, the layer walk both ways, and the focused interior.</summary>
public sealed class HouseControllerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly MyShip boat;
    readonly MyShip house;

    public HouseControllerTests()
    {
        boat = new SceneObject("BoatInterior").AddComponent<MyShip>();
        // Made as the scene makes it: the store knows it is the house as it is created.
        var template = SceneObject.CreateDetached("House");
        template.AddComponent<MyShip>().forceUID = "House";
        house = SceneObject.Instantiate(template).GetComponent<MyShip>()!;
        house.Owner.Layer = LayerMask.NameToLayer(HouseController.WorldLayerName);
        house.Owner.Position = new Vector3(40, 0, 0);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The fields are filled while the object is still detached, so the live copy made by
    /// Instantiate knows its house from the start and houseStartPos already holds (40, 0, 0) when
    /// this returns.
    /// </summary>
    HouseController Controller()
    {
        var detached = SceneObject.CreateDetached("HouseController");
        var c = detached.AddComponent<HouseController>();
        c.currentInstantiatedHouse = house;
        c.bounds = new SceneObject("Bounds", detached, active: false);
        return SceneObject.Instantiate(detached).GetComponent<HouseController>()!;
    }

    [Fact]
    public void Without_a_house_controller_the_boat_interior_is_focused()
    {
        Assert.Same(boat, MyShip.Focused());
        var c = Controller();
        Assert.Same(boat, MyShip.Focused());
        c.SetEditMode();
        Assert.Same(house, MyShip.Focused());
    }

    [Fact]
    public void Edit_mode_walks_the_house_layers_both_ways_and_skips_objects_on_other_layers()
    {
        int world = LayerMask.NameToLayer(HouseController.WorldLayerName), edit = LayerMask.NameToLayer(HouseController.EditLayerName);
        var deck = new SceneObject("Deck", house.Owner) { Layer = world };
        var click = new SceneObject("Click", deck) { Layer = 3 };
        var below = new SceneObject("Below", click) { Layer = world };
        var c = Controller();
        Assert.Equal(new Vector3(40, 0, 0), c.houseStartPos);

        c.SetEditMode();
        // The second call must not record the origin as the start position, or ResetHouse would
        // leave the house at zero.
        c.SetEditMode();
        // The walk stops at Click, whose layer 3 is not the one being replaced, so Below keeps the
        // world layer although it would match.
        Assert.Equal((edit, edit, 3, world), (house.Owner.Layer, deck.Layer, click.Layer, below.Layer));
        Assert.Equal(Vector3.Zero, house.Owner.Position);
        Assert.True(c.bounds!.ActiveSelf);

        c.ResetHouse();
        Assert.Equal((world, world, 3, world), (house.Owner.Layer, deck.Layer, click.Layer, below.Layer));
        Assert.Equal(new Vector3(40, 0, 0), house.Owner.Position);
        Assert.False(c.bounds.ActiveSelf);
        house.Owner.Position = new Vector3(1, 0, 1);
        // Outside edit mode a reset moves nothing: the house stays at (1, 0, 1) instead of jumping
        // back to (40, 0, 0).
        c.ResetHouse();
        Assert.Equal(new Vector3(1, 0, 1), house.Owner.Position);
    }
}
