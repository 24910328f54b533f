/*
 * Measures what NPC controllers and routines add to an engine frame, by running the same walking
 * agents with and without them and comparing the means. World fills whichever runtime is current,
 * so Frames and DistancePass each create their own before calling it. Frames then times whole
 * ticks, with the baseline giving its agents new destinations by hand. DistancePass adds a player
 * and a manager and times the distance check alone, with no ticks between passes.
 */
using System.Numerics;
using Tidehaven.Desktop;
using Tidehaven.Engine;
using Tidehaven.Game.Story;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;
using Routine = Tidehaven.Game.Story.Routine;

namespace Tidehaven.Bench;

/// <summary>
/// 50 NPCs wandering on a 60 x 60 ground, each with a routine of three settings, a whole engine frame; beside it
/// the same 50 agents walking trips of the same length without NPC controllers or routines. Then one distance pass
/// over them. <c>dotnet run -c Release --project bench/Tidehaven.Bench -- npcs</c>
/// </summary>
public static class NpcBench
{
    const int Npcs = 50, Size = 60;

    public static void Run()
    {
        var bare = Frames(npcs: false);
        var npcs = Frames(npcs: true);
        Console.WriteLine($"{Npcs} wandering NPCs with routines, engine frame: {npcs.Describe("frame")}");
        Console.WriteLine($"  baseline, the same agents walking without controllers: {bare.Describe("frame")}");
        // Means of 1.5 ms and 1.0 ms would print as 1.50x and a share of 0.5 ms.
        Console.WriteLine($"  NPCs / baseline = {npcs.Mean / bare.Mean:0.00}x, the NPCs' own share {BenchFigures.Format(npcs.Mean - bare.Mean)}");
        var pass = DistancePass();
        Console.WriteLine($"one distance pass over {Npcs} NPCs: {pass.Describe("pass")}");
    }

    /// <summary>
    /// The fixed seed and equal number of draws give both variants the same starting positions. The
    /// generator is handed out so that the baseline can go on drawing trips from it.
    /// </summary>
    static NavAgent[] World(ManualClock clock, bool npcs, out Random rand)
    {
        var tile = new Tile { Id = "sand", sprite = new Sprite(new ImageData(1, 1)) };
        var ground = new SceneObject("Ground").AddComponent<Tilemap>();
        for (int z = 0; z < Size; z++)
            for (int x = 0; x < Size; x++)
                ground.SetTile(new Vector3Int(x, z), tile);
        ground.Owner.AddComponent<NavGrid>().walkableLayers.Add(ground);
        new SceneObject("Routines").AddComponent<Routines>();
        // No saved game is read here, so the flag is set by hand.
        new SceneObject("Flags").AddComponent<WorldChange>().loaded = true;
        rand = new Random(7);
        var agents = new NavAgent[Npcs];
        for (int i = 0; i < Npcs; i++)
        {
            // Next excludes its upper bound, so positions run from 8 to 51, clear of the ground's
            // edge by more than the wander distance of 6. The object stays inactive until its
            // components are set up.
            var o = new SceneObject($"Npc {i}", active: false) { Position = new Vector3(rand.Next(8, Size - 8), 0, rand.Next(8, Size - 8)) };
            agents[i] = o.AddComponent<NavAgent>();
            if (npcs)
            {
                var npc = o.AddComponent<NpcController>();
                npc.agent = agents[i];
                npc.animator = new SceneObject("Body", o).AddComponent<Animator>();
                npc.animator.controller = new AnimatorController
                {
                    parameters = [new AnimatorParameter { name = "Iddle" }, new AnimatorParameter { name = "Running" }],
                    layers = [new AnimatorLayer { defaultState = "Iddle", states = [new AnimatorState { name = "Iddle" }] }],
                };
                // These two values are what the baseline copies with its one-second timer and its
                // offsets of up to 6; change them together or the comparison no longer holds.
                npc.timeToChangePosition = 1f;
                npc.positionOffset = 6f;
                var r = o.AddComponent<Routine>();
                r.npc = npc;
                r.routineSettings = [.. new[] { 8, 14, 20 }.Select(h => new RoutineSettings
                {
                    startTimeHour = h,
                    routinePaths = [new RoutinePath { posVec = o.Position, warp = true }],
                })];
            }
            o.SetActive(true);
        }
        // The first tick lets everything start before the sampling.
        clock.Advance(1.0 / 60.0);
        Runtime.Current.Tick();
        return agents;
    }

    static BenchFigures Frames(bool npcs)
    {
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        var agents = World(clock, npcs, out var rand);
        var timers = new float[Npcs];
        return FrameSampler.Measure(() =>
        {
            // This work falls inside the measured frame, so the baseline pays for choosing trips
            // and setting destinations too.
            if (!npcs)
            {
                // The baseline walks the NPCs' trips: a new point within 6 units every second or so.
                for (int i = 0; i < agents.Length; i++)
                {
                    timers[i] += 1f / 60f;
                    // The timers all start at 0 and advance together, so the 50 agents pick new
                    // points in the same frame, about once in 60.
                    if (timers[i] < 1f) continue;
                    timers[i] = 0;
                    var p = agents[i].Owner.Position;
                    // Offsets are whole numbers from -6 to 6, clamped to the ground: from x = 57
                    // an offset of 5 gives 62, which becomes 59.
                    agents[i].SetDestination(new Vector3(Math.Clamp(p.X + rand.Next(-6, 7), 0, Size - 1), 0, Math.Clamp(p.Z + rand.Next(-6, 7), 0, Size - 1)));
                }
            }
            clock.Advance(1.0 / 60.0);
            runtime.Tick();
        }, 3000);
    }

    static BenchFigures DistancePass()
    {
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        World(clock, npcs: true, out _);
        var player = new SceneObject("Player") { Position = new Vector3(Size / 2f, 0, Size / 2f) };
        player.AddComponent<NavAgent>();
        player.AddComponent<Player>();
        // The player gets a frame to start before the manager is added. No tick follows, so the
        // manager's list is filled by hand and its check called directly.
        runtime.Tick();
        var manager = new SceneObject("NPCs").AddComponent<NPCsManager>();
        // Inactive NPCs are included, so the pass covers all 50 whatever their state.
        foreach (var npc in runtime.FindAll<NpcController>(includeInactive: true)) manager.npcs.Add(npc);
        return FrameSampler.Measure(manager.CheckNPCsDistance, 20000);
    }
}
