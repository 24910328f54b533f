using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// The island rebuilt from its save: a new game builds the default island and the tree at (-2, 2) is chopped; the next
/// start, on the same folder, builds the island from what was saved, with the stump where the tree stood, and the
/// tree grows back once its minute, the time the game was closed included, has passed.
/// </summary>
public class IslandWindowTests
{
    const string Spot = "IslandObjects/Spot_IslandTree_-2_2";

    static readonly string Chop = ScriptLines.Arrive("MyIsland") + """
        screenshot island.png
        tap 520 210
        wait-until Resources/Drops:DropSpawnManager.pickups > 0 within 1200
        wait-until Resources/Drops:DropSpawnManager.pickups = 0 within 600
        quit
        """;

    static readonly string Again = """
        skip-scene MyIsland
        skip-until MyIsland:MyIsland.loaded = true
        skip-until Managers/LoadScreen:LoadScreenManager.screen = false
        wait 10
        screenshot stump.png
        skip 3600
        screenshot regrown.png
        quit
        """;

    static JsonElement Report(string state, string path, string component) => JsonDocument.Parse(File.ReadAllText(state)).RootElement
        .GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path).GetProperty("report").GetProperty(component);

    static string SpotState(string state) => Report(state, "Resources", "ItemSpawnManager").GetProperty("Spot_IslandTree_-2_2").GetString()!;

    [GameWindowFact]
    public void A_chopped_tree_is_a_stump_at_the_next_start_and_stands_again_after_its_minute()
    {
        using var first = ScriptedRun.Play(Chop);
        var island = Report(first.State, "MyIsland", "MyIsland");
        Assert.True(island.GetProperty("loaded").GetBoolean());
        // Three trees, two rocks, five bushes, two fences and the plot, less the tree chopped.
        Assert.Equal(12, island.GetProperty("objects").GetInt32());
        Assert.Equal(1, island.GetProperty("plots").GetInt32());
        var tiles = Report(first.State, "Grid", "MapEditorController").GetProperty("tiles");
        Assert.True(tiles.GetProperty("grass_Tilemap").GetInt32() > 100, "no grass");
        Assert.Equal(tiles.GetProperty("waterTilemap").GetInt32(), tiles.GetProperty("area_Tilemap").GetInt32());
        var plot = Report(first.State, "Agriculture/Plots/PlantArea", "PlantController");
        Assert.Equal(("SeedApple", 6, 10f), (plot.GetProperty("seed").GetString(), plot.GetProperty("stage").GetInt32(), plot.GetProperty("water").GetSingle()));
        Assert.StartsWith("growing", SpotState(first.State));

        var again = first.Next("again", Again);
        var objects = JsonDocument.Parse(File.ReadAllText(again.State)).RootElement.GetProperty("objects").EnumerateArray()
            .Select(o => o.GetProperty("path").GetString()).ToList();
        Assert.Contains(Spot + "/IslandTree(Clone)", objects);
        Assert.Equal("standing 0", SpotState(again.State));
        using var stump = new Picture(first.File("stump.png"));
        using var regrown = new Picture(first.File("regrown.png"));
        Assert.True(Leaves(regrown) > Leaves(stump) + 200, "the tree did not grow back");
    }

    // The leaves round the tree's cell, with the player standing where the chop left them.
    static int Leaves(Picture p)
    {
        int n = 0;
        for (int y = 280; y < 360; y++)
            for (int x = 570; x < 640; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (g > r + 40 && g > b + 20 && g < 200) n++;
            }
        return n;
    }
}
