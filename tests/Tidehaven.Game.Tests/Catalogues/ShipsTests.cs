/*
 * Tests how the boat catalogue loads and saves the active boat and the owned flags, and how it
 * finds a boat by name. The constructor adds three boats, and the tests call load and save
 * themselves instead of running frames. The active boat is stored as an index into the list, while
 * each owned flag is stored under the boat's name.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Catalogues;

/// <summary>The boat catalogue: the stored active boat and owned flags, and the lookup by name.</summary>
public sealed class ShipsTests : IDisposable
{
    readonly GameWorld world = new("MAP_1");
    readonly SecurePrefs prefs;
    readonly Ships ships;

    public ShipsTests()
    {
        prefs = world.AddSecurePrefs();
        ships = new SceneObject("Ships", world.Managers).AddComponent<Ships>();
        // The starter is not first, so falling back to it differs from clamping to either end.
        foreach (var name in new[] { "Sloop", "WoodBoat", "Yacht" })
        {
            var ship = new SceneObject(name, ships.Owner).AddComponent<ShipSettings>();
            ship.uniqueName = name;
            ship.showName = "boat_" + name.ToLowerInvariant();
            ship.startWith = name == "WoodBoat";
            ships.ships.Add(ship);
        }
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// With three boats the valid indexes are 0 to 2, so 3 is the first one past the end. Clamping
    /// would turn 7 into Yacht and -1 into Sloop, and neither is the expected WoodBoat.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_stored_boat_index_that_names_no_boat_sails_the_starter_boat_and_is_logged(int stored)
    {
        prefs.set("current_boat:", stored);
        ships.load();
        Assert.Same(ships.ships[1], ships.GetActual());
        Assert.Contains(world.Log.Errors, e => e.Contains($"stored boat {stored}"));
    }

    [Fact]
    public void A_new_game_has_the_first_boat_active_and_none_owned_and_saves_them_under_their_keys()
    {
        ships.load();
        // With nothing stored the index is 0, which gives Sloop and not the starter; the fallback
        // to the starter is only for a stored index that is out of range.
        Assert.Same(ships.ships[0], ships.GetActual());
        Assert.All(ships.ships, s => Assert.False(s.hasShip));
        Assert.Empty(world.Log.Errors);

        // SetBoat makes WoodBoat both owned and active, as the saved index 1 and its owned flag
        // show.
        ships.GetShip("WoodBoat")!.SetBoat(false);
        ships.save();
        Assert.Equal(1, prefs.getInt("current_boat:"));
        Assert.Equal((0, 1, 0), (prefs.getInt("boat_Sloop"), prefs.getInt("boat_WoodBoat"), prefs.getInt("boat_Yacht")));

        // Both values are reset in memory so that the load has to bring them back from the store.
        ships.actual = 0;
        ships.ships[1].hasShip = false;
        ships.load();
        Assert.Same(ships.ships[1], ships.GetActual());
        Assert.True(ships.ships[1].hasShip);
    }

    /// <summary>
    /// Saving before loading would overwrite the stored progress with the initial values of the
    /// fields, so save must write nothing yet.
    /// </summary>
    [Fact]
    public void Nothing_is_saved_before_the_catalogue_has_loaded()
    {
        ships.save();
        Assert.False(prefs.hasKey("current_boat:"));
    }

    [Theory]
    [InlineData("boat_yacht", "Yacht")]
    [InlineData("Yacht", "Yacht")]
    [InlineData("yacht", null)]
    [InlineData("BOAT_YACHT", null)]
    public void Boats_are_found_by_show_object_or_unique_name_exactly(string name, string? found)
    {
        Assert.Equal(found, ships.GetShip(name)?.uniqueName);
        Assert.Equal(found is not null, ships.HasShipWithName(name));
        // A failed name is looked up twice, by GetShip and by HasShipWithName, yet exactly one
        // error may be logged.
        if (found is null) Assert.Single(world.Log.Errors, "ERROR: CANT FIND ANY SHIP WITH NAME: " + name);
        else Assert.Empty(world.Log.Errors);
    }
}
