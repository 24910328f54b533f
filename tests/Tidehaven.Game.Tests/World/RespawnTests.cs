/*
 * Tests spots that draw one of several candidate objects, count towards regrowth once it is used
 * up, and keep that state in the preferences between sessions. A test writes any saved value
 * first, then creates its spot, then calls Restore(), because the saved state is read in those
 * frames. After that it checks the standing object or the timer, and may call save() to see what
 * is written back. A second class repeats the round trip in worlds with different scene names.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Objects;
using ActionType = Tidehaven.Game.Core.Types.ActionType;

namespace Tidehaven.Game.Tests.World;

public sealed class RespawnTests : IDisposable
{
    readonly ResourceFixture r = new();
    readonly ItemSpawnManager manager;
    readonly SceneObject treeA, treeB;

    public RespawnTests()
    {
        // A fixed seed makes the random draws repeat from run to run.
        Rand.InitState(99);
        r.f.Start();
        manager = new SceneObject("Spots").AddComponent<ItemSpawnManager>();
        treeA = Candidate("TreeA");
        treeB = Candidate("TreeB");
    }

    public void Dispose() => r.Dispose();

    SecurePrefs Prefs => r.f.prefs;

    /// <summary>
    /// Makes a detached template that a spot clones. Its position in the spot's list is what gets
    /// saved: 0 for TreeA and 1 for TreeB.
    /// </summary>
    static SceneObject Candidate(string name)
    {
        var o = SceneObject.CreateDetached(name);
        var tree = o.AddComponent<ProgressiveAction>();
        tree.type = ActionType.CHOP;
        tree.resistence = 4;
        tree.drops.drops.Add(ResourceFixture.Row("Wood", 1, 1));
        tree.destroyedSprite = new SceneObject("Stump", o, active: false);
        return o;
    }

    /// <summary>
    /// Chances of 0 and 1 let a test settle the draw in advance. The spot is activated last, so it
    /// wakes with its uid, candidates and timer set.
    /// </summary>
    ItemSpawnController Spot(string uid, float chanceA = 0.5f, float chanceB = 0.5f, bool forceInstance = true,
        float timeToSpawn = 300f, bool firstTime = false)
    {
        var o = new SceneObject("Spot " + uid, active: false) { Position = new Vector3(2, 0, 1) };
        var spot = o.AddComponent<ItemSpawnController>();
        spot.treeUid = uid;
        spot.items = [new SpawnableItem { obj = treeA, chance = chanceA }, new SpawnableItem { obj = treeB, chance = chanceB }];
        spot.forceInstance = forceInstance;
        spot.timeToSpawn = timeToSpawn;
        spot.alwaysInstanceFirstTime = firstTime;
        o.SetActive(true);
        return spot;
    }

    /// <summary>
    /// Runs the frames in which the spots are restored. Until then save() writes nothing.
    /// </summary>
    void Restore() => r.World.Frames(3);

    /// <summary>
    /// Gives the candidate's name without the clone suffix, so "TreeB(Clone)" becomes "TreeB", or
    /// null when nothing stands.
    /// </summary>
    static string? Standing(ItemSpawnController spot) => spot.reference.Exists() ? spot.reference!.Name.Replace("(Clone)", "") : null;

    [Fact]
    public void A_standing_spot_is_saved_as_its_candidate_and_a_growing_one_as_candidate_and_timer_with_a_decimal_comma()
    {
        var spot = Spot("tree_1", 0f, 1f);
        Restore();
        Assert.Equal("TreeB", Standing(spot));
        manager.save();
        Assert.Equal(1, Prefs.getInt("tree_1"));

        // Uses the tree up without any hits, which sets the spot growing; the timer is then fixed
        // at a value with a fraction to show the decimal comma.
        spot.reference!.GetComponent<ProgressiveAction>()!.ForceResetRespawnController();
        spot.currentTimeToSpawn = 12.5f;
        manager.save();
        Assert.Equal("1;12,5", Prefs.getString("tree_1"));
        // The spot does not ask for a forced first draw, so no first-time record is written.
        Assert.False(Prefs.hasKey("tree_1" + ItemSpawnManager.FirstTimeSuffix));
    }

    [Fact]
    public void Nothing_is_saved_before_the_spots_are_restored()
    {
        Spot("tree_1");
        manager.save();
        Assert.False(Prefs.hasKey("tree_1"));
    }

    [Theory]
    [InlineData("1", "TreeB", false)]  // the same candidate as before
    [InlineData("7", "TreeA", false)]  // a position the spot no longer has: a fresh draw (A here)
    [InlineData("oak", "TreeA", true)] // damaged: logged, a fresh draw
    public void A_saved_candidate_comes_back_with_force_instance(string saved, string expected, bool logged)
    {
        Prefs.set("tree_1", saved);
        // The chances favour TreeA completely, so a standing TreeB can only come from the saved
        // position, while TreeA marks a fresh draw.
        var spot = Spot("tree_1", 1f, 0f);
        Restore();
        Assert.Equal(expected, Standing(spot));
        Assert.False(spot.counting);
        Assert.Equal(logged, r.World.Log.Errors.Any(e => e.Contains("tree_1")));
    }

    /// <summary>
    /// The offline time is added to the saved timer and compared with the 300 seconds needed: 100
    /// and 250 make 350, so the tree stands and the timer is back at 0, while 12.5 and 30 make 42.5
    /// and growth goes on.
    /// </summary>
    [Theory]
    [InlineData(100f, 250, false, 0f)] // 350 of 300: grown back at the first step
    [InlineData(12.5f, 30, true, 42.5f)] // still growing, from the saved timer plus the offline time
    public void A_growing_spot_adds_the_offline_time_to_its_timer(float saved, int offlineSeconds, bool growing, float timer)
    {
        Prefs.set("tree_1", ItemSpawnManager.SavedTimer(0, saved));
        r.f.global.differenceDate = TimeSpan.FromSeconds(offlineSeconds);
        var spot = Spot("tree_1", 1f, 1f);
        Restore();

        Assert.Equal(growing, spot.counting);
        // The tolerance allows for the game time that passes during the restoring frames.
        Assert.Equal(timer, spot.currentTimeToSpawn, 0.2f);
        Assert.Equal(!growing, spot.reference.Exists());
        // The stump shows under the spot while it grows and is no longer visible there once the
        // tree is back.
        Assert.Equal(growing, spot.Owner.FindChild("Stump")?.ActiveSelf ?? false);
        Assert.Empty(r.Pickups()); // the offline regrowth drops nothing
    }

    [Fact]
    public void A_used_up_spot_grows_back_after_its_game_time()
    {
        var spot = Spot("tree_1", 1f, 0f, timeToSpawn: 1f);
        Restore();
        var first = spot.reference!;
        first.GetComponent<ProgressiveAction>()!.ForceResetRespawnController();
        // After 30 frames the one second has not yet run out; after 40 more it has.
        r.World.Frames(30);
        Assert.True(spot.counting);
        Assert.False(spot.reference.Exists());

        r.World.Frames(40);
        Assert.False(spot.counting);
        Assert.Equal("TreeA", Standing(spot));
        // The regrown tree is a new clone of the same candidate, not the used one switched on
        // again.
        Assert.NotSame(first, spot.reference);
        Assert.Null(spot.Owner.FindChild("Stump"));
    }

    [Theory]
    [InlineData(true, false, "TreeA")] // every roll failed: the first candidate stands
    [InlineData(false, false, null)]   // nothing stands and the spot counts again
    [InlineData(false, true, "TreeA")] // the first draw of the game forces the first candidate in
    public void A_draw_where_every_chance_fails(bool forceInstance, bool firstTime, string? expected)
    {
        // Both chances are 0, so a standing tree can only come from one of the two forcing
        // options.
        var spot = Spot("tree_1", 0f, 0f, forceInstance, firstTime: firstTime);
        Restore();
        Assert.Equal(expected, Standing(spot));
        Assert.Equal(expected is null, spot.counting);
        manager.save();
        // The first-time record is written as 1 for the spot that asks for it, whereas the other
        // rows read 0.
        Assert.Equal(firstTime ? 1 : 0, Prefs.getInt("tree_1" + ItemSpawnManager.FirstTimeSuffix));
    }

    [Fact]
    public void The_state_file_shows_each_spot()
    {
        var standing = Spot("tree_1", 1f, 0f);
        Spot("tree_2", 0f, 0f, forceInstance: false);
        Restore();
        var values = new Dictionary<string, object?>();
        manager.Report(values);
        Assert.Equal("standing 0", values["tree_1"]);
        // Only the prefix is compared, because what follows it depends on the running growth.
        Assert.StartsWith("growing ", (string)values["tree_2"]!);
        Assert.NotNull(standing.reference);
    }
}

/// <summary>
/// Builds its own world instead of using the shared fixture, because the scene name decides whether
/// spots are restored and saved.
/// </summary>
public sealed class IslandRespawnTests
{
    [Theory]
    [InlineData("MyIsland", false)]
    [InlineData("MAP_1", true)]
    public void The_island_keeps_its_own_records_and_its_spots_are_neither_read_nor_written(string scene, bool kept)
    {
        using var world = new GameWorld(scene);
        var prefs = world.AddSecurePrefs();
        world.AddGlobal();
        // The saved 0 names the Rock, the first and only candidate, so a spot that reads its
        // record has something to stand up.
        prefs.set("rock_1", 0);
        var manager = new SceneObject("Spots").AddComponent<ItemSpawnManager>();
        var o = new SceneObject("Spot", active: false);
        var spot = o.AddComponent<ItemSpawnController>();
        spot.treeUid = "rock_1";
        spot.items = [new SpawnableItem { obj = SceneObject.CreateDetached("Rock"), chance = 1f }];
        o.SetActive(true);
        world.Frames(3);
        // The record is removed after the restore, so finding it again proves that save() wrote
        // it.
        prefs.deleteKey("rock_1");
        manager.save();

        Assert.Equal(kept, spot.reference.Exists());
        Assert.Equal(kept, prefs.hasKey("rock_1"));
    }
}
