/*
 * Covers the rod catalogue: what a new game owns and equips, what is saved, how rods are looked up
 * by name and which damage range applies. The constructor adds three rods whose place in the list
 * differs from their id, so code that mixes up the two fails. Loading happens on the first world
 * frame, so tests of loading set their switches and stored values before it; the lookup and damage
 * tests need no frame.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Catalogues;

public class RodsTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Global global;
    readonly Rods rods;

    public RodsTests()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        rods = new SceneObject("Rods", world.Managers).AddComponent<Rods>();
        // Authored out of id order, so that place and id differ.
        Add("FiberRod", "Rod_Fiber", id: 2);
        Add("BambooRod", "rod_bamboo", id: 0, startWith: true);
        Add("OakRod", "rod_oak", id: 1);
    }

    public void Dispose() => world.Dispose();

    Rod Add(string objectName, string showName, int id, bool startWith = false)
    {
        var rod = new SceneObject(objectName, rods.Owner).AddComponent<Rod>();
        rod.showName = showName;
        rod.uniqueName = objectName;
        rod.id = id;
        rod.startWith = startWith;
        // Day and night ranges differ at both ends, so returning the wrong one, or mixing them,
        // shows up in the damage test.
        rod.damage = new DamageBase { minDay = 3, maxDay = 7, minNight = 2, maxNight = 5 };
        rods.rods.Add(rod);
        return rod;
    }

    [Theory]
    [InlineData(false, new[] { false, true, false })]
    [InlineData(true, new[] { true, true, true })]
    public void A_new_game_equips_the_rod_with_id_0_and_owns_the_starting_rods_or_all_with_the_switch(bool unlockAll, bool[] owned)
    {
        // The switch is read while the catalogue loads, so it has to be set before the frame.
        global.unlockAllRods = unlockAll;
        world.Frame();

        Assert.Equal(owned, rods.rods.Select(r => r.available));
        // The rod with id 0 stands at place 1, so equipping by place would give FiberRod and fail.
        Assert.Same(rods.rods[1], Rods.GetRod());
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Owned_flags_by_place_and_the_equipped_id_are_saved_under_keys_ending_in_equals()
    {
        world.Frame();
        rods.rods[0].available = true;
        rods.rods[0].Equip();
        rods.save();

        // Owned flags are keyed by place in the list: FiberRod at 0 was just unlocked, BambooRod
        // at 1 is a starter and OakRod at 2 is not owned.
        Assert.Equal([1, 1, 0], Enumerable.Range(0, 3).Select(i => prefs.getInt("rods" + i + ".a=", -1, true)));
        // The equipped rod is stored by id instead: FiberRod has place 0 but id 2. Reordering the
        // list therefore keeps the equipped rod but shifts the owned flags.
        Assert.Equal(2, prefs.getInt("actual_rod=", -1, true));
        Assert.False(prefs.hasKey("actual_rod", true));

        // Clearing the flag in memory proves that the value comes back from the store.
        rods.rods[0].available = false;
        rods.load();
        Assert.True(rods.rods[0].available);
        Assert.Same(rods.rods[0], Rods.GetRod());
    }

    [Fact]
    public void An_unknown_stored_rod_id_equips_the_starter_rod_instead_of_none()
    {
        prefs.set("actual_rod=", 42, forceEdit: true);
        world.Frame();

        // The fallback value is an id, so 0 here means BambooRod at place 1.
        Assert.Equal(0, rods.actual);
        Assert.Same(rods.rods[1], Rods.GetRod());
        Assert.Contains(world.Log.Errors, e => e.Contains("42") && e.Contains("BambooRod"));
    }

    [Theory]
    [InlineData("bamboorod", "BambooRod")]  // object names in any case
    [InlineData("OAKROD", "OakRod")]
    [InlineData("rod_bamboo", "BambooRod")] // a lower-case show name
    [InlineData("Rod_Fiber", null)]         // a show name with capitals never matches: the query is lowered, the show name is not
    [InlineData("rod_fiber", null)]
    public void A_rod_is_found_by_object_name_in_any_case_and_by_a_lower_case_show_name(string query, string? found)
    {
        Assert.Equal(found, Rods.GetRod(query)?.name);
        Assert.Equal(found is not null, Rods.HasItemWithName(query));
        // A failed lookup logs the query as it was typed, not its lowered form.
        Assert.Equal(found is null, world.Log.Errors.Contains("Object ROD with name '" + query + "' not found"));
    }

    /// <summary>
    /// The cases sit on the borders: 6 still counts as day and 19 already as night.
    /// </summary>
    [Theory]
    [InlineData(12f, 3, 7)]
    [InlineData(6f, 3, 7)] // six o'clock is not night yet
    [InlineData(5.9f, 2, 5)]
    [InlineData(19f, 2, 5)]
    public void Damage_is_the_night_range_by_night_and_the_day_range_otherwise(float hour, int min, int max)
    {
        var clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        clock.time = hour;

        Assert.Equal((min, max), Rods.GetDamage(rods.rods[0]));
    }
}
