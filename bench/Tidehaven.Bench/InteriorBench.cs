/*
 * Times saving and loading a house interior through the game's preferences store, once empty and
 * once with 200 pieces. For each uid, Run builds a room with House, fills it, saves it and
 * destroys it, then loads new rooms under the same uid, so the save cases must run before the load
 * cases. Report repeats each case and prints its figures. The finally block disposes the runtime
 * before it restores the data folder and deletes the temporary one, also when a case throws.
 */
using Tidehaven.Desktop;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Bench;

/// <summary>
/// The house's save and load with 200 pieces of the catalogue's furniture (100 floor boards and 100 one-cell pieces
/// standing on them, each with its cell marker), beside an empty house as the baseline, on the game's preferences
/// store.
/// </summary>
public static class InteriorBench
{
    const int Pieces = 200, Side = 10;

    public static void Run()
    {
        var data = Directory.CreateTempSubdirectory("tidehaven-bench-");
        DataFolder.Override(data.FullName);
        var runtime = new Runtime(new ManualClock());
        try
        {
            var lib = SceneManager.Open(UiBench.ContentRoot());
            var managers = new SceneObject("Managers");
            managers.AddComponent<SecurePrefs>();
            var items = SceneObject.Instantiate(lib.GetTemplate("ItemCatalogue")!, managers).GetComponent<Items>()!;
            // Gives the catalogue a frame to start before items are looked up by name.
            runtime.Tick();
            var floor = Items.GetItem("WoodFloor")!;
            var standing = new[] { "WoodChair", "TableLamp", "PottedPlant", "Chest", "AquariumSmall" }.Select(n => Items.GetItem(n)!).ToArray();

            // Separate uids keep the two saved houses apart; with a count of 0 the filling loop
            // does not run.
            foreach (var (uid, count) in new[] { ("EmptyHouse", 0), ("House", Pieces) })
            {
                var house = House(uid);
                for (int n = 0; n < count; n++)
                {
                    // Piece 37 goes to row 3, column 7, and so does piece 137: the second hundred
                    // stands on the boards laid by the first.
                    int i = n % (Side * Side) / Side, j = n % Side;
                    // Pieces from 100 on cycle through the five standing items; 137 % 5 is 2, a
                    // PottedPlant.
                    var item = n < Side * Side ? floor : standing[n % standing.Length];
                    var piece = MyShip.NewPiece(item)!;
                    house.PlaceOwned(piece, i, j, 0);
                    // One marker a cell, as a drop from the inventory keeps them.
                    new SceneObject("Marker", piece.placeBlocks).LocalPosition = new System.Numerics.Vector3(0.5f, 0, 0.5f);
                }
                // The room was filled by hand and not through LoadPieces, so the flag is raised
                // here before saving.
                house.loaded = true;
                runtime.Tick();
                string label = count == 0 ? "empty house (baseline)" : $"house of {count} pieces";
                Report($"save, {label}", 200, () => FrameSampler.Timed(house.save));
                EngineObject.Destroy(house.Owner);
                runtime.Tick();

                Report($"load, {label}", 100, () =>
                {
                    var again = House(uid);
                    var s = FrameSampler.Timed(again.LoadPieces);
                    // Stops the bench when the loaded room does not hold what was saved, so a load
                    // that drops pieces cannot pass as a fast one.
                    if (again.furnitures.Count != count) throw new InvalidOperationException($"loaded {again.furnitures.Count} of {count} pieces");
                    EngineObject.Destroy(again.Owner);
                    runtime.Tick();
                    return s;
                });
                Report($"the frame after the load (the pieces start), {label}", 100, () =>
                {
                    var again = House(uid);
                    again.LoadPieces();
                    // Here the load is left out of the time and only the tick that follows it is
                    // measured.
                    var s = FrameSampler.Timed(runtime.Tick);
                    EngineObject.Destroy(again.Owner);
                    runtime.Tick();
                    return s;
                });
            }
            EngineObject.Destroy(items.Owner);
        }
        finally
        {
            runtime.Dispose();
            DataFolder.Override(null);
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    // The island's room as MyIsland.json has it, on a deck of 10 x 10 floor tiles.
    static MyShip House(string uid)
    {
        var root = new SceneObject(uid + "Interior");
        var store = root.AddComponent<MyShip>();
        // The store stays disabled; the bench calls save and LoadPieces itself.
        store.Enabled = false;
        store.forceUID = uid;
        var deck = new SceneObject("Deck0", root);
        var tiles = new SceneObject("Floor", deck).AddComponent<Tilemap>();
        var tile = new Tile();
        for (int i = 0; i < Side; i++)
            for (int j = 0; j < Side; j++) tiles.SetTile(new Vector3Int(j, i, 0), tile);
        store.floors = [new Floor { _tileMap = tiles, _objects = new SceneObject("Furniture", deck), floor = deck }];
        store.blockBase = new SceneObject("PlaceMarker", root, active: false);
        store.blockBase.AddComponent<SpriteRenderer>();
        return store;
    }

    /// <summary>
    /// Mean, p99 and bytes come from the sampler, the median from a second series of the same
    /// length. The case is therefore called more often than the run count says, and must leave the
    /// scene ready to be run again.
    /// </summary>
    static void Report(string what, int runs, Func<BenchSample> run)
    {
        var f = FrameSampler.Measure(run, runs);
        var times = Enumerable.Range(0, runs).Select(_ => run().Milliseconds).Order().ToList();
        Console.WriteLine($"{what}: median {BenchFigures.Format(times[runs / 2])}, mean {BenchFigures.Format(f.Mean)}, p99 {BenchFigures.Format(f.P99)}, " +
            $"{f.BytesPerRun:0} B per run ({runs} runs after {f.WarmupSeconds:0.0} s warm-up)");
    }
}
