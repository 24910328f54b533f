/*
 * Checks the containers that drift on the deep sea: where and when one spawns, how its timer
 * counts and is saved, what opening grants, and what is reported. The constructor lays out the
 * managers, the player, an empty deep-sea tilemap and a prefab; a test then paints cells with
 * Band, makes its manager with Manager and runs frames. Loading happens on the manager's first
 * frame, so values set before that frame count as its start state. Seeds are fixed where a roll
 * matters, which makes a failure repeatable.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Containers;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Tests.World;

public sealed class ContainerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Global global;
    readonly Tilemap band;
    readonly SceneObject prefab;
    readonly RewardManager popup;
    readonly Player player;

    public ContainerTests()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        new SceneObject("ItemGet", world.Managers).AddComponent<ItemGetManager>();
        var popupObject = new SceneObject("Reward", world.Managers);
        popup = popupObject.AddComponent<RewardManager>();
        popup.screen = new SceneObject("Screen", popupObject, active: false);
        player = new SceneObject("Player").AddComponent<Player>();

        new SceneObject("FishingSpots").AddComponent<FishingSpotManager>();
        var settings = new SceneObject("LocalSettings").AddComponent<LocalSettings>();
        band = new SceneObject("DeepSea").AddComponent<Tilemap>();
        settings.lastWaterFade = band;

        prefab = SceneObject.CreateDetached("LootContainer");
        // The component sits on a child and not on the root. Tests therefore reach it through
        // Children[0], and opening has to remove the whole root.
        new SceneObject("Crate", prefab).AddComponent<Container>();
        world.Frame();
        world.Log.Clear();
    }

    public void Dispose()
    {
        // The time scale is static and some tests stop it, so without this the tests after them
        // would start with time standing still.
        Time.TimeScale = 1;
        world.Dispose();
    }

    /// <summary>
    /// Fields are filled after the component is added but before a frame runs, which is early
    /// enough for its start. The defaults give a long interval and a certain chance.
    /// </summary>
    ContainerManager Manager(float timeToSpawn = 600, float chance = 1, params ContainerItem[] rows)
    {
        var m = new SceneObject("Containers").AddComponent<ContainerManager>();
        m.containerPrefab = prefab;
        m.timeToSpawn = timeToSpawn;
        m.spawnChance = chance;
        m.items = rows.ToList();
        return m;
    }

    /// <summary>
    /// The second number is the cell's Y, which the tilemap lays along world Z.
    /// </summary>
    void Band(params (int x, int z)[] cells)
    {
        var tile = new Tile { Id = "deep" };
        foreach (var (x, z) in cells) band.SetTile(new Vector3Int(x, z, 0), tile);
    }

    static int Afloat() => Runtime.Current.FindAll<Container>().Count;

    [Fact]
    public void A_container_comes_only_on_the_deep_sea_band_and_never_a_second_while_one_floats()
    {
        // A wide band so that most rolls find it: every cell of rows -100 to -61.
        var cells = new List<(int, int)>();
        // 40 rows of 200 cells are 8,000 of the 40,000 searched, a fifth. One draw per call would
        // place about 6 in 30, so passing the limit of 20 takes several draws within a call.
        for (int z = -100; z < -60; z++) for (int x = -100; x < 100; x++) cells.Add((x, z));
        Band(cells.ToArray());
        var manager = Manager();
        world.Frame();
        int placed = 0;
        for (int seed = 0; seed < 30; seed++)
        {
            Rand.InitState(seed);
            var made = manager.SpawnContainer();
            if (made is null) continue;
            placed++;
            Assert.InRange(made.Position.Z, -100f, -61f);
            Assert.InRange(made.Position.X, -100f, 99f);
            Assert.Null(made.Parent);
            Assert.Null(manager.SpawnContainer());
            Assert.Equal(1, Afloat());
            // The frame after this lets the removal take effect; otherwise the next seed would
            // find one still afloat and get null.
            EngineObject.Destroy(made);
            world.Frame();
        }
        Assert.True(placed > 20, $"only {placed} of 30 rolls found a band of a fifth of the search");
    }

    [Fact]
    public void Without_deep_sea_within_reach_no_try_succeeds()
    {
        // The cells lie just outside the search, which covers -100 to 99 on both axes: x 150, z
        // 100 and x -101.
        Band((150, 0), (0, 100), (-101, 5));
        var manager = Manager();
        world.Frame();
        for (int seed = 0; seed < 20; seed++)
        {
            Rand.InitState(seed);
            Assert.Null(manager.SpawnContainer());
        }
        // Nor on a map whose settings carry no band at all.
        LocalSettings.instance!.lastWaterFade = null;
        // The point asked for is a cell painted above, so the false comes from the missing band
        // and not from the place.
        Assert.False(FishingSpotManager.instance!.IsInDeedSea(new Vector3(150, 0, 0)));
    }

    [Theory]
    // 700 s away with a 600 s interval: the first frame rolls. 100 s stored and 50 s away: the timer starts at 150.
    [InlineData(0f, 700.0, 600f, true, 0f)]
    [InlineData(100f, 50.0, 600f, false, 150f)]
    public void The_timer_adds_the_time_away_to_the_stored_value_and_rolls_once_past_the_interval(float stored, double away, float interval, bool rolls, float after)
    {
        Band((3, -4));
        prefs.set(ContainerManager.TimeKey, stored);
        global.differenceDate = TimeSpan.FromSeconds(away);
        var manager = Manager(interval);
        // A roll is sure to find the one cell when every draw lands on it: the band here is the only test of the roll.
        manager.spawnChance = rolls ? 1 : 0;
        manager.load();
        // Read before the frame, while the bare sum is visible: 0 + 700 or 100 + 50.
        Assert.Equal(stored + (float)away, manager.currentTimeToSpawn, 2);
        world.Frame();
        // After a roll the timer goes back to 0 and does not keep the 100 left over from 700 -
        // 600. In the other case it stays at 150, so the frame does not add the time away again.
        // Comparing at zero decimals ignores the frame's own length.
        Assert.Equal(after, manager.currentTimeToSpawn, 0);
    }

    [Fact]
    public void The_timer_runs_on_real_time_while_the_game_time_stands_still_and_survives_a_save()
    {
        var manager = Manager(600);
        manager.save();
        // A save before the first load writes nothing, so it cannot replace a stored time with the
        // fresh 0.
        Assert.False(prefs.hasKey(ContainerManager.TimeKey));
        world.Frame(); // start: load
        Time.TimeScale = 0;
        world.Frames(120);
        // 120 frames come to about 2 seconds of real time.
        Assert.InRange(manager.currentTimeToSpawn, 1.9f, 2.1f);
        manager.save();
        Assert.Equal(manager.currentTimeToSpawn, prefs.getFloat(ContainerManager.TimeKey));
    }

    /// <summary>
    /// The draw must be strictly below the chance. A row of 1 misses only a draw of exactly 1, a
    /// row of 2 cannot miss because draws end at 1, and 0 fails even on a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1f, true)]
    [InlineData(1, 1f, false)]
    [InlineData(1, 0.999f, true)]
    [InlineData(0, 0f, false)]
    [InlineData(-1, 0f, false)]
    public void A_row_is_picked_when_the_draw_is_below_its_whole_number_chance(int chance, float r, bool picked) =>
        Assert.Equal(picked, new ContainerItem { chance = chance }.Picks(r));

    [Fact]
    public void Opening_grants_each_picked_row_exactly_as_shown_and_removes_the_container()
    {
        var manager = Manager(600, 1,
            new ContainerItem { type = Types.ItemType.MONEY, itemName = "money", minQuantity = 10, maxQuantity = 20, chance = 2 },
            new ContainerItem { type = Types.ItemType.GEM, itemName = "gem", minQuantity = 5, maxQuantity = 6, chance = 0 });
        world.Frame();
        for (int seed = 0; seed < 10; seed++)
        {
            Rand.InitState(seed);
            var made = SceneObject.Instantiate(prefab, new Vector3(0, 0, -50), Quaternion.Identity);
            int money = player.money;
            Assert.True(made.Children[0].GetComponent<Container>()!.Open());
            // The reward may be on screen already or still waiting in the queue, so both are
            // looked at.
            var shown = popup.shown ?? popup.queue.Last();
            // The upper quantity is not reached: 10 to 20 gives 10 to 19.
            Assert.InRange(player.money - money, 10, 19);
            Assert.Equal(shown.quantity, player.money - money);
            // One popup in all shows that the gem row, with chance 0, granted nothing.
            Assert.Equal(1, popup.queue.Count + (popup.shown is null ? 0 : 1));
            world.Frame();
            Assert.False(made.Exists());
            // Both are emptied, or the next seed would read this round's reward.
            popup.Hide();
            popup.queue.Clear();
        }
    }

    [Fact]
    public void A_container_stays_shut_while_the_game_time_stands_still()
    {
        var manager = Manager(600, 1, new ContainerItem { type = Types.ItemType.MONEY, itemName = "money", minQuantity = 10, maxQuantity = 20, chance = 2 });
        var made = SceneObject.Instantiate(prefab, new Vector3(0, 0, -50), Quaternion.Identity);
        // The row has chance 2 and would surely pay, so unchanged money after the press means that
        // the container stayed shut.
        Time.TimeScale = 0;
        int money = player.money;
        ((IWorldPointerHandler)made.Children[0].GetComponent<Container>()!).OnWorldPointerDown();
        world.Frame();
        Assert.True(made.Exists());
        Assert.Equal(money, player.money);
    }

    [Fact]
    public void The_state_file_tells_whether_a_container_floats_and_where()
    {
        var manager = Manager();
        var values = new Dictionary<string, object?>();
        manager.Report(values);
        Assert.Equal(0, values["afloat"]);
        SceneObject.Instantiate(prefab, new Vector3(4, 0, -7), Quaternion.Identity);
        manager.Report(values);
        Assert.Equal(1, values["afloat"]);
        // The position is reported as X and Z, without the height.
        Assert.Equal(new[] { 4f, -7f }, values["at"]);
    }
}
