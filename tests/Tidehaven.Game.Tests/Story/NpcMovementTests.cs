/*
 * Drives NPC movement, fishing and the manager's activation passes by stepping a simulated world
 * frame by frame. The constructor builds the land, the player and the shared prefs for each test;
 * `Npc` adds a wandering NPC and runs a frame, `Fisher` extends it with rod, line and float, and
 * `Manager` lists NPCs for the distance and default passes. Tests then set velocity, flags or
 * positions by hand, advance the frames and read the agent, the body's scale or the line. The
 * frame counts rest on steps of about a sixtieth of a second, so 30 frames are roughly half a
 * second.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Story;

/// <summary>
/// NPCs on a walkable square (cells -40..40): one NPC with its agent and a separate body, and a player whose body
/// stands at x = 0.
/// </summary>
public class NpcMovementTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Player player;

    public NpcMovementTests()
    {
        world.AddSecurePrefs();
        world.AddGlobal();
        var walkable = new SceneObject("Walkable").AddComponent<Tilemap>();
        var land = new Tile { Id = "land" };
        // Fills 81 by 81 cells, with the cell's second coordinate standing for world z, so the
        // NPCs that later tests put 30 to 35 units out still stand on land.
        for (int z = -40; z <= 40; z++)
            for (int x = -40; x <= 40; x++)
                walkable.SetTile(new Vector3Int(x, z), land);
        walkable.Owner.AddComponent<NavGrid>().walkableLayers.Add(walkable);
        var p = new SceneObject("Player");
        p.AddComponent<NavAgent>();
        player = p.AddComponent<Player>();
        world.Frame();
        player.anim = new SceneObject("PlayerBody", p).AddComponent<Character>();
    }

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0; without this reset later tests would
        // run with time stopped.
        Engine.Time.TimeScale = 1;
        world.Dispose();
    }

    /// <summary>An NPC at <paramref name="at"/> that wanders every <paramref name="every"/> seconds within 3 units.</summary>
    NpcController Npc(Vector3 at, float every = 2f, string name = "Npc")
    {
        // The agent sits on the NPC's own object and the animator on a child, so turning the body
        // scales the child and leaves the agent's object alone. The closing frame lets the new
        // components run once before a test changes them.
        var o = new SceneObject(name) { Position = at };
        var agent = o.AddComponent<NavAgent>();
        agent.speed = 2f;
        var npc = o.AddComponent<NpcController>();
        npc.agent = agent;
        npc.animator = new SceneObject("Body", o).AddComponent<Animator>();
        npc.animator.controller = new AnimatorController
        {
            parameters = [new AnimatorParameter { name = "Iddle" }, new AnimatorParameter { name = "Running" }],
            layers = [new AnimatorLayer { defaultState = "Iddle", states = [new AnimatorState { name = "Iddle" }, new AnimatorState { name = "Fishing3" }] }],
        };
        // Zero means no wandering: tests pass `every: 0` when the agent must get no target of its
        // own.
        npc.timeToChangePosition = every;
        npc.positionOffset = 3f;
        world.Frame();
        return npc;
    }

    static Vector3 BodyScale(NpcController npc) => npc.animator!.Owner.LocalScale;

    [Fact]
    public void An_npc_wanders_around_its_start_on_scaled_time_and_its_body_follows_the_agent()
    {
        var npc = Npc(new Vector3(5, 0, 5));
        npc.offsetTime = 0;
        // With scaled time at a standstill, 300 frames must not bring the two-second wait any
        // nearer its end; the same wait ends within 125 frames (about 2.08 s) once the scale is 1
        // again.
        Engine.Time.TimeScale = 0;
        world.Frames(300);
        Assert.False(npc.agent!.hasPath);

        Engine.Time.TimeScale = 1;
        world.Frames(125);
        Assert.True(npc.agent.hasPath);
        var target = npc.agent.destination;
        // The start is (5, 0, 5) and the wander offset 3, so each axis may reach from 5 - 3 = 2 to
        // 5 + 3 = 8.
        Assert.InRange(target.X, 2f, 8f);
        Assert.InRange(target.Z, 2f, 8f);
        Assert.InRange(npc.offsetTime, 0f, 1f);
        world.Frames(20);
        var body = npc.animator!.Owner.Position;
        Assert.Equal(npc.Owner.Position.X, body.X, 4);
        Assert.Equal(npc.Owner.Position.Z, body.Z, 4);
    }

    [Fact]
    public void Without_a_wander_time_the_npc_stays_and_keeps_its_facing_yet_turns_to_the_player_when_stopped()
    {
        var npc = Npc(new Vector3(5, 0, 0), every: 0);
        // Zero acceleration keeps the agent from steering away from the velocity that the test
        // writes, here and in the tests below.
        npc.agent!.acceleration = 0;
        npc.agent.velocity = new Vector3(-2, 0, 0);
        world.Frames(600);
        Assert.False(npc.agent.hasPath);
        Assert.Equal(Vector3.One, BodyScale(npc));

        // A positive x scale is the left-facing pose and a negative one the right-facing. The body
        // is mirrored first so that Stop has a turn to make, and the warp puts the NPC back at x =
        // 5, right of the player at 0.
        npc.animator!.Owner.LocalScale = new Vector3(-1, 1, 1);
        npc.agent.Warp(new Vector3(5, 0, 0));
        npc.Stop();
        Assert.True(npc.stop);
        // The NPC stands right of the player: it faces left.
        Assert.Equal(new Vector3(1, 1, 1), BodyScale(npc));
    }

    [Fact]
    public void A_held_npc_picks_its_target_on_the_first_frame_after_release()
    {
        var npc = Npc(Vector3.Zero, every: 1f);
        npc.isCinematicNpc = true;
        world.Frames(200);
        Assert.False(npc.agent!.hasPath);
        // The timer keeps counting while the NPC is held: 200 frames bring it past 2 although the
        // interval is 1. That is why a single frame after the release is enough to pick a target,
        // and the pick sets the timer back to 0.
        Assert.True(npc.time > 2f);

        npc.isCinematicNpc = false;
        world.Frame();
        Assert.True(npc.agent.hasPath);
        Assert.Equal(0f, npc.time);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 0.29 still idles, while exactly 0.3 already
    /// counts as running.
    /// </summary>
    [Theory]
    [InlineData(0.29f, true)]
    [InlineData(0.3f, false)]
    public void Below_0_3_the_body_idles_and_from_it_runs(float speed, bool idle)
    {
        var npc = Npc(Vector3.Zero, every: 0);
        npc.agent!.acceleration = 0;
        // A playback speed other than 1 shows the difference: idling puts it back to 1, running
        // leaves the 0.5 as it was.
        npc.animator!.speed = 0.5f;
        npc.agent.velocity = new Vector3(0, 0, speed);
        world.Frame();
        Assert.Equal(idle, npc.animator.GetBool("Iddle"));
        Assert.Equal(!idle, npc.animator.GetBool("Running"));
        Assert.Equal(idle ? 1f : 0.5f, npc.animator.speed);
    }

    [Fact]
    public void A_slanting_walk_turns_smoothly_only_outside_the_lock_and_a_sideways_one_at_once()
    {
        // A thousand seconds keeps the NPC from choosing a target during the test. Zero would not
        // do, because an NPC without a wander time keeps its facing.
        var npc = Npc(Vector3.Zero, every: 1000f);
        var agent = npc.agent!;
        agent.acceleration = 0;
        npc.animator!.Owner.LocalScale = new Vector3(-1, 1, 1);
        // Normalised x of 0.3: a smooth turn, then the one-second lock.
        agent.velocity = new Vector3(-0.3f, 0, 0.954f);
        world.Frame();
        Assert.Equal(Vector3.One, BodyScale(npc));
        Assert.True(npc.tempLockChangeDirection);

        // Same slant to the other side, but within the second that the first turn locked, so ten
        // frames leave the body facing left.
        agent.velocity = new Vector3(0.3f, 0, 0.954f);
        world.Frames(10);
        Assert.Equal(Vector3.One, BodyScale(npc));

        // Normalised x is 1 / 1.803, about 0.55, which counts as sideways and turns the body in
        // one frame despite the lock.
        agent.velocity = new Vector3(1f, 0, 1.5f);
        world.Frame();
        Assert.Equal(new Vector3(-1, 1, 1), BodyScale(npc));

        // Below 0.1 never turns; after the second the slanting walk turns again.
        agent.velocity = new Vector3(-0.05f, 0, 0.9987f);
        // Seventy frames outlast the one-second lock. The x share of 0.05 is too small to turn the
        // body, so it still faces right and the next slanting step has something to change.
        world.Frames(70);
        Assert.False(npc.tempLockChangeDirection);
        Assert.Equal(new Vector3(-1, 1, 1), BodyScale(npc));
        agent.velocity = new Vector3(-0.3f, 0, 0.954f);
        world.Frame();
        Assert.Equal(Vector3.One, BodyScale(npc));
    }

    [Fact]
    public void Stop_halts_the_agent_keeps_the_facing_level_with_the_player_and_continue_lets_it_wander_again()
    {
        var npc = Npc(new Vector3(0, 0, 6), every: 0.5f);
        world.Frames(40);
        Assert.True(npc.agent!.hasPath);
        // Uneven scales would reveal a facing that was rewritten instead of kept. The next line
        // moves the NPC to x = 0, level with the player, where there is no side to turn to.
        npc.animator!.Owner.LocalScale = new Vector3(-1, 2, 3);
        npc.agent.Owner.Position = new Vector3(0, 0, npc.agent.Owner.Position.Z);
        npc.Stop();
        Assert.Equal(new Vector3(-1, 2, 3), BodyScale(npc));
        world.Frames(60);
        Assert.Equal(0f, npc.agent.velocity.Length());
        Assert.True(npc.agent.remainingDistance <= 0.01f);

        npc.Continue();
        Assert.False(npc.stop);
        world.Frames(60);
        // Either sign of movement will do, since the check may fall at a moment when the agent has
        // a target but no speed yet, or the reverse.
        Assert.True(npc.agent.velocity.Length() > 0 || npc.agent.remainingDistance > 0);
    }

    [Fact]
    public void While_the_island_is_edited_the_npc_idles_and_wanders_from_where_it_stands()
    {
        var editRoot = new SceneObject("IslandEdit");
        var edit = editRoot.AddComponent<EditMapManager>();
        // An `EditMapManager` whose screen is active is what counts as editing the island.
        edit.screen = new SceneObject("Screen", editRoot);
        var npc = Npc(Vector3.Zero, every: 0.1f);
        npc.SetDestination(new Vector3(6, 0, 0));
        // Thirty frames cover several intervals of 0.1 s, yet the timer stays at 0. The start
        // position follows the agent meanwhile, so later wandering centres on where the NPC stands
        // and not on where it was placed.
        world.Frames(30);
        Assert.True(npc.animator!.GetBool("Iddle"));
        Assert.Equal(npc.agent!.Owner.Position, npc.startPosition);
        Assert.Equal(0f, npc.time);
    }

    // ---- Fishing ----

    NpcController Fisher()
    {
        // The NPC stands at the origin, so local offsets of rod and float equal world positions.
        // Line and float begin inactive, because a cast has to switch the line on, and the body
        // plays Fishing3, since a cast ends once the body idles.
        var npc = Npc(Vector3.Zero, every: 0);
        npc.rodBone = new SceneObject("Rod", npc.Owner) { LocalPosition = new Vector3(1, 1, 0) };
        npc.offsetLine = new Vector3(0.5f, 9, 0.25f);
        npc.line = new SceneObject("Line", npc.Owner, active: false).AddComponent<LineRenderer>();
        npc.lineAnimator = new SceneObject("Float", npc.Owner, active: false).AddComponent<Animator>();
        npc.lineAnimator.Owner.LocalPosition = new Vector3(0, 0, 0.5f);
        npc.fishingTarget.Add(new SceneObject("Water") { Position = new Vector3(9, 0, 4) });
        npc.animator!.Play("Fishing3");
        return npc;
    }

    [Fact]
    public void A_cast_runs_the_line_out_to_a_target_in_half_a_second_and_ends_when_the_body_idles()
    {
        var npc = Fisher();
        npc.CallFishingLine();
        Assert.True(npc.lineOut);
        Assert.Equal("fishing", npc.State);
        world.Frames(3);
        Assert.True(npc.line!.Owner.ActiveSelf);
        var points = npc.line.points;
        // Rod (1, 1, 0) plus offset (0.5, 9, 0.25) gives x 1.5 and z 0.25; the height is dropped
        // to 0 whatever the rod and the offset add up to.
        Assert.Equal(new Vector3(1.5f, 0, 0.25f), points[0]);
        // Three frames in, the far end is under way between the rod's x of 1 and the target's 9.
        Assert.InRange(points[1].X, 1.01f, 8.99f);
        world.Frames(30);
        // The line ends at the target (9, 0, 4) plus the float's local offset of 0.5 in z.
        Assert.Equal(new Vector3(9, 0, 4.5f), npc.line.points[1]);

        npc.animator!.Play("Iddle");
        world.Frame();
        Assert.False(npc.line.Owner.ActiveSelf);
        Assert.False(npc.lineOut);

        // The next cast runs out again from the rod.
        npc.animator.Play("Fishing3");
        npc.CallFishingLine();
        world.Frames(3);
        Assert.True(npc.line.points[1].X < 9f);
    }

    [Fact]
    public void Wandering_and_casting_leave_the_games_shared_draws_as_they_were()
    {
        var npc = Npc(new Vector3(5, 0, 5), every: 0.5f);
        var fisher = Fisher();
        // Taken after the setup, so the comparison covers only wandering, casting and the bite
        // draw. The path check further down proves that a wander target really was drawn in
        // between.
        var before = Rand.CurrentState;
        world.Frames(120);
        fisher.CallFishingLine();
        fisher.NpcBaitChance();
        Assert.True(npc.agent!.hasPath);
        Assert.Equal(before, Rand.CurrentState);
    }

    [Fact]
    public void A_float_under_its_own_holder_rides_out_with_the_line()
    {
        var npc = Fisher();
        var holder = new SceneObject("Bait", npc.Owner);
        // Passing false keeps the float's local position instead of its world one. The holder then
        // travels to the target itself, (9, 0, 4), and the float's 0.1 in z puts the line's end at
        // 4.1.
        npc.lineAnimator!.Owner.SetParent(holder, false);
        npc.lineAnimator.Owner.LocalPosition = new Vector3(0, 0, 0.1f);
        npc.CallFishingLine();
        world.Frames(40);
        Assert.Equal(new Vector3(9, 0, 4.1f), npc.line!.points[1]);
        Assert.Equal(new Vector3(9, 0, 4), holder.Position with { Y = 0 });
    }

    [Fact]
    public void A_cast_without_targets_does_nothing()
    {
        var npc = Fisher();
        // An empty target list makes the cast return without raising `lineOut` or showing the
        // line.
        npc.fishingTarget.Clear();
        npc.CallFishingLine();
        world.Frames(3);
        Assert.False(npc.lineOut);
        Assert.False(npc.line!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.1501f, false)]
    public void The_bite_plays_on_a_draw_of_0_15_or_less(float draw, bool bites)
    {
        var npc = Fisher();
        // `Fisher` leaves the body in Fishing3, so it must idle first; otherwise the last check
        // would hold without a bite.
        npc.animator!.Play("Iddle");
        // `Draw` is static and shared by NPCs of other tests, so it is put back even when the call
        // throws.
        var kept = NpcController.Draw;
        try
        {
            NpcController.Draw = () => draw;
            npc.NpcBaitChance();
        }
        finally { NpcController.Draw = kept; }
        Assert.Equal(bites, npc.animator.IsInState("Fishing3"));
    }

    // ---- The scene's list ----

    NPCsManager Manager(params NpcController[] npcs)
    {
        var m = new SceneObject("NPCs").AddComponent<NPCsManager>();
        m.npcs.AddRange(npcs);
        return m;
    }

    [Fact]
    public void Set_to_default_activates_all_but_names_holding_CINEMATIC_in_capitals_and_skips_destroyed_entries()
    {
        var plain = Npc(Vector3.Zero, name: "Fisher");
        var lower = Npc(Vector3.Zero, name: "cinematic_fisher");
        var hidden = Npc(Vector3.Zero, name: "Keeper_CINEMATIC");
        var shown = Npc(Vector3.Zero, name: "CINEMATIC_Guide");
        var gone = Npc(Vector3.Zero, name: "Gone");
        foreach (var n in new[] { plain, lower, hidden }) n.Owner.SetActive(false);
        // The destroyed NPC stands in the middle of the list, so the entries after it show that
        // the pass carries on. `hidden` stays off and `shown` stays on: a CINEMATIC name is left
        // as it is, not switched off.
        var m = Manager(plain, gone, lower, hidden, shown);
        EngineObject.Destroy(gone.Owner);
        world.Frame();

        m.SetNPCsToDefault();
        Assert.True(plain.Owner.ActiveSelf);
        Assert.True(lower.Owner.ActiveSelf);
        Assert.False(hidden.Owner.ActiveSelf);
        Assert.True(shown.Owner.ActiveSelf);
    }

    [Fact]
    public void The_distance_pass_without_an_island_edit_screen_treats_30_units_as_near_and_skips_held_npcs()
    {
        // Distances are from the player at the origin: 30 is still near, 30.5 is far. `near`
        // starts inactive to show that the pass also switches NPCs on, and `held` stays active at
        // 35.
        var near = Npc(new Vector3(30, 0, 0), every: 0, name: "Near");
        var far = Npc(new Vector3(0, 0, 30.5f), every: 0, name: "Far");
        var held = Npc(new Vector3(-35, 0, 0), every: 0, name: "Held");
        held.isCinematicNpc = true;
        near.Owner.SetActive(false);
        var m = Manager(near, far, held);
        Assert.Null(EditMapManager.instance);

        m.CheckNPCsDistance();
        Assert.True(near.Owner.ActiveSelf);
        Assert.False(far.Owner.ActiveSelf);
        Assert.True(held.Owner.ActiveSelf);

        // A running cinematic that holds the player leaves them all as they are.
        world.Cinematics.isOnCinematic = true;
        world.Cinematics.freePlayer = false;
        // Now near but still inactive, `far` shows whether a pass took effect. It comes back once
        // `isOnCinematic` is false, even with `freePlayer` still false.
        far.Owner.Position = Vector3.Zero;
        m.CheckNPCsDistance();
        Assert.False(far.Owner.ActiveSelf);
        world.Cinematics.isOnCinematic = false;
        m.CheckNPCsDistance();
        Assert.True(far.Owner.ActiveSelf);
    }

    [Fact]
    public void A_scene_that_asks_for_it_runs_the_distance_pass_twice_a_second()
    {
        var far = Npc(new Vector3(0, 0, 35), every: 0, name: "Far");
        var m = Manager(far);
        // With no interval set, a second goes by without a pass and the NPC 35 units away stays
        // active.
        world.Frames(60);
        Assert.True(far.Owner.ActiveSelf);
        m.checkDistanceEvery = 0.5f;
        // Twenty frames fall short of the half second and 12 more pass it. After that, 31 frames
        // are enough for the next pass.
        world.Frames(20);
        Assert.True(far.Owner.ActiveSelf);
        world.Frames(12);
        Assert.False(far.Owner.ActiveSelf);
        far.Owner.Position = new Vector3(0, 0, 10);
        world.Frames(31);
        Assert.True(far.Owner.ActiveSelf);
    }

    [Fact]
    public void The_distance_pass_removes_a_destroyed_entry_and_ends_and_waits_while_the_island_is_edited()
    {
        var gone = Npc(Vector3.Zero, name: "Gone");
        var far = Npc(new Vector3(0, 0, 35), every: 0, name: "Far");
        var m = Manager(gone, far);
        EngineObject.Destroy(gone.Owner);
        world.Frame();
        // Meeting the destroyed entry removes it and ends this pass, so `far` behind it is not
        // looked at and stays active until a later call.
        m.CheckNPCsDistance();
        Assert.Single(m.npcs);
        Assert.True(far.Owner.ActiveSelf);

        var editRoot = new SceneObject("IslandEdit");
        editRoot.AddComponent<EditMapManager>().screen = new SceneObject("Screen", editRoot);
        // The active edit screen makes the pass wait; once the screen is off, the same call
        // deactivates `far`.
        m.CheckNPCsDistance();
        Assert.True(far.Owner.ActiveSelf);
        editRoot.GetComponent<EditMapManager>()!.screen!.SetActive(false);
        m.CheckNPCsDistance();
        Assert.False(far.Owner.ActiveSelf);
    }
}
