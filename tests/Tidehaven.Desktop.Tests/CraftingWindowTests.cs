using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Desktop.Tests;

public class CraftingWindowTests
{
    // I opens the pouch; its fourth tab is the crafting list, whose second card (after the tutorial's fried
    // anchovies) is the plank. A plank takes six seconds; its job goes once the plank is made.
    const string Session = """
        wait-scene MyIsland
        wait 120
        key I
        wait 60
        tap 903 132
        wait 60
        screenshot crafting.png
        tap 438 380
        wait 180
        screenshot running.png
        wait-until Managers/Crafts:CraftsManager.jobs = 0 within 900
        wait 10
        screenshot done.png
        quit
        """;

    /// <summary>Saved progress holding four logs of wood and three anchovies.</summary>
    static void Ingredients(string dataFolder)
    {
        SavedProgress.Write(dataFolder, prefs =>
        {
            prefs.set(Items.SaveKey, "Wood,4;", forceEdit: true);
            prefs.set("fish_1_quantity", 3);
        });
    }

    [GameWindowFact]
    public void A_plank_crafted_in_the_pouch_takes_its_wood_runs_its_bar_and_is_collected()
    {
        using var session = ScriptedRun.Play(Session, Ingredients, "--seed", "3");
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var kept = json.RootElement.GetProperty("persistent").EnumerateArray()
            .Where(o => o.TryGetProperty("report", out _)).ToDictionary(o => o.GetProperty("path").GetString()!, o => o.GetProperty("report"));
        Assert.Equal("", kept["Managers/Crafts"].GetProperty("CraftsManager").GetProperty("crafting").GetString());
        var owned = kept["Managers/Items"].GetProperty("Items").GetProperty("owned");
        Assert.Equal(1, owned.GetProperty("Plank").GetInt32());
        Assert.Equal(2, owned.GetProperty("Wood").GetInt32());

        // The running job's bar is green under the plank; it is gone once the plank is collected.
        using (var running = new Picture(Path.Combine(dir.FullName, "running.png")))
            Assert.True(Green(running, 370, 285, 510, 295) > 200, "no progress bar while crafting");
        using (var done = new Picture(Path.Combine(dir.FullName, "done.png")))
            Assert.True(Green(done, 370, 285, 510, 295) < 20, "the progress bar stayed after the plank was made");
    }

    static int Green(Picture picture, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = picture.At(x, y);
                if (g > 180 && r < 170 && b < 120) n++;
            }
        return n;
    }
}
