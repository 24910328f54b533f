using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// Island decorations in the editor, as a player with money to spend meets them: a berry bush bought in the shop's
/// home tab, decoration sub-tab, dragged out of the editor's palette over a tree (blocked) and onto free grass; a
/// bush of the island removed back to the palette; the fish farm moved further out over the water; a fence rotated
/// to its short piece and moved. The next start shows everything where it was left, and the farm is collected there.
/// </summary>
public class DecorationWindowTests
{
    // The edit view (camera size 8, 45 pixels a unit) starts centred on the dock's landing point (1, -3.6). A
    // dragged decoration stands 2.5 units above the pointer's world point (the zoom's depth offset), so the pointer
    // is given 112 pixels below where the decoration lands. The shop's decoration list is sorted by price: the bush
    // is in its fifth row. "mover" pans: the first drag moves the view three units south, the second ten west and
    // seven north, where the house and the island's two fences are.
    static readonly string Session = ScriptLines.Arrive("MyIsland") + ScriptLines.ShopHomeTab + """
        # The decoration sub-tab; a tap between two cards puts the pointer on the list.
        tap 800 173
        wait 30
        tap 343 350
        scroll -16
        wait 30
        tap 438 472
        wait 20
        screenshot bought.png
        key Escape
        wait 30
        # The tray's island button; the decoration tab.
        tap 1228 668
        wait 30
        tap 1228 348
        wait-until EditMapManager:EditMapManager.open = true within 600
        wait 60
        tap 366 570
        wait 20
        screenshot decorations.png
        # The bush card out over the tree north of the flag (blocked), then onto the grass east of it.
        press 158 652
        move 775 284 30
        wait-until EditMapManager:EditMapManager.moving = blocked within 60
        screenshot blocked.png
        move 865 351 20
        wait-until EditMapManager:EditMapManager.moving = normal within 60
        screenshot placing.png
        release
        wait 30
        screenshot placed.png
        # Everything faded and back; then grid snapping on.
        tap 1204 612
        wait 20
        screenshot faded.png
        tap 1204 612
        wait 20
        tap 1204 556
        wait 20
        # The bush east of the dock: selected, then removed with the button above it.
        tap 1000 378
        wait 20
        screenshot bush-selected.png
        tap 1032 314
        wait 20
        screenshot removed.png
        # The farm, three units further south in view, goes out over the water west of the boat.
        drag 640 300 640 165 20
        wait 20
        press 392 288
        move 505 486 30
        wait-until EditMapManager:EditMapManager.moving = normal within 60
        screenshot farm-moving.png
        release
        wait 20
        screenshot farm-moved.png
        # West and north to the house: the fence by it is selected, turned to its short piece and moved.
        drag 300 150 750 465 30
        wait 20
        tap 415 241
        wait 20
        screenshot fence-selected.png
        tap 383 177
        wait 20
        screenshot fence-rotated.png
        press 415 241
        move 640 486 30
        release
        wait 20
        screenshot fence-moved.png
        # Done.
        tap 1204 676
        wait-until EditMapManager:EditMapManager.open = false within 600
        wait 60
        screenshot closed.png
        quit
        """;

    // The same data folder again; the farm fills (a fish in about half a minute) and is collected where it floats.
    static readonly string Again = ScriptLines.Arrive("MyIsland") + """
        screenshot again.png
        skip-until IslandObjects/ShipFarm:AutoFishing.fill >= 1 within 4000
        wait 20
        screenshot farm-full.png
        tap 503 500
        wait 30
        screenshot collected.png
        quit
        """;

    static void SavedGame(string dataFolder) =>
        SavedProgress.Write(dataFolder, prefs =>
        {
            SavedProgress.SailorAtTheHarbour(prefs, "");
            prefs.set("current_map", "MyIsland");
            prefs.set("player_pos_x", 1f);
            prefs.set("player_pos_z", -3.6f);
        });

    sealed record Decoration(string Path, string Item, int Variant, float X, float Z, string Look);

    static List<JsonElement> Objects(string state)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        return root.GetProperty("objects").EnumerateArray().Concat(root.GetProperty("persistent").EnumerateArray()).Select(o => o.Clone()).ToList();
    }

    static JsonElement Report(List<JsonElement> objects, string component) =>
        objects.First(o => o.TryGetProperty("report", out var r) && r.TryGetProperty(component, out _)).GetProperty("report").GetProperty(component);

    static List<Decoration> Decorations(List<JsonElement> objects) =>
        objects.Where(o => o.TryGetProperty("report", out var r) && r.TryGetProperty("EnvironmentDecoration", out _))
            .Select(o => (path: o.GetProperty("path").GetString()!, d: o.GetProperty("report").GetProperty("EnvironmentDecoration")))
            .Select(p => new Decoration(p.path, p.d.GetProperty("item").GetString()!, p.d.GetProperty("variant").GetInt32(),
                MathF.Round(p.d.GetProperty("x").GetSingle(), 2), MathF.Round(p.d.GetProperty("z").GetSingle(), 2), p.d.GetProperty("look").GetString()!))
            .ToList();

    static void AsLeft(List<Decoration> all)
    {
        var bushes = all.Where(d => d.Item == "BushDecoration").Select(d => (d.X, d.Z)).ToList();
        // The bought one on the grass east of the flag; the one east of the dock gone back to the palette.
        Assert.Contains((6f, -0.9f), bushes);
        Assert.DoesNotContain((9f, -4.45f), bushes);
        Assert.Equal(5, bushes.Count);
        Assert.Contains(all, d => d.Path == "IslandObjects/ShipFarm" && (d.X, d.Z) == (-2f, -7f));
        Assert.Contains(all, d => d.Item == "FenceHorizontalDecoration" && d.Variant == 1 && (d.X, d.Z) == (-9f, 0f));
        Assert.Single(all, d => d.Item == "FenceHorizontalDecoration" && d.Variant == 0);
        Assert.All(all, d => Assert.Equal("normal", d.Look));
    }

    [GameWindowFact]
    public void A_bought_bush_is_placed_a_fence_rotated_and_moved_a_bush_removed_and_the_farm_moved_over_water_and_all_kept()
    {
        using var run = ScriptedRun.Play(Session, SavedGame);
        var objects = Objects(run.State);
        Assert.Equal(2000 - 50, Report(objects, "Player").GetProperty("money").GetInt32());
        var edit = Report(objects, "EditMapManager");
        Assert.Equal((false, "", ""), (edit.GetProperty("open").GetBoolean(), edit.GetProperty("selected").GetString(), edit.GetProperty("moving").GetString()));
        AsLeft(Decorations(objects));

        var again = Objects(run.Next("again", Again).State);
        AsLeft(Decorations(again));
        Assert.Equal(1, Report(again, "AutoFishing").GetProperty("paidLast").GetInt32());
    }
}
