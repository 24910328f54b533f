using System.Diagnostics;
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Bench;

/// <summary>Hand-run timings of the world facilities: <c>dotnet run -c Release --project bench/Tidehaven.Bench</c>.</summary>
public static class WorldBench
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "ui") { UiBench.Run(args); return; }
        Log.Capture();
        using var runtime = new Runtime(new ManualClock());
        var tile = new Tile { Id = "sand", sprite = new Sprite(new ImageData(1, 1)) };
        var shore = new RuleTile { Id = "shore", defaultSprite = tile.sprite, rules = { new RuleTileRule { neighbours = ".T.TT.T.", sprite = tile.sprite } } };
        shore.OnLoaded();

        Report("set 30,000 cells in one batch (plain tiles)", 20, () =>
        {
            var map = Map(out _);
            var (cells, tiles) = Batch(30_000, tile);
            return Time(() => map.SetTiles(cells, tiles));
        });
        Report("set 30,000 cells in one batch (rule tiles)", 20, () =>
        {
            var map = Map(out _);
            var (cells, tiles) = Batch(30_000, shore);
            return Time(() => map.SetTiles(cells, tiles));
        });

        var ground = Map(out var groundObject);
        var (all, allTiles) = Batch(200 * 200, tile);
        ground.SetTiles(all, allTiles);
        // A channel across the middle with one crossing near the top, for a long detour.
        for (int y = 0; y < 190; y++) ground.ClearTile(new Vector3Int(100, y));
        var rand = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            // Trees and rocks: obstacles for the walker, colliders for the rays.
            var o = new SceneObject("Tree") { Position = new Vector3(rand.Next(2, 198), 0, rand.Next(2, 198)) };
            o.AddComponent<BoxCollider>();
            o.AddComponent<NavObstacle>();
        }
        var nav = groundObject.AddComponent<NavGrid>();
        nav.walkableLayers.Add(ground);

        Report("bake a 200x200 walkable area with 2,000 obstacles", 20, () => Time(nav.Bake));
        var path = new NavPath();
        Report("path corner to corner across 200x200", 200, () => Time(() => nav.CalculatePath(new Vector3(0, 0, 0), new Vector3(199, 0, 199), path)));
        Report("path with a detour through the channel's crossing", 200, () =>
            Time(() => nav.CalculatePath(new Vector3(1, 0, 5), new Vector3(198, 0, 5), path)));
        Console.WriteLine($"  (last path: {path.status}, {path.corners.Count} corners, {path.Length:0.0} long)");

        Physics.SyncTransforms();
        var origins = new Vector3[1000];
        for (int i = 0; i < origins.Length; i++) origins[i] = new Vector3(rand.Next(0, 200) + 0.3f, 50, rand.Next(0, 200) - 0.2f);
        int hits = 0;
        Report("ray cast down among 2,000 colliders (per ray)", 50, () => Time(() =>
        {
            foreach (var o in origins) if (Physics.RaycastDown(o, LayerMask.Everything, out _)) hits++;
        }) / origins.Length);
        Report("ray cast across the map among 2,000 colliders (per ray)", 50, () => Time(() =>
        {
            foreach (var o in origins) if (Physics.Raycast(new Vector3(-1, 0.2f, o.Z), Vector3.UnitX, out _)) hits++;
        }) / origins.Length);
        var cam = new SceneObject("Camera") { Position = new Vector3(100, 100, 100) }.AddComponent<Camera>();
        cam.LookDown();
        Report("camera ray through a screen point among 2,000 colliders (per ray)", 50, () => Time(() =>
        {
            for (int i = 0; i < 1000; i++) if (Physics.RaycastFromScreen(cam, new Vector2(i % 1280, i % 720), out _)) hits++;
        }) / 1000);
        var walker = new SceneObject("Walker").AddComponent<SphereCollider>();
        Report("first ray cast after something moved (refresh of 2,000 colliders)", 50, () =>
        {
            walker.Owner.Position += new Vector3(0.01f, 0, 0);
            return Time(() => Physics.RaycastDown(origins[0], LayerMask.Everything, out _));
        });
        Console.WriteLine($"  ({hits} hits)");
    }

    static Tilemap Map(out SceneObject owner)
    {
        owner = new SceneObject("Ground");
        return owner.AddComponent<Tilemap>();
    }

    static (Vector3Int[] cells, TileBase?[] tiles) Batch(int count, TileBase tile)
    {
        var cells = new Vector3Int[count];
        var tiles = new TileBase?[count];
        for (int i = 0; i < count; i++) { cells[i] = new Vector3Int(i % 200, i / 200); tiles[i] = tile; }
        return (cells, tiles);
    }

    static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    static void Report(string what, int runs, Func<double> run)
    {
        run();
        var samples = new List<double>();
        for (int i = 0; i < runs; i++) samples.Add(run());
        samples.Sort();
        double median = samples[samples.Count / 2];
        string text = median < 0.01 ? $"{median * 1000:0.00} µs" : $"{median:0.000} ms";
        Console.WriteLine($"{what}: median {text} (best {samples[0] * 1000:0.0} µs, worst {samples[^1] * 1000:0.0} µs, {runs} runs)");
    }
}
