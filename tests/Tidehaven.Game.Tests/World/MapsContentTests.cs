/*
 * Boots the repository's real content and plays through the objects placed in its maps. BootTo
 * goes to the island first, as a game does, and travels on from there through the load screen; a
 * test may touch the map only after that, when the player and the managers stand. The tests then
 * set the clock or send the player through a door with Enter, run frames and compare places on the
 * ground. A renamed door or a lamp added to a map therefore shows up here as a failure.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Tests.World;

/// <summary>The authored maps' reactive objects: lamps by the hour, the harbour shop's door, the coast's caves.</summary>
public sealed class MapsContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    LoadScreenManager Loader => LoadScreenManager.instance!;

    /// <summary>
    /// Stops at the first frame where the condition holds, and tests it once more at the end so
    /// that running out of frames fails the test instead of passing silently.
    /// </summary>
    void RunUntil(Func<bool> condition, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) world.Frame();
        Assert.True(condition(), "timed out");
    }

    /// <summary>
    /// The scene's name changes before the travel is over, so loading must also have ended and the
    /// load screen closed.
    /// </summary>
    bool Arrived(string scene) => SceneManager.ActiveSceneName == scene && !Loader.IsLoading && !Singleton.IsOpen(Loader.screen);

    void BootTo(string scene)
    {
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        // Booting lands on MyIsland whatever map was asked for, and travel may start only when
        // that arrival is complete.
        RunUntil(() => Arrived("MyIsland"));
        if (scene == "MyIsland") return;
        Loader.LoadScene(scene, MapTravelManager.TravelLoadTime);
        RunUntil(() => Arrived(scene));
        world.Frames(2);
    }

    /// <summary>
    /// Single makes the name a condition: a missing door or two doors sharing a name fail here.
    /// </summary>
    OnPlayerTriggerEnter Door(string name) => world.Runtime.FindAll<OnPlayerTriggerEnter>().Single(d => d.Owner.Name == name);

    Player Player => Player.instance!;

    /// <summary>Walks the player's sensor into the door, then waits out the fade.</summary>
    void Enter(OnPlayerTriggerEnter door)
    {
        var sensor = Player.Owner.Children.Single(c => c.Name == PlayerSensor.Name).GetComponent<SphereCollider>()!;
        // The trigger is called directly with the player's own sensor, so the player need not
        // stand near the door.
        door.OnTriggerEnter(sensor);
        world.Frames(90);
    }

    [BootContentTheory]
    [InlineData("MAP_1", 7)]  // six street lamps and the lighthouse
    [InlineData("MyIsland", 1)]
    public void The_lamps_light_at_night_and_go_out_in_the_morning(string scene, int lamps)
    {
        BootTo(scene);
        // Inactive objects are included so that a lamp which happens to be off still counts.
        var lights = world.Runtime.FindAll<TimeConditionController>(includeInactive: true).ToList();
        Assert.Equal(lamps, lights.Count);
        var clock = TimeSystem.instance!;
        clock.time = 18.6f; // rounds to 19
        world.Frame();
        Assert.All(lights, l => Assert.True(l.target!.ActiveSelf, l.Owner.Name));
        // Rounds to 6, an hour at which the lamps are off again.
        clock.time = 6.2f;
        world.Frame();
        Assert.All(lights, l => Assert.False(l.target!.ActiveSelf, l.Owner.Name));
    }

    [BootContentFact]
    public void The_harbour_shop_opens_from_8h_to_18h_and_its_room_leads_back_out()
    {
        BootTo("MAP_1");
        var clock = TimeSystem.instance!;
        var door = Door("ShopDoor");
        clock.time = 20;
        Enter(door);
        Assert.Equal("Closed now. Opens at 8h and closes at 18h", MsgInfoManager.instance!.text!.text);
        // A closed door walks the player back to its safe point. That takes time, and the walker
        // may stop a little short, hence the tolerance of 0.3; heights are left out because only
        // the place on the ground matters.
        RunUntil(() => !Player.isMoving);
        Assert.True(Vector3.Distance(door.returnSafePoint!.Position with { Y = 0 }, Player.Owner.Position with { Y = 0 }) < 0.3f);
        MsgInfoManager.instance.Hide();

        clock.time = 10;
        Enter(door);
        Assert.Equal(door.objectValue!.Position with { Y = 0 }, Player.Owner.Position with { Y = 0 });
        Assert.Equal(Types.PlayerInternalExternal.INTERNAL, Player.externalInternal);
        // The fade locks the game; it must be free again once the player stands in the room.
        Assert.False(Global.instance!.lockGame);

        var exit = Door("ShopExit");
        Enter(exit);
        Assert.Equal(exit.objectValue!.Position with { Y = 0 }, Player.Owner.Position with { Y = 0 });
        Assert.Equal(Types.PlayerInternalExternal.EXTERNAL, Player.externalInternal);
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void Each_mouth_of_the_coast_cave_leads_out_of_the_other_clear_of_its_door()
    {
        BootTo("MAP_2");
        var west = Door("CaveWestDoor");
        var east = Door("CaveEastDoor");
        Enter(west);
        Assert.Equal(west.objectValue!.Position with { Y = 0 }, Player.Owner.Position with { Y = 0 });
        Enter(east);
        Assert.Equal(east.objectValue!.Position with { Y = 0 }, Player.Owner.Position with { Y = 0 });
        foreach (var door in new[] { west, east })
        {
            var box = door.GetComponent<BoxCollider>()!.WorldBounds;
            var outside = door.objectValue!.Position;
            // Grown by the sensor's radius, the box holds every centre at which the sensor would
            // touch the door. A player let out inside it would set the door off again, so the exit
            // has to lie beyond. The point is raised to the box's centre, which leaves only the
            // ground plan to decide.
            box.Extents += new Vector3(PlayerSensor.Radius, 10, PlayerSensor.Radius);
            Assert.False(box.Contains(outside with { Y = box.Center.Y }), door.Owner.Name + " lets out into a door");
        }
    }

    [BootContentFact]
    public void Every_object_at_the_top_of_a_map_has_a_name_of_its_own()
    {
        BootTo("MyIsland");
        foreach (var map in new[] { "MyIsland", "MAP_1", "MAP_2" })
        {
            // The later maps are loaded directly, without the load screen, as only their root
            // objects are needed.
            if (SceneManager.ActiveSceneName != map) Assert.NotNull(SceneManager.LoadScene(map));
            world.Frame();
            var names = SceneManager.ActiveScene!.RootObjects.Select(o => o.Name).ToList();
            // Compares the count with and without repeats; the message lists just the names that
            // occur more than once.
            Assert.True(names.Count == names.Distinct().Count(), map + ": " + string.Join(", ", names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key)));
        }
    }
}
