using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Island;
using Tidehaven.Game.Story;
using Tidehaven.Game.World.State;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// The island's garden in the window. Maren, past her sardine, asks for three wood; handed in, her garden's cinematic
/// opens the agriculture screen over the plot at (-7, -3), which then stands in the middle of the window at 60 pixels
/// a unit. The shovel rests at (1208, 416) and digs 38 pixels below the pointer; the can rests at (1208, 304) and
/// pours 40 right of and 48 below it; the first seed card (beetroot) lies at (328, 645).
/// </summary>
public class AgricultureWindowTests
{
    const string Box = "Managers/Dialogue:MsgManager";
    const string Garden = "Garden:AgricultureManager";
    const string Plot = "Agriculture/Plots/PlantArea";

    static void AfterTheSardine(string dir) => SavedProgress.Write(dir, prefs =>
    {
        prefs.set(Items.SaveKey, "Wood,3;", forceEdit: true);
        prefs.set("npc_maren" + NpcSettings.KeySuffix, 6);
    });

    // Maren stands at (5, 0): first tapped from the start, then from beside her once the camera has followed the
    // player there. The box's Yes lies at (803, 664), Complete at (633, 664); each of the four rewards takes a tap.
    static readonly string HandIn = ScriptLines.Arrive("MyIsland") + $"""
        tap 940 318
        wait-until {Box}.open = true within 900
        wait-until {Box}.typing = false within 600
        wait 10
        screenshot ask.png
        tap 803 664
        wait-until {Box}.open = false within 120
        wait 20
        tap 728 340
        wait-until {Box}.open = true within 900
        wait-until {Box}.typing = false within 600
        wait 10
        tap 633 664
        wait-until Managers/RewardPopup:RewardManager.open = true within 120
        wait 40
        screenshot reward.png
        repeat 20 until Managers/RewardPopup:RewardManager.open = false
        tap 640 360
        wait 40
        end
        wait-until {Box}.message = 8 within 60
        wait-until {Box}.typing = false within 600
        tap 640 300
        wait-until {Garden}.open = true within 300
        wait 30
        screenshot garden.png
        drag 1208 416 640 322 40
        wait 30
        screenshot dug.png
        drag 328 645 640 360 40
        wait 30
        screenshot planted.png
        drag 1208 304 600 312 600
        wait 10
        screenshot watered.png
        wait 30
        tap 1204 672
        wait-until {Garden}.open = false within 60
        wait 20
        screenshot closed.png
        quit
        """;

    static readonly string Later = ScriptLines.Arrive("MyIsland") + $"""
        skip-until {Plot}:PlantController.stage >= 1 within 3600
        wait 10
        screenshot growing.png
        quit
        """;

    static JsonElement State(string state) => JsonDocument.Parse(File.ReadAllText(state)).RootElement;

    static JsonElement Report(JsonElement state, string path, string component)
    {
        foreach (var list in new[] { "objects", "persistent" })
            foreach (var o in state.GetProperty(list).EnumerateArray())
                if (o.GetProperty("path").GetString() == path) return o.GetProperty("report").GetProperty(component);
        throw new KeyNotFoundException(path);
    }

    [GameWindowFact]
    public void Three_wood_for_Maren_open_the_garden_where_a_seed_planted_and_watered_grows_at_the_next_start()
    {
        using var run = ScriptedRun.Play(HandIn, AfterTheSardine);
        var state = State(run.State);
        // Maren's hand-over and the garden's opening have both played (a played cinematic removes itself).
        Assert.DoesNotContain(state.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString()!.EndsWith("MarenGarden", StringComparison.Ordinal));
        Assert.Equal("GardenOpening", Report(state, "Managers/Cinematics", "CinematicSystem").GetProperty("lastPlayed").GetString());
        var garden = Report(state, "Garden", "AgricultureManager");
        Assert.Equal((false, false, ""), (garden.GetProperty("open").GetBoolean(), garden.GetProperty("dragging").GetBoolean(), garden.GetProperty("tool").GetString()));
        Assert.Equal("rest", Report(state, "Garden/Screen/WateringCan", "WateringCan").GetProperty("state").GetString());
        // The apple tree dug up, a beetroot planted in its place at its first stage and watered; the seeds given stay.
        var plot = Report(state, Plot, "PlantController");
        Assert.Equal(("SeedBeetroot", 0), (plot.GetProperty("seed").GetString(), plot.GetProperty("stage").GetInt32()));
        Assert.InRange(plot.GetProperty("water").GetSingle(), 5f, 30f);
        var owned = Report(state, "Managers/Items", "Items").GetProperty("owned");
        Assert.Equal(2, owned.GetProperty("SeedBeetroot").GetInt32());
        Assert.False(owned.TryGetProperty("Wood", out var wood) && wood.GetInt32() > 0);
        using (var shot = new Picture(run.File("garden.png")))
        {
            // The seed panel's cream at the bottom, the title's at the top.
            Assert.True(shot.Count(c => c.R > 200 && c.G > 190 && c.B > 160, 500, 660, 900, 700) > 10_000, "no seed panel");
            Assert.True(shot.Count(c => c.R > 200 && c.G > 190 && c.B > 160, 400, 16, 880, 80) > 15_000, "no title");
        }

        var later = run.Next("later", Later);
        var again = Report(State(later.State), Plot, "PlantController");
        Assert.Equal("SeedBeetroot", again.GetProperty("seed").GetString());
        Assert.True(again.GetProperty("stage").GetInt32() >= 1, "the beetroot did not grow");
    }

    // Two plots side by side: the apple tree's at (-7, -3) in the middle of the window, an empty one at (-8, -3) 60
    // pixels left of it. A plant is picked up by its handle in the lower half of its cell (the fruit's own tap target
    // covers the upper half).
    static void GardenOfTwoPlots(string dir) => SavedProgress.Write(dir, prefs =>
    {
        var defaults = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameContent.Root, "island", "default-island.json")),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement
            .GetProperty("assets")[0].GetProperty("objects").EnumerateArray().Select(o => o.GetString());
        prefs.set(MyIsland.ObjectsKey, string.Concat(defaults) + "PlantAreaDecoration;-8;0;-3;0;;0;0;0|", forceEdit: true);
        prefs.set(Items.SaveKey, "SeedBeetroot,2;", forceEdit: true);
        prefs.set(WorldChange.Key(5), 1); // "maren_garden", sixth in the authored list
    });

    static readonly string Carry = ScriptLines.Arrive("MyIsland") + $"""
        wait-until {Garden}.open = true within 300
        wait 30
        screenshot two.png
        drag 640 378 580 378 40
        wait-until {Plot}:PlantController.stage = -1 within 10
        wait 10
        screenshot moved.png
        drag 328 645 640 360 40
        wait 10
        drag 580 378 640 378 40
        wait 10
        screenshot swapped.png
        quit
        """;

    [GameWindowFact]
    public void A_plant_carried_to_an_empty_plot_moves_there_and_onto_a_planted_one_swaps()
    {
        using var run = ScriptedRun.Play(Carry, GardenOfTwoPlots);
        var plots = State(run.State).GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("path").GetString() == Plot).Select(o => o.GetProperty("report").GetProperty("PlantController")).ToList();
        Assert.Equal(2, plots.Count);
        // The move emptied the apple tree's plot (the script waited on it); the beetroot planted there then swapped with
        // the tree on the left plot.
        Assert.Equal(("SeedApple", 6, 10f), (plots[0].GetProperty("seed").GetString(), plots[0].GetProperty("stage").GetInt32(), plots[0].GetProperty("water").GetSingle()));
        Assert.Equal(("SeedBeetroot", 0), (plots[1].GetProperty("seed").GetString(), plots[1].GetProperty("stage").GetInt32()));
        Assert.True(File.Exists(run.File("moved.png")));
    }
}
