/*
 * Exercises NPC day routines against a clock that moves only when a test sets it. Npc builds a
 * walker at a chosen hour and runs a frame, in which the routine catches up with the settings
 * already past; Hour then moves the clock and runs a frame, in which the registry starts what is
 * due. Frames after that let the agent walk or warp. Hour 0 opens the settings again for a new
 * day, so tests that need a second start go through it.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Trigger = Tidehaven.Game.Core.Types.CinematicTrigger;
using Routine = Tidehaven.Game.Story.Routine;

namespace Tidehaven.Game.Tests.Story;

/// <summary>
/// A stopped clock, the routines' registry and NPCs on a walkable square (cells -20..20), each with its agent,
/// its body controller and its dialogue state.
/// </summary>
public class RoutineTests : IDisposable
{
    readonly GameWorld world = new();
    readonly TimeSystem clock;
    readonly Routines routines;
    readonly NPCs register;

    public RoutineTests()
    {
        world.AddSecurePrefs();
        world.AddGlobal();
        routines = new SceneObject("Routines", world.Managers).AddComponent<Routines>();
        register = new SceneObject("NPCs", world.Managers).AddComponent<NPCs>();
        var walkable = new SceneObject("Walkable").AddComponent<Tilemap>();
        var land = new Tile { Id = "land" };
        // Both ends are included, which gives 41 by 41 cells. The points used by the tests lie
        // inside it, except one at x 80 that is meant to be out of reach.
        for (int z = -20; z <= 20; z++)
            for (int x = -20; x <= 20; x++)
                walkable.SetTile(new Vector3Int(x, z), land);
        walkable.Owner.AddComponent<NavGrid>().walkableLayers.Add(walkable);
        clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        // With speed 0 the hour stays where a test puts it, however many frames a walk needs.
        clock.speed = 0;
        clock.lightMaterial = new Material { Kind = MaterialKind.Multiply };
        clock.timeColor = new Gradient(new[] { new GradientColorKey(Color.Black, 0), new GradientColorKey(Color.White, 1) });
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A routine with one point. The timeline is set only when a name is given, and onFinish delays
    /// it until the point is reached; warp makes the final place exact, where a walk ends only near
    /// it.
    /// </summary>
    static RoutineSettings At(int hour, Vector3 to, bool warp = false, string timeline = "", bool onFinish = false, params TriggerCondition[] conditions) => new()
    {
        tag = "h" + hour,
        startTimeHour = hour,
        conditions = conditions,
        routinePaths = [new RoutinePath { posVec = to, warp = warp, agentSpeed = 6f, setNpcTimeline = timeline.Length > 0, npcTimeline = timeline, setOnFinish = onFinish }],
    };

    /// <summary>An NPC at the origin whose routine starts (and catches up) as it is switched on, at <paramref name="hour"/>.</summary>
    Routine Npc(float hour, params RoutineSettings[] settings)
    {
        // The clock is set and a frame run before the NPC exists, so this hour's check is over and
        // the NPC meets it through its catch-up, not as a fresh start.
        clock.time = hour;
        world.Frame();
        // Created inactive so that the fields are filled in before the routine is first switched
        // on; otherwise it would start without settings or NPC.
        var o = new SceneObject("Walker", active: false);
        var agent = o.AddComponent<NavAgent>();
        var npc = o.AddComponent<NpcController>();
        npc.timeToChangePosition = 0;
        var talk = o.AddComponent<NpcSettings>();
        talk.dialogueTimeline = "start";
        var r = o.AddComponent<Routine>();
        r.npc = npc;
        r.npcSettings = talk;
        r.routineSettings = settings;
        o.SetActive(true);
        world.Frame();
        return r;
    }

    /// <summary>
    /// Hours can be skipped or go backwards: from 23 to 0 is a new day, and only the hour set here
    /// is checked.
    /// </summary>
    void Hour(float h)
    {
        clock.time = h;
        world.Frame();
    }

    static Vector3 Place(Routine r) => r.agent!.Owner.Position;

    [Fact]
    public void At_13_4_the_13_setting_is_warmed_up_the_earlier_ones_done_and_nothing_starts_at_14()
    {
        var r = Npc(13.4f, At(8, new Vector3(1, 0, 1)), At(12, new Vector3(2, 0, 2)), At(13, new Vector3(3, 0, 3), timeline: "shop", onFinish: true));
        Assert.True(r.routineLoaded);
        Assert.True(routines.RoutinesLoaded());
        // The last setting already due, 13, decides the place. The earlier ones are marked done
        // without being walked.
        Assert.Equal(3f, Place(r).X, 3);
        // The warm-up applies the timeline at once although it is set to change on finish, because
        // a caught-up routine counts as finished.
        Assert.Equal("shop", r.npcSettings!.dialogueTimeline);
        Assert.All(r.routineSettings, s => Assert.True(s.alreadyDo));
        Assert.False(r.routinning);
        Assert.False(r.npc!.isCinematicNpc);

        Hour(14);
        Assert.False(r.routinning);
        Assert.Equal(14, routines.lastCheckedHour);
    }

    [Fact]
    public void At_12_6_the_8_setting_is_warmed_up_and_the_15_one_walks_when_its_hour_comes()
    {
        // At 12.6 only the 8 o'clock setting is past, so the NPC stands at x -4 and the one for 15
        // stays open.
        var r = Npc(12.6f, At(8, new Vector3(-4, 0, 0), timeline: "docks"), At(15, new Vector3(6, 0, 0), timeline: "home", onFinish: true));
        Assert.Equal(-4f, Place(r).X, 3);
        Assert.Equal("docks", r.npcSettings!.dialogueTimeline);
        Assert.True(r.routineSettings[0].alreadyDo);
        Assert.False(r.routineSettings[1].alreadyDo);

        Hour(14);
        Assert.False(r.routinning);
        Hour(15);
        Assert.True(r.routinning);
        Assert.True(r.npc!.isCinematicNpc);
        // The walk has begun but not ended, so the timeline that waits for the finish has not
        // changed yet.
        Assert.Equal("docks", r.npcSettings.dialogueTimeline);
        // The way from x -4 to 6 is 10 units, under 2 s at speed 6; 180 frames are about 3 s.
        world.Frames(180);
        Assert.False(r.routinning);
        // A walked point counts as reached within about 2 units, so the place is compared by
        // distance.
        Assert.True(Vector3.Distance(Place(r), new Vector3(6, 0, 0)) <= 2.01f);
        Assert.Equal("home", r.npcSettings.dialogueTimeline);
        // The routine keeps its NPC held after its end.
        Assert.True(r.npc.isCinematicNpc);
    }

    [Fact]
    public void Of_two_settings_at_one_hour_the_first_whose_conditions_hold_starts_and_the_other_not_that_day()
    {
        var closed = new TriggerCondition { triggerType = Trigger.ON_QUEST_ACTIVE, text = "no such quest" };
        // Three settings share hour 10. The first is barred by its condition, the second starts,
        // and the third could start too but must lose to it.
        var r = Npc(9, At(10, new Vector3(5, 0, 0), warp: true, conditions: closed), At(10, new Vector3(-5, 0, 0), warp: true), At(10, new Vector3(0, 0, 5), warp: true));
        Hour(10);
        Assert.Same(r.routineSettings[1], r.running);
        world.Frames(150);
        Assert.False(r.routinning);
        Assert.Equal(-5f, Place(r).X, 3);
        // The third stays open but its hour has passed, so the check at 11 must not pick it up.
        Assert.False(r.routineSettings[2].alreadyDo);
        Hour(11);
        Assert.False(r.routinning);
    }

    [Fact]
    public void An_npc_timeline_condition_is_ignored_by_the_warm_up_but_must_hold_at_the_hour()
    {
        var needsDocks = new TriggerCondition { triggerType = Trigger.NPC_TIMELINE, text = "docks" };
        // The NPC's timeline is "start", so the condition is not met, yet the warm-up still puts
        // it at x 4.
        var warmed = Npc(11.2f, At(11, new Vector3(4, 0, 0), warp: true, conditions: needsDocks));
        Assert.Equal(4f, Place(warmed).X, 3);

        var waiting = Npc(11.2f, At(12, new Vector3(4, 0, 0), warp: true, conditions: needsDocks));
        Hour(12);
        Assert.False(waiting.routinning);

        // Tomorrow an NPC says "docks": the condition holds.
        Hour(0);
        warmed.npcSettings!.dialogueTimeline = "docks";
        // The waiting NPC's own timeline is still "start"; it is the other one, put in the
        // register here, that meets the condition.
        register.npcs.Add(warmed.npcSettings);
        Hour(12);
        Assert.True(waiting.routinning);
    }

    [Fact]
    public void Hour_0_reopens_every_setting_each_day_and_a_setting_for_0_starts_every_day()
    {
        // At 23 the setting for 22 is the latest one past, although it is second in the list and
        // the one for 0 is past as well.
        var r = Npc(23, At(0, new Vector3(3, 0, 0), warp: true), At(22, new Vector3(-3, 0, 0), warp: true));
        Assert.Equal(-3f, Place(r).X, 3);
        // Two days, since a first start at 0 could also come from a setting that had never been
        // done; the second one needs the reset.
        for (int day = 0; day < 2; day++)
        {
            Hour(0);
            Assert.True(r.routinning);
            // The reset reaches the setting for 22, done on the day before, in the same frame in
            // which the one for 0 starts.
            Assert.False(r.routineSettings[1].alreadyDo);
            world.Frames(150);
            Assert.Equal(3f, Place(r).X, 3);
            Hour(22);
            world.Frames(150);
            Assert.Equal(-3f, Place(r).X, 3);
        }
    }

    [Fact]
    public void The_reset_at_0_stops_a_runner_still_waiting_so_the_new_day_steers_the_agent_alone()
    {
        // A point off the map: the agent can never come within reach of it.
        var r = Npc(22, At(23, new Vector3(80, 0, 0)), At(0, new Vector3(-6, 0, 0)));
        Hour(23);
        // Long enough to show that the runner does not give up by itself, so it is still waiting
        // when the day changes.
        world.Frames(200);
        Assert.True(r.routinning);

        Hour(0);
        Assert.Same(r.routineSettings[1], r.running);
        world.Frames(200);
        Assert.False(r.routinning);
        Assert.True(Vector3.Distance(Place(r), new Vector3(-6, 0, 0)) <= 2.01f);
        // A runner left from the day before would go on steering the agent towards x 80, so the
        // NPC must still be in place a second later.
        world.Frames(60);
        Assert.True(Vector3.Distance(Place(r), new Vector3(-6, 0, 0)) <= 2.01f);
    }

    [Fact]
    public void The_registry_skips_destroyed_routines_and_waits_for_every_catch_up()
    {
        var gone = Npc(9, At(10, Vector3.Zero));
        var kept = Npc(9, At(10, new Vector3(2, 0, 0), warp: true));
        EngineObject.Destroy(gone.Owner);
        // Lets the destruction take effect before the registry goes through its routines at 10.
        world.Frame();
        Hour(10);
        Assert.True(kept.routinning);
        Assert.True(routines.RoutinesLoaded());

        // One routine that has not caught up is enough to hold back the whole registry.
        kept.routineLoaded = false;
        Assert.False(routines.RoutinesLoaded());
    }

    [Fact]
    public void A_routine_started_before_its_catch_up_counts_as_loaded()
    {
        // The catch-up waits for the clock to be loaded, so the frame run inside Npc leaves the
        // routine not loaded.
        clock.loaded = false;
        var r = Npc(9, At(10, new Vector3(2, 0, 0), warp: true), At(8, new Vector3(-2, 0, 0), warp: true));
        Assert.False(routines.RoutinesLoaded());
        r.StartRoutine(r.routineSettings[0]);
        clock.loaded = true;
        world.Frame();
        Assert.True(r.routineLoaded);
        Assert.True(routines.RoutinesLoaded());
        // The 8 o'clock setting was never warmed up: catching up now would pull the NPC away from
        // the routine already started.
        Assert.False(r.routineSettings[1].alreadyDo);
    }

    [Fact]
    public void A_setting_without_points_is_logged_and_skipped_for_the_next_due_one()
    {
        var empty = new RoutineSettings { startTimeHour = 10 };
        var r = Npc(10.2f, empty);
        // The bad setting is reported, but the routine still counts as loaded; otherwise it would
        // hold back RoutinesLoaded for good.
        Assert.True(r.routineLoaded);
        Assert.Single(world.Log.Errors, e => e.Contains("without points"));

        var next = Npc(9, new RoutineSettings { startTimeHour = 10 }, At(10, new Vector3(2, 0, 0), warp: true));
        Hour(10);
        Assert.Same(next.routineSettings[1], next.running);
    }

    [Fact]
    public void A_caught_up_or_arrived_npc_wanders_from_where_its_day_brought_it()
    {
        var r = Npc(12.2f, At(12, new Vector3(4, 0, 0)), At(13, new Vector3(-6, 0, 2)));
        // The wandering centre moves with the catch-up; left at the origin, it would draw the NPC
        // back there.
        Assert.Equal(new Vector3(4, 0, 0), r.npc!.startPosition);
        Hour(13);
        // Stops in the frame the routine ends. The limit of 300 turns a walk that never ends into
        // a failed assertion, not a hang.
        for (int i = 0; i < 300 && r.routinning; i++) world.Frame();
        Assert.False(r.routinning);
        Assert.True(Vector3.Distance(new Vector3(-6, 0, 2), r.npc.startPosition) < 2.5f);
    }

    [Fact]
    public void A_routine_brings_back_an_npc_the_distance_pass_switched_off()
    {
        var r = Npc(11, At(12, new Vector3(2, 0, 0), warp: true));
        // Off when its hour comes, as an NPC far from the player would be. The start has to switch
        // it on before it can be steered, and without an error line.
        r.Owner.SetActive(false);
        world.Log.Clear();
        Hour(12);
        Assert.True(r.Owner.ActiveSelf);
        Assert.True(r.routinning);
        Assert.True(r.npc!.isCinematicNpc);
        Assert.Empty(world.Log.Errors);
    }
}
