/*
 * Times parts of the engine and prints the figures to the console, running the suite named by the
 * first argument. Two suites are written out here: one times single operations on tile maps,
 * walkable areas and colliders, the other whole frames full of walking agents. Both build their
 * ground with Island, which relies on Map and Batch, and hand a closure to FrameSampler.Measure,
 * which repeats it. Scene objects are made only once a Runtime exists, and a walkable area must be
 * baked before paths or agents use it.
 */
using System.Numerics;
using Tidehaven.Desktop;
using Tidehaven.Engine;

namespace Tidehaven.Bench;

/// <summary>
/// Timings of the world facilities: <c>dotnet run -c Release --project bench/Tidehaven.Bench [-- SUITE]</c>, every
/// suite without a name. Each workload is warmed up until optimised (<see cref="FrameSampler"/>) before it is measured.
/// </summary>
public static class WorldBench
{
    /// <summary>
    /// Returns 0 once at least one suite has run and 2 when the name matches none, so a calling
    /// script can tell a mistyped name from a finished run.
    /// </summary>
    public static int Main(string[] args)
    {
        Log.Capture();
        string? only = args.Length > 0 ? args[0] : null;
        bool ran = false;
        // One line per suite: its name and what runs it.
        if (Wants(only, "world")) { World(); ran = true; }
        if (Wants(only, "agents")) { Agents(); ran = true; }
        if (Wants(only, "teardown")) { TeardownBench.Run(); ran = true; }
        if (Wants(only, "lookup")) { LookupBench.Run(); ran = true; }
        if (Wants(only, "ui")) { UiBench.Run(args); ran = true; }
        if (Wants(only, "battle")) { BattleBench.Run(); ran = true; }
        if (Wants(only, "island")) { IslandBench.Run(); ran = true; }
        // One name covers two benches, so neither can be run alone from here.
        if (Wants(only, "interior")) { InteriorBench.Run(); InventoryBench.Run(); ran = true; }
        if (Wants(only, "npcs")) { NpcBench.Run(); ran = true; }
        if (ran) return 0;
        Console.WriteLine($"no suite named '{only}'");
        return 2;
    }

    /// <summary>
    /// A null name matches every suite. The comparison is exact, case included: "World" matches
    /// nothing and ends in exit code 2.
    /// </summary>
    static bool Wants(string? only, string name) => only is null || only == name;

    const int MapSize = 200, Trees = 2000;

    // --- world: tiles, the bake, paths and rays on a 200 x 200 map with 2,000 trees --------------------------

    static void World()
    {
        using var runtime = new Runtime(new ManualClock());
        var tile = new Tile { Id = "sand", sprite = new Sprite(new ImageData(1, 1)) };
        var shore = new RuleTile { Id = "shore", defaultSprite = tile.sprite, rules = { new RuleTileRule { neighbours = ".T.TT.T.", sprite = tile.sprite } } };
        shore.OnLoaded();

        Report("set 30,000 cells in one batch (plain tiles)", 30, () =>
        {
            // Each run fills a fresh map. Only SetTiles is inside the timed call; making the map,
            // building the batch, destroying the owner and the tick after it stay out of the
            // figure.
            var map = Map(out var owner);
            var (cells, tiles) = Batch(30_000, tile);
            var s = FrameSampler.Timed(() => map.SetTiles(cells, tiles));
            EngineObject.Destroy(owner);
            runtime.Tick();
            return s;
        });
        Report("set 30,000 cells in one batch (rule tiles)", 30, () =>
        {
            var map = Map(out var owner);
            var (cells, tiles) = Batch(30_000, shore);
            var s = FrameSampler.Timed(() => map.SetTiles(cells, tiles));
            EngineObject.Destroy(owner);
            runtime.Tick();
            return s;
        });

        // The grid comes back unbaked so that the bake can be timed next. The path timings below
        // need that bake, so they must follow it.
        var nav = Island(tile, channel: true, trees: true, out _);
        Report("bake a 200x200 walkable area with 2,000 obstacles", 30, () => FrameSampler.Timed(nav.Bake));
        var path = new NavPath();
        Report("path corner to corner across 200x200", 200, () => FrameSampler.Timed(() => nav.CalculatePath(new Vector3(0, 0, 0), new Vector3(199, 0, 199), path)));
        Report("path with a detour through the channel's crossing", 200, () =>
            FrameSampler.Timed(() => nav.CalculatePath(new Vector3(1, 0, 5), new Vector3(198, 0, 5), path)));
        Console.WriteLine($"  (last path: {path.status}, {path.corners.Count} corners, {path.Length:0.0} long)");
        var cart = new SceneObject("Cart") { Position = new Vector3(50, 0, 50) }.AddComponent<NavObstacle>();
        // Takes in the newly added cart before measuring, so the samples hold only its moves.
        nav.ApplyChanges();
        int step = 0;
        Report("patch after one of 2,001 obstacles moved a cell", 200, () =>
        {
            // Alternates between x = 51 and x = 50 (step 1 gives 51, step 2 gives 50), so every
            // run has a real move to patch. The move itself is not timed.
            cart.Owner.Position = new Vector3(50 + (++step & 1), 0, 50);
            return FrameSampler.Timed(nav.ApplyChanges);
        });

        // Brings the colliders up to date first, so that this work does not fall into the first
        // ray samples.
        Physics.SyncTransforms();
        var rand = new Random(3);
        var origins = new Vector3[1000];
        // The fixed seed gives the same origins each time. The offsets keep x within 0.3 to 199.3
        // and z within -0.2 to 198.8, off whole coordinates.
        for (int i = 0; i < origins.Length; i++) origins[i] = new Vector3(rand.Next(0, MapSize) + 0.3f, 50, rand.Next(0, MapSize) - 0.2f);
        // Summed over the three bulk ray timings, warm-up runs included, so the total printed at
        // the end is not a count per run.
        int hits = 0;
        Report("ray cast down among 2,000 colliders", 50, () => FrameSampler.Timed(() =>
        {
            foreach (var o in origins) if (Physics.RaycastDown(o, LayerMask.Everything, out _)) hits++;
        }), perRun: origins.Length, unit: "ray");
        Report("ray cast across the map among 2,000 colliders", 50, () => FrameSampler.Timed(() =>
        {
            foreach (var o in origins) if (Physics.Raycast(new Vector3(-1, 0.2f, o.Z), Vector3.UnitX, out _)) hits++;
        }), perRun: origins.Length, unit: "ray");
        var cam = new SceneObject("Camera") { Position = new Vector3(100, 100, 100) }.AddComponent<Camera>();
        cam.LookDown();
        Report("camera ray through a screen point among 2,000 colliders", 50, () => FrameSampler.Timed(() =>
        {
            // x is simply i, as i stays below 1280, while y wraps once: i = 719 gives (719, 719)
            // and i = 720 gives (720, 0).
            for (int i = 0; i < 1000; i++) if (Physics.RaycastFromScreen(cam, new Vector2(i % 1280, i % 720), out _)) hits++;
        }), perRun: 1000, unit: "ray");
        var walker = new SceneObject("Walker").AddComponent<SphereCollider>();
        Report("first ray cast after one of 2,000 colliders moved", 200, () =>
        {
            // Moved outside the timed call, so the sample holds one cast and whatever updating
            // that cast sets off.
            walker.Owner.Position += new Vector3(0.01f, 0, 0);
            return FrameSampler.Timed(() => Physics.RaycastDown(origins[0], LayerMask.Everything, out _));
        });
        Console.WriteLine($"  ({hits} hits)");
    }

    // --- agents: 200 walkers among 2,000 trees, beside the same walkers on the bare map ----------------------

    static void Agents()
    {
        var tile = new Tile { Id = "sand", sprite = new Sprite(new ImageData(1, 1)) };
        var bare = AgentFrames(tile, trees: false, out int bareTrips);
        var wooded = AgentFrames(tile, trees: true, out int woodedTrips);
        Console.WriteLine($"200 walking agents among 2,000 obstacles: {wooded.Describe("frame")}, {woodedTrips} trips in all, warm-up included");
        Console.WriteLine($"  baseline, the same agents without obstacles: {bare.Describe("frame")}, {bareTrips} trips in all");
        Console.WriteLine($"  with obstacles / without = {wooded.Mean / bare.Mean:0.00}x");
    }

    /// <summary>
    /// A whole engine frame with 200 agents each walking to a point up to 12 cells away and, on arrival, to
    /// another: the walking, the checks for changes under their paths, and the trips found along the way.
    /// </summary>
    static BenchFigures AgentFrames(Tile tile, bool trees, out int trips)
    {
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        var nav = Island(tile, channel: false, trees: trees, out var rand);
        nav.Bake();
        var agents = new NavAgent[200];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = new SceneObject($"Walker {i}").AddComponent<NavAgent>();
            agents[i].Warp(new Vector3(rand.Next(10, MapSize - 10), 0, rand.Next(10, MapSize - 10)));
        }
        // A lambda cannot capture an out parameter, so trips are counted in a local and copied out
        // afterwards.
        int started = 0;
        var figures = FrameSampler.Measure(() =>
        {
            foreach (var a in agents)
            {
                // An agent without a path falls through as well and draws a new target in the same
                // frame, so the count is of destinations requested, not of arrivals.
                if (a.hasPath && a.remainingDistance > a.stoppingDistance) continue;
                var p = a.Owner.Position;
                // The upper bound of Next is exclusive, so each axis shifts by -12 to 12 and is
                // then held on the map: from x = 195 a draw of 9 gives 204, clamped to 199.
                a.SetDestination(new Vector3(Math.Clamp(p.X + rand.Next(-12, 13), 0, MapSize - 1), 0, Math.Clamp(p.Z + rand.Next(-12, 13), 0, MapSize - 1)));
                started++;
            }
            // The clock only moves when told to, so it must advance before the tick for the frame
            // to see a sixtieth of a second pass.
            clock.Advance(1.0 / 60.0);
            runtime.Tick();
        }, 3000);
        trips = started;
        return figures;
    }

    /// <summary>A 200 x 200 ground, optionally with a channel across the middle (one crossing near the top) and 2,000 trees.</summary>
    static NavGrid Island(Tile tile, bool channel, bool trees, out Random rand)
    {
        var ground = Map(out var groundObject);
        var (all, allTiles) = Batch(MapSize * MapSize, tile);
        ground.SetTiles(all, allTiles);
        // Clears x = 100 for y 0 to 189, leaving the ten cells from y = 190 to 199 as the
        // crossing.
        if (channel) for (int y = 0; y < 190; y++) ground.ClearTile(new Vector3Int(100, y));
        rand = new Random(7);
        for (int i = 0; i < Trees; i++)
        {
            // Trees and rocks: obstacles for the walker, colliders for the rays. Drawn either way, so both runs
            // place their agents alike.
            var at = new Vector3(rand.Next(2, MapSize - 2), 0, rand.Next(2, MapSize - 2));
            // Skipping only after the draw leaves the generator in the same state with or without
            // trees. Positions may repeat, so 2,000 trees can cover fewer cells.
            if (!trees) continue;
            var o = new SceneObject("Tree") { Position = at };
            o.AddComponent<BoxCollider>();
            o.AddComponent<NavObstacle>();
        }
        var nav = groundObject.AddComponent<NavGrid>();
        nav.walkableLayers.Add(ground);
        return nav;
    }

    /// <summary>
    /// Hands back the owner too, because a caller discards the map by destroying that object.
    /// </summary>
    static Tilemap Map(out SceneObject owner)
    {
        owner = new SceneObject("Ground");
        return owner.AddComponent<Tilemap>();
    }

    static (Vector3Int[] cells, TileBase?[] tiles) Batch(int count, TileBase tile)
    {
        var cells = new Vector3Int[count];
        var tiles = new TileBase?[count];
        // Fills row by row from the origin: index 401 becomes cell (1, 2), and 30,000 cells fill
        // 150 full rows.
        for (int i = 0; i < count; i++) { cells[i] = new Vector3Int(i % MapSize, i / MapSize); tiles[i] = tile; }
        return (cells, tiles);
    }

    /// <summary>
    /// The closure returns its own sample, so each caller decides what is timed. Times and bytes
    /// are divided by perRun: a 2 ms run of 1,000 rays prints as 0.002 ms per ray. The p99 and max
    /// are therefore those of whole runs shared out, and a single slow ray is averaged away.
    /// </summary>
    static void Report(string what, int runs, Func<BenchSample> run, int perRun = 1, string unit = "run")
    {
        var f = FrameSampler.Measure(run, runs);
        string Per(double ms) => BenchFigures.Format(ms / perRun);
        Console.WriteLine($"{what}: mean {Per(f.Mean)}, p99 {Per(f.P99)}, max {Per(f.Max)} per {unit}, " +
            $"{f.BytesPerRun / perRun:0} B per {unit} ({runs} runs after {f.WarmupSeconds:0.0} s warm-up)");
    }
}
