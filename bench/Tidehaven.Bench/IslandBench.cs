/*
 * Times the terrain work of the player's island: building tiles and bands from the default
 * strings, reading the object string, writing the tiles back as text and building the bands again.
 * The first two cases make a fresh island for each run and destroy it afterwards, while the last
 * two share one island that is built beforehand. Island wires the terrain so that each band takes
 * an earlier tilemap as its reference, which makes the order of waterFades the order in which they
 * must be built.
 */
using System.Text;
using Tidehaven.Desktop;
using Tidehaven.Engine;
using Tidehaven.Game.Island;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Bench;

/// <summary>
/// The island's build from its default strings: the tiles parsed and set a batch per layer with the fishing areas
/// they make, then the six bands; saving the tile string; the bands built again, as the edit screen's close does.
/// </summary>
public static class IslandBench
{
    public static void Run()
    {
        using var runtime = new Runtime(new ManualClock());
        var lib = SceneManager.Open(UiBench.ContentRoot());
        var defaults = lib.Get<IslandDefaults>("island-defaults")!;
        string tiles = defaults.TileString();
        string objects = defaults.ObjectString();
        Console.WriteLine($"island: default tile string {tiles.Length:N0} characters, {defaults.tiles.Count:N0} records");

        Report("build the default tiles and bands", 40, () =>
        {
            // Making the island, destroying it and the tick after that stay outside the timed
            // part.
            var (root, island, editor) = Island(lib);
            var s = FrameSampler.Timed(() =>
            {
                island.BuildTiles(tiles);
                // Bands follow the tiles because the first one refers to the water tilemap that
                // BuildTiles fills.
                foreach (var band in editor.waterFades) band.Build();
            });
            // Each run removes its island, so islands do not pile up and slow the later runs.
            EngineObject.Destroy(root);
            runtime.Tick();
            return s;
        });
        Report("parse the default object string (no catalogue: records skipped after parsing)", 200, () =>
        {
            var (root, island, _) = Island(lib);
            var s = FrameSampler.Timed(() => island.BuildObjects(objects));
            EngineObject.Destroy(root);
            runtime.Tick();
            return s;
        });
        // Kept for both remaining cases, which need finished tiles and bands to work on.
        var (_, built, builtEditor) = Island(lib);
        built.BuildTiles(tiles);
        foreach (var band in builtEditor.waterFades) band.Build();
        var text = new StringBuilder();
        Report("write the tile string", 200, () => FrameSampler.Timed(() =>
        {
            // The builder is reused, so after the first runs its buffer has mostly grown to size;
            // ToString stays in the timing because saving needs the finished string.
            text.Clear();
            builtEditor.AppendTileRecords(text);
            _ = text.ToString();
        }));
        Report("build the bands again", 40, () => FrameSampler.Timed(() =>
        {
            // All bands are emptied before the first is built, so no band reads tiles that a
            // previous run left in its reference.
            foreach (var band in builtEditor.waterFades) band.ClearTile();
            foreach (var band in builtEditor.waterFades) band.Build();
        }));
    }

    // The island scene's terrain: its layers (as the tests build them), tiles and bands as MyIsland.json has them.
    static (SceneObject, MyIsland, MapEditorController) Island(ContentLibrary lib)
    {
        // The root stays inactive until everything is wired, so the components first become active
        // with their tilemaps, tiles and bands in place.
        var root = new SceneObject("Island", active: false);
        var e = new SceneObject("Grid", root).AddComponent<MapEditorController>();
        T Tile<T>(string id) where T : TileBase => lib.Get<T>(id)!;
        SceneParts.TerrainLayers(e);
        e.waterTile = Tile<TileBase>(MapEditorController.WaterName);
        e.grassTile_1 = Tile<TileBase>(MapEditorController.Grass1Name);
        e.dirtTile_1 = Tile<TileBase>(MapEditorController.Dirt1Name);
        e.parkTile = Tile<TileBase>(MapEditorController.ParkName);
        e.slopeTile = Tile<TileBase>(MapEditorController.SlopeName);
        e.sandTile = Tile<TileBase>(MapEditorController.SandName);
        e.waterEffectTile = Tile<TileBase>("tile-island-water-effect");
        e.fishingArea = Tile<TileBase>("tile-area-lightblue");
        var open = lib.Get<Sprite>("water_1")!;
        WaterFadeBake Band(Tilemap? onto, Tilemap from, string tile)
        {
            var band = new SceneObject("Band", root).AddComponent<WaterFadeBake>();
            // Without a target the band gets a tilemap on its own object; with one it writes into
            // that existing map.
            band.tileMap = onto ?? band.Owner.AddComponent<Tilemap>();
            band.referenceTile = from;
            band.tile = Tile<TileBase>(tile);
            band.referenceSprites = [open];
            return band;
        }
        var b1 = Band(null, e.waterTilemap!, "tile-island-band");
        var b2 = Band(null, b1.tileMap!, "tile-island-band");
        // This band branches off: it reads b2 but writes into the fishing area map, while b3 below
        // continues the chain from b2 as well.
        var far = Band(e.area_Tilemap, b2.tileMap!, "tile-area-blue");
        var b3 = Band(null, b2.tileMap!, "tile-island-band");
        var b4 = Band(null, b3.tileMap!, "tile-island-band");
        var deep = Band(null, b4.tileMap!, "tile-island-deep");
        // Build order: b2 reads b1, far and b3 read b2, b4 reads b3 and deep reads b4. Moving a
        // band ahead of its reference would make it read an empty map.
        e.waterFades = [b1, b2, far, b3, b4, deep];
        var island = root.AddComponent<MyIsland>();
        root.SetActive(true);
        return (root, island, e);
    }

    // The harness's warm-up and figures, then the median of as many runs again.
    static void Report(string what, int runs, Func<BenchSample> run)
    {
        var f = FrameSampler.Measure(run, runs);
        // The case runs as many times again for the median; with 40 runs that is entry 20 of the
        // sorted times.
        var times = Enumerable.Range(0, runs).Select(_ => run().Milliseconds).Order().ToList();
        Console.WriteLine($"{what}: median {BenchFigures.Format(times[runs / 2])}, mean {BenchFigures.Format(f.Mean)}, p99 {BenchFigures.Format(f.P99)}, " +
            $"{f.BytesPerRun:0} B per run ({runs} runs after {f.WarmupSeconds:0.0} s warm-up)");
    }
}
