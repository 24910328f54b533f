/*
 * Checks when a queued player action starts, is refused or gives way to another, where the player
 * walks when the target's own cell is closed, and when the body sprite mirrors. The tests put the
 * player and a thing at chosen coordinates, set a walk through taps or queue through AddAction,
 * then step frames and read the flags. xUnit builds the class anew for each case, so the player,
 * its queue and the walkable cells do not carry over.
 */
using System.Numerics;
using Tidehaven.Game.Core;
using ActionType = Tidehaven.Game.Core.Types.ActionType;

namespace Tidehaven.Game.Tests.World;

public sealed class ActionQueueTests : IDisposable
{
    // A tree stands in the hole at (2, 0); the agent cannot reach its cell.
    readonly PlayerFixture f = new((2, 0));

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_queued_action_starts_only_once_the_player_has_arrived_and_stopped()
    {
        var player = f.Start();
        player.TeleportPlayer(new Vector3(-4, 0, 0));
        var tree = f.Thing(ActionType.CHOP, new Vector3(2, 0, 0));
        // The walk is set before the action is queued, so the next frame finds the player under
        // way; standing still 4 away, a CHOP is refused and cancelled, as the out-of-reach test
        // shows.
        Assert.True(f.taps.SetDestination(tree.Owner, 1f));
        player.AddAction(tree);
        f.world.Frame();
        Assert.False(tree.doing);

        f.WalkOut();
        Assert.True(tree.doing);
        Assert.Same(tree, player.ActualAction());
        Assert.Equal(0, f.Told("not_possible"));
    }

    [Fact]
    public void Queuing_a_second_object_cancels_the_first()
    {
        var player = f.Start();
        var first = f.Thing(ActionType.CHOP, new Vector3(-1, 0, 0));
        var second = f.Thing(ActionType.MINE, new Vector3(1, 0, 1));
        player.AddAction(first);
        // Started by hand, so that the cancel is seen on a running action and not just on a
        // waiting one.
        first.DoAction();
        player.AddAction(second);
        Assert.False(first.doing);
        Assert.Equal(new[] { second }, player.actions);
    }

    [Theory]
    [InlineData(ActionType.PLANTING, 1)]
    [InlineData(ActionType.COLLECT, 1)]
    [InlineData(ActionType.CHOP, 1)]
    [InlineData(ActionType.JUST_SHINNY, 0)]
    public void An_action_out_of_reach_on_arrival_is_refused_once_and_cancelled(ActionType type, int refusals)
    {
        var player = f.Start();
        player.TeleportPlayer(new Vector3(-4, 0, 0));
        var thing = f.Thing(type, new Vector3(0, 0, 0)); // 4 away, past the reach of 3.3
        player.AddAction(thing);
        // Thirty frames leave room for a repeated refusal, so a count of 1 shows that it came
        // once. JUST_SHINNY is cancelled as well, but without a message.
        f.world.Frames(30);

        Assert.Equal(refusals, f.Told("not_possible"));
        Assert.False(player.HasAction());
        Assert.False(thing.doing);
    }

    [Fact]
    public void An_action_exactly_at_reach_starts()
    {
        var player = f.Start();
        // The distance equals the reach of 3.3, so the comparison has to include its limit.
        player.TeleportPlayer(new Vector3(-3.3f, 0, 0));
        var tree = f.Thing(ActionType.CHOP, new Vector3(0, 0, 0));
        player.AddAction(tree);
        f.world.Frame();
        Assert.True(tree.doing);
    }

    [Theory]
    [InlineData(5f, 0f, 3f, 0f)]     // from the east: its east side
    [InlineData(3f, 0.5f, 3f, 0f)]   // east and north-east equally near: the east one, tried first
    [InlineData(2f, 4f, 2f, 1f)]     // from the north: its north side
    [InlineData(-4f, -0.2f, 1f, 0f)] // from the west: its west side
    public void A_target_the_agent_cannot_reach_is_walked_to_on_its_nearest_reachable_neighbour(float px, float pz, float x, float z)
    {
        var player = f.Start();
        player.TeleportPlayer(new Vector3(px, 0, pz));
        var tree = f.Thing(ActionType.CHOP, new Vector3(2, 0, 0));

        // From (2, 4) the side (2, 1) is 3 away while the corners (1, 1) and (3, 1) are about
        // 3.16, so the north side wins.
        Assert.True(f.taps.SetDestination(tree.Owner, 1f));
        var to = player.agent!.destination;
        Assert.Equal((x, z), (MathF.Round(to.X, 3), MathF.Round(to.Z, 3)));
        Assert.Equal(1f, player.agent.stoppingDistance);
    }

    [Fact]
    public void A_target_with_no_reachable_side_is_not_walked_to()
    {
        // The tree's own cell is a hole already; clearing the eight around it leaves nowhere to
        // stand.
        foreach (var (x, z) in new[] { (3, 0), (3, 1), (2, 1), (1, 1), (1, 0), (1, -1), (2, -1), (3, -1) })
            f.walkable.SetTile(new Engine.Vector3Int(x, z), null);
        var player = f.Start();
        var tree = f.Thing(ActionType.CHOP, new Vector3(2, 0, 0));
        Assert.False(f.taps.SetDestination(tree.Owner, 1f));
        Assert.False(player.isMoving);
    }

    [Fact]
    public void The_body_turns_only_for_a_clear_sideways_walk_and_holds_a_turn_for_a_second()
    {
        var body = new Engine.SceneObject("Body");
        var player = f.Start(p => p.anim = body.AddComponent<Engine.Character>());
        player.TeleportPlayer(new Vector3(-3, 0, -3));
        float Turned(Vector3 v, int frames)
        {
            for (int i = 0; i < frames; i++) { player.Move(v); f.world.Frame(); }
            return body.LocalScale.X;
        }

        // The four calls share one body, so their order matters: the second call's turn starts the
        // lock that holds back the third, and the fourth overrides it with a stronger sideways
        // part, 0.6 against 0.3.
        Assert.Equal(1f, Turned(new Vector3(0.05f, 0, 0.9987f), 10)); // barely sideways: no turn
        Assert.Equal(-1f, Turned(new Vector3(0.3f, 0, 0.954f), 1));   // turns, and locks
        Assert.Equal(-1f, Turned(new Vector3(-0.3f, 0, 0.954f), 30)); // a mild turn back waits for the lock
        Assert.Equal(1f, Turned(new Vector3(-0.6f, 0, 0.8f), 1));     // a clear one does not
    }
}
