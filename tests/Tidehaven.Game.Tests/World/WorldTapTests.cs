/*
 * Checks what a tap in the world leads to: walking, queueing an action, casting into water, or
 * telling the player why not. PlayerFixture supplies the player, the ground, things to act on and
 * fishing water, and turns a world position into a tap. Tests place the player and set the energy
 * before tapping, then read the player's queue, the target marker, the fishing component and the
 * texts shown. Two tests bypass the tap, one to check arrival at the water and one to check the
 * search for water cells.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.World.Players;
using ActionType = Tidehaven.Game.Core.Types.ActionType;

namespace Tidehaven.Game.Tests.World;

public sealed class WorldTapTests : IDisposable
{
    readonly PlayerFixture f = new();

    public void Dispose() => f.Dispose();

    Game.Fishing.Fishing Cast => Game.Fishing.Fishing.instance!;

    // A cast under way is the fishing component's own state: one tap casts at most once.
    int Casts => Cast.isFishing ? 1 : 0;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)] // a cinematic that does not hand control back
    public void A_tap_on_the_ground_walks_there_unless_the_world_is_locked(bool lockGame, bool cinematic)
    {
        var player = f.Start();
        player.TeleportPlayer(new Vector3(0, 0, 0));
        f.global.lockGame = lockGame;
        f.world.Cinematics.isOnCinematic = cinematic;
        f.Tap(new Vector3(3, 0, 2));
        f.WalkOut();

        // Either lock alone is enough to keep the player in place.
        bool walked = !lockGame && !cinematic;
        var at = player.Owner.Position;
        // Measured on the ground plane only. The start is about 3.6 away from the target, so a
        // player who never moved cannot pass the 0.5 limit.
        Assert.Equal(walked, Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(3, 2)) < 0.5f);
    }

    [Fact]
    public void A_tap_off_the_walkable_area_shows_the_invalid_marker_there_and_drops_the_queued_action()
    {
        var player = f.Start();
        var tree = f.Thing(ActionType.CHOP, new Vector3(-1, 0, 0));
        // Queued first so that the invalid tap has something to drop.
        player.AddAction(tree);
        f.Tap(new Vector3(9, 0, 1));
        Assert.Equal(ActionType.INVALID, TargetManager.instance!.reference);
        Assert.Equal(9f, TargetManager.instance.lastPos.X, 3);
        Assert.False(player.HasAction());
    }

    [Fact]
    public void A_tap_on_an_object_walks_to_it_and_queues_it_with_its_marker()
    {
        var player = f.Start();
        var rock = f.Thing(ActionType.MINE, new Vector3(3, 0, -2));
        f.Tap(rock.Owner.Position);
        // No walking is awaited, so the rock is still the current action when this is read.
        Assert.Same(rock, player.ActualAction());
        Assert.Equal(ActionType.MINE, TargetManager.instance!.reference);
        Assert.True(TargetManager.instance.targets.Single(t => t.Name == "MINE").ActiveSelf);
        // The markers share one list and only the one named after the action may show, so the
        // others must be off.
        Assert.All(TargetManager.instance.targets.Where(t => t.Name != "MINE"), t => Assert.False(t.ActiveSelf));
    }

    // The player stands at the shore (5, 0); fishing water lies at (6, 0), within reach (4), and far out at (10, 0).
    [Theory]
    [InlineData(6, 10f, 1, 7f, null)]
    [InlineData(6, 2f, 0, 2f, "without_energy")]
    [InlineData(10, 10f, 0, 10f, "far_away")]
    [InlineData(10, 2f, 0, 2f, InputPointClickUI.NoEnergyKey)]
    public void A_tap_on_water_by_the_shore_casts_within_reach_or_says_why_not(int waterX, float energy, int casts, float left, string? told)
    {
        var player = f.Start();
        player.TeleportPlayer(new Vector3(5, 0, 0));
        // Water beside the shore is present in each case; the far cell is added only when it is
        // the one tapped. From x = 5 the distances are 1 and 5 against a reach of 4.
        f.Water(6, 0);
        var tapped = waterX == 6 ? null : f.Water(waterX, 0);
        player.curEnergy = energy;
        f.Tap(new Vector3(waterX, 0, 0));

        Assert.Equal(casts, Casts);
        // A cast costs 3, so 10 becomes 7; a refusal leaves the energy as it was. With both too
        // little energy and too great a distance, the last case expects the energy text.
        Assert.Equal(left, player.curEnergy);
        Assert.False(player.HasAction());
        if (told is not null) Assert.Equal(1, f.Told(told));
        else Assert.Equal(0, f.TextsShown);
    }

    [Theory]
    [InlineData(10f, true, null)]
    [InlineData(2f, false, InputPointClickUI.NoEnergyKey)]
    public void A_tap_on_water_away_from_the_shore_walks_there_and_queues_the_fishing(float energy, bool queued, string? told)
    {
        var player = f.Start();
        player.TeleportPlayer(new Vector3(-3, 0, 0));
        var water = f.Water(6, 0);
        player.curEnergy = energy;
        f.Tap(new Vector3(6, 0, 0));

        // With 2 energy the tap is refused at once: nothing is queued and the player does not set
        // off. With 10 the water waits in the queue and no cast happens yet.
        Assert.Equal(queued, player.ActualAction() == water);
        Assert.Equal(queued, player.isMoving);
        if (queued) Assert.Equal(ActionType.FISHING, TargetManager.instance!.reference);
        if (told is not null) Assert.Equal(1, f.Told(told));
        Assert.Equal(0, Casts);
    }

    // On arrival the player stands at (0, 0) with a cost of 3 and a reach of 4.
    [Theory]
    [InlineData(3, 10f, 1, 7f, null)]
    [InlineData(3, 2f, 0, 2f, "without_energy")]
    [InlineData(4, 10f, 0, 10f, "far_away")] // exactly at the reach is too far
    public void On_arrival_at_fishing_water_the_cast_checks_energy_then_reach(int waterX, float energy, int casts, float left, string? told)
    {
        var player = f.Start();
        player.TeleportPlayer(Vector3.Zero);
        player.curEnergy = energy;
        // The water is queued directly, as if the walk had just ended, and a single frame handles
        // it. The queue is empty afterwards whether or not the cast succeeded.
        player.AddAction(f.Water(waterX, 0, inArea: false));
        f.world.Frame();

        Assert.Equal(casts, Casts);
        Assert.Equal(left, player.curEnergy);
        Assert.False(player.HasAction());
        if (told is not null) Assert.Equal(1, f.Told(told));
    }

    [Fact]
    public void Water_next_to_the_player_is_found_on_cells_that_round_halves_to_even()
    {
        var player = f.Start();
        player.TeleportPlayer(new Vector3(4.5f, 0, 3.5f));
        f.spots.fishingAreas[new Vector3Int(7, -99, 4)] = new SceneObject("Water 7"); // 4.5 + 2 = 6.5 rounds to 6, not 7
        // The water in column 7 is registered alone first: rounding 6.5 upwards would find it and
        // fail here. Z does not tell the two ways apart, as 3.5 becomes 4 in both.
        Assert.False(player.HasWaterTileClose());
        f.spots.fishingAreas[new Vector3Int(6, -99, 4)] = new SceneObject("Water 6");
        Assert.True(player.HasWaterTileClose());
    }
}
