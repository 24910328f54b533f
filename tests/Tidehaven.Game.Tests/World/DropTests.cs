/*
 * Checks how drop tables turn into pickups on the ground and how pickups reach the player's stock.
 * Most tests pass a small table to ProcessDrops with a source object and count or inspect the
 * pickups in the world; the last ones also run frames, so that a pickup flies to the player or is
 * cleared on the way. The random seed is set in the constructor, and so before each case, which
 * keeps the statistical checks repeatable.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Tests.World;

public sealed class DropTests : IDisposable
{
    readonly ResourceFixture r = new();
    /// <summary>
    /// The height of 0.5 matters: pickups must end at Y 0, so a drop that merely copied the
    /// source's position would fail.
    /// </summary>
    readonly SceneObject source = new("Source") { Position = new Vector3(3, 0.5f, -2) };

    public DropTests() => Rand.InitState(1234);

    public void Dispose() => r.Dispose();

    static Drops Table(params Drop[] rows) => new() { drops = rows.ToList() };

    [Theory]
    [InlineData(0f, 0, 0)]     // never falls
    [InlineData(1f, 200, 200)] // r <= 1 always holds
    [InlineData(0.5f, 60, 140)]
    public void A_row_falls_when_the_roll_is_at_most_its_chance(float chance, int least, int most)
    {
        // At chance 0.5, 200 tables average 100 pickups with a spread of about 7, so 60 to 140
        // leaves a wide margin.
        for (int i = 0; i < 200; i++) r.drops.ProcessDrops(Table(ResourceFixture.Row("Wood", 1, 1, chance)), source, false);
        Assert.InRange(r.Pickups().Count, least, most);
    }

    [Fact]
    public void A_falling_row_gives_every_count_from_its_least_to_its_most_and_nothing_outside()
    {
        var seen = new HashSet<int>();
        // Both ends are included, unlike the container rows, whose upper quantity is not reached.
        for (int i = 0; i < 300; i++) seen.Add(DropSpawnManager.Units(ResourceFixture.Row("Wood", 1, 3)));
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        Assert.Equal(2, DropSpawnManager.Units(ResourceFixture.Row("Wood", 2, 2)));
        // Bounds given in reverse neither throw nor leave the range between them.
        Assert.InRange(DropSpawnManager.Units(ResourceFixture.Row("Wood", 3, 1)), 1, 3);
    }

    [Fact]
    public void A_half_chance_row_of_exactly_two_gives_nothing_or_two_pickups()
    {
        var counts = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            // Pickups from earlier rounds stay on the ground, so only the difference belongs to
            // this one.
            int before = r.Pickups().Count;
            r.drops.ProcessDrops(Table(ResourceFixture.Row("Wood", 2, 2, 0.5f)), source, false);
            counts.Add(r.Pickups().Count - before);
        }
        // The chance is rolled once for the row and not for each unit; rolling per unit would
        // sometimes leave a single pickup.
        Assert.Equal(new[] { 0, 2 }, counts.Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pickups_lie_on_the_ground_at_the_source_or_within_one_of_it(bool randomize)
    {
        r.drops.ProcessDrops(Table(ResourceFixture.Row("Wood", 30, 30)), source, randomize);
        var at = r.Pickups().Select(p => p.Owner.Position).ToList();
        Assert.Equal(30, at.Count);
        Assert.All(at, p =>
        {
            Assert.Equal(0f, p.Y);
            // With the source at x 3 and z -2, scattering allows 2 to 4 and -3 to -1; without it
            // the pickups lie exactly on the source.
            Assert.InRange(p.X, randomize ? 2f : 3f, randomize ? 4f : 3f);
            Assert.InRange(p.Z, randomize ? -3f : -2f, randomize ? -1f : -2f);
        });
        if (randomize) Assert.True(at.Distinct().Count() > 1);
    }

    [Fact]
    public void A_row_naming_an_unknown_item_is_logged_and_skipped_and_the_other_rows_still_drop()
    {
        // The unknown row stands between two good ones, so the stone shows that the loop goes on
        // after it.
        r.drops.ProcessDrops(Table(ResourceFixture.Row("Wood", 1, 1), ResourceFixture.Row("Moonrock", 2, 2),
            ResourceFixture.Row("Stone", 1, 1)), source, false);
        var items = r.Pickups().Select(p => p.item).ToList();
        Assert.Equal(new[] { r.wood, r.stone }, items);
        Assert.Contains(r.World.Log.Errors, e => e.Contains("moonrock"));
    }

    [Fact]
    public void A_pickup_near_the_player_flies_to_it_and_adds_one_unit_with_its_story_flag()
    {
        r.f.Start();
        var flags = r.World.Managers.AddComponent<WorldChange>();
        flags.worldChanges.Add(new WorldBool { tag = "first_wood" });
        r.World.Managers.AddComponent<Tidehaven.Game.Services.AnalyticsManager>();
        r.Player.TeleportPlayer(new Vector3(0, 0, 0));
        var near = new SceneObject("Near") { Position = new Vector3(1.5f, 0, 0) };
        r.drops.ProcessDrops(Table(ResourceFixture.Row("Wood", 1, 1, flag: "first_wood"), ResourceFixture.Row("Stone", 1, 1)), near, false);

        // Stops as soon as the pickups are gone; the limit of 300 frames lets one that never
        // arrives fail below.
        for (int i = 0; i < 300 && r.Pickups().Count > 0; i++) r.World.Frame();

        Assert.Empty(r.Pickups());
        Assert.Equal(1, r.wood.globalCount);
        Assert.Equal(1, r.stone.globalCount);
        Assert.True(flags.GetWorldChange("first_wood")?.state);
        Assert.Contains("world_change__first_wood__true", r.World.Analytics.Events);
        Assert.DoesNotContain(r.World.Log.Errors, e => e.Contains("World Change")); // the stone's empty flag is no lookup
        // The manager's own list has to let go of collected pickups too.
        Assert.Empty(r.drops.instantiatedObjs);
    }

    [Fact]
    public void A_flying_pickup_is_not_collected_twice_and_a_scene_change_ends_it_without_adding()
    {
        r.f.Start();
        r.drops.ProcessDrops(Table(ResourceFixture.Row("Wood", 1, 1)), source, false);
        var pickup = r.Pickups().Single();
        pickup.Get();
        float t = pickup.time;
        // A second call during the flight must not restart it, so the time stays as it was; the
        // tag is already cleared by then.
        pickup.Get();
        Assert.Equal(t, pickup.time);
        Assert.Equal(SceneObject.Untagged, pickup.Owner.Tag);

        r.drops.ClearDrops();
        // The frames after clearing give a flight that had survived the time to arrive, so a count
        // of 0 shows that it really ended.
        r.World.Frames(60);
        Assert.Empty(r.Pickups());
        Assert.Equal(0, r.wood.globalCount);
    }
}
