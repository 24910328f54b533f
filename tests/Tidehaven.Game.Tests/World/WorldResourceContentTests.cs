/*
 * Walks through the shipped maps and checks the resources, signs and respawn spots placed in them.
 * Each test boots the game to the island, enters the maps one after another and inspects the
 * objects found in the running scene. Failure messages name the map and the object or spot, so a
 * broken placement can be found in the content.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;
using ActionType = Tidehaven.Game.Core.Types.ActionType;

namespace Tidehaven.Game.Tests.World;

/// <summary>The authored trees, rocks and signs of every map: standing on land, found by a tap, and saved under ids of their own.</summary>
public sealed class WorldResourceContentTests : IDisposable
{
    static readonly string[] MapScenes = ["MyIsland", "MAP_1", "MAP_2"];

    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Steps frames until the island is the active scene, at most 900, then ten more so its objects
    /// have started.
    /// </summary>
    void Boot()
    {
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        for (int i = 0; i < 900 && SceneManager.ActiveSceneName != "MyIsland"; i++) world.Frame();
        world.Frames(10);
    }

    /// <summary>
    /// Loads the scene directly, without the loading screen, and skips the load when the map is
    /// already active.
    /// </summary>
    void Enter(string map)
    {
        if (SceneManager.ActiveSceneName != map) SceneManager.LoadScene(map);
        world.Frames(10); // the spots are restored a frame after they have registered
    }

    [BootContentFact]
    public void Every_resource_and_sign_stands_on_walkable_land_and_a_tap_on_it_finds_it()
    {
        Boot();
        foreach (var map in MapScenes)
        {
            Enter(map);
            var walkable = world.Runtime.FindAll<Tilemap>().Single(t => t.Owner.Name == "Walkable");
            var things = world.Runtime.FindAll<ProgressiveAction>()
                .Where(a => a.type is ActionType.CHOP or ActionType.MINE or ActionType.SIGN).ToList();
            Assert.True(things.Count(a => a.type == ActionType.CHOP) >= 1, map + " has no tree");
            Assert.True(things.Count(a => a.type == ActionType.MINE) >= 1, map + " has no rock");
            foreach (var thing in things)
            {
                var at = thing.Owner.Position;
                string what = $"{map}: {thing.Name} at {at}";
                // The height is taken from the tilemap, not from the object, so an object standing
                // above or below the ground is still looked up in the tilemap's own layer of
                // cells.
                Assert.True(walkable.HasTile(walkable.WorldToCell(new Vector3(at.X, walkable.Owner.Position.Y, at.Z))), what + " is not on land");
                Assert.Equal(InputPointClickUI.ActionObjectTag, thing.Owner.Tag);
                var cam = Camera.Main!;
                // Aims 0.3 further along Z than the object's position, then projects that point to
                // the screen as a tap would arrive.
                var s = cam.WorldToScreen(at + new Vector3(0, 0, 0.3f));
                Assert.True(Physics.RaycastFromScreen(cam, new Vector2(s.X, s.Y), out var hit), what + " takes no tap");
                // Hitting something is not enough: another collider caught by the same ray would
                // take the tap instead.
                Assert.Same(thing.Owner, hit.Object);
                // A sign needs its text key in the file of every language code, while a tree or
                // rock needs at least one drop.
                if (thing.type == ActionType.SIGN)
                    foreach (var code in Language.Codes)
                        Assert.Contains($"key=\"{thing.signKey}\"", File.ReadAllText(Path.Combine(RepoContent.Root, "Languages", $"Language-{code}.xml")));
                else Assert.NotEmpty(thing.drops.drops);
            }
        }
    }

    [BootContentFact]
    public void Respawn_spots_have_identities_unique_across_the_maps_and_each_shows_its_resource_on_the_first_visit()
    {
        Boot();
        var ids = new List<string>();
        // The ids are gathered over the remaining maps before they are compared, so a spot copied
        // from one map to another is caught too.
        foreach (var map in MapScenes.Where(m => m != ItemSpawnManager.IslandScene))
        {
            Enter(map);
            var spots = ItemSpawnManager.instance!.itemSpawnControllers.Where(s => s.Exists()).ToList();
            Assert.NotEmpty(spots);
            foreach (var spot in spots)
            {
                Assert.False(string.IsNullOrEmpty(spot.treeUid), map + ": a spot without an identity is never saved");
                Assert.True(spot.reference.Exists(), $"{map}: {spot.treeUid} stands empty");
                ids.Add(spot.treeUid);
            }
        }
        // A shared id shrinks the distinct count: ten spots with one id used twice give 9 against
        // 10.
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
