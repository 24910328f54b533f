using System.Text.Json;

namespace Tidehaven.Desktop.Tests;

public class ChopTreeTests
{
    // The island opens with the player at (0, -1) and the camera one unit north of it at a size of 6: a world unit
    // is 60 pixels and (0, 0) is the middle of the window. The island's tree stands at (-2, 2); its crown, half a
    // unit above its foot, lies at (520, 210). Once it falls its wood lies about, then flies to the player.
    static readonly string Session = ScriptLines.Arrive("MyIsland") + """
        screenshot before.png
        tap 520 210
        wait 180
        screenshot chopping.png
        wait-until Resources/Drops:DropSpawnManager.pickups > 0 within 1200
        wait-until Resources/Drops:DropSpawnManager.pickups = 0 within 600
        screenshot after.png
        quit
        """;

    [GameWindowFact]
    public void A_tapped_tree_falls_after_its_hits_leaves_its_stump_and_its_wood_flies_to_the_player()
    {
        using var session = ScriptedRun.Play(Session);
        var (dir, state, run) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        var objects = root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()!).ToList();
        // The island's trees and rocks stand on respawn spots named after them and their cells.
        Assert.DoesNotContain("IslandObjects/Spot_IslandTree_-2_2/IslandTree", objects);
        Assert.Contains("IslandObjects/Spot_IslandTree_-2_2/Stump", objects);
        Assert.Contains("IslandObjects/Spot_IslandRock_3_-2/IslandRock", objects);
        var kept = root.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var player = kept["Player(Clone)"].GetProperty("report").GetProperty("Player");
        // Five hits at one energy each.
        Assert.Equal(95f, player.GetProperty("energy").GetSingle(), 0);

        // The tree drops two to four wood; every unit reached the player.
        int wood = run.Output.Split('\n').Count(l => l.Contains("Received 1 x Wood"));
        Assert.InRange(wood, 2, 4);
        var pickups = root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Resources/Drops")
            .GetProperty("report").GetProperty("DropSpawnManager").GetProperty("pickups").GetInt32();
        Assert.Equal(0, pickups);

        using var before = new Picture(Path.Combine(dir.FullName, "before.png"));
        using var after = new Picture(Path.Combine(dir.FullName, "after.png"));
        Assert.True(Leaves(before, 480, 160, 560, 260) > 200, "no tree drawn before");
        Assert.True(Leaves(after, 480, 160, 560, 260) < 20, "the tree still stands");
    }

    static int Leaves(Picture p, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (g > r + 40 && g > b + 20 && g < 200) n++;
            }
        return n;
    }
}
