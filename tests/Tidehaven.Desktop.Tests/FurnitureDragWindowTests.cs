using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Desktop.Tests;

public class FurnitureDragWindowTests
{
    // The tray's toggle (bottom right), then its boat button, until the boat's edit view is up.
    const string OpenBoat = """
        tap 1228 668
        wait 30
        tap 1228 284
        wait-until Managers/MyShipScreen:MyShipScreen.open = true within 300
        wait 40
        """;

    const string Card = "Managers/MyShipScreen/EditView/FurniturePanel/FurnitureList/Content/WoodChairCard";

    // At the harbour with a small aquarium on the boat's outside deck at cell (0, 0): the shop (tray toggle bottom
    // right, the shop button above it), its home tab on the furniture sub-tab, the "Living" chip, the wooden chair's
    // price (the first card); then the tray's boat button. The chair's card (bottom left of the panel) is dragged onto the aquarium's cell, which
    // refuses it, then one cell to the right, where it is placed and its card goes.
    static readonly string Session = ScriptLines.Arrive("MAP_1") + $"""
        tap 1228 668
        wait 30
        tap 1228 476
        wait 40
        tap 575 131
        wait 30
        tap 376 227
        wait 30
        screenshot home.png
        tap 246 478
        wait 20
        key Escape
        wait 30
        {OpenBoat}
        screenshot edit.png
        drag 285 655 670 330 30
        wait-until {Card}:DragDropItem.colour = red within 60
        wait-until {Card}:DragDropItem.ready = false within 60
        wait 30
        screenshot refused.png
        drag 285 655 730 330 30
        wait-until WoodBoatInterior:MyShip.pieces = 2 within 60
        wait 30
        screenshot placed.png
        tap 100 160
        wait-until Managers/MyShipScreen:MyShipScreen.open = false within 300
        wait 40
        quit
        """;

    // The same data folder again: the boat's edit view shows both pieces and an empty list.
    static readonly string Again = ScriptLines.Arrive("MAP_1") + OpenBoat + "\n" + """
        screenshot again.png
        quit
        """;

    static void SavedGame(string dataFolder) =>
        SavedProgress.Write(dataFolder, prefs =>
        {
            SavedProgress.SailorAtTheHarbour(prefs, "AquariumSmall,1;");
            prefs.set("Furnitures", 1);
            prefs.set("FurnitureFl0", 0);
            prefs.set("FurnitureI0", 0);
            prefs.set("FurnitureJ0", 0);
            prefs.set("FurnitureR0", 0);
            prefs.set("FurnitureName0", "AquariumSmall");
            prefs.set("Furniture0_blockCount", 0);
        });

    static Dictionary<string, JsonElement> Objects(string state)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        return root.GetProperty("objects").EnumerateArray().Concat(root.GetProperty("persistent").EnumerateArray())
            .GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First().Clone());
    }

    static List<(string item, int i, int j)> Pieces(Dictionary<string, JsonElement> objects) =>
        objects.Where(o => o.Key.StartsWith("WoodBoatInterior/Screen/Deck0/Furniture/", StringComparison.Ordinal)
                && o.Value.TryGetProperty("report", out var r) && r.TryGetProperty("Furniture", out _))
            .Select(o => o.Value.GetProperty("report").GetProperty("Furniture"))
            .Select(f => (f.GetProperty("item").GetString()!, f.GetProperty("i").GetInt32(), f.GetProperty("j").GetInt32()))
            .OrderBy(p => p.Item1).ToList();

    [GameWindowFact]
    public void A_chair_bought_in_the_shop_is_refused_on_a_held_cell_placed_on_a_free_one_and_kept_across_a_restart()
    {
        using var session = ScriptedRun.Play(Session, SavedGame);
        var first = Objects(session.State);
        Assert.Equal(2000 - 50, first["Player(Clone)"].GetProperty("report").GetProperty("Player").GetProperty("money").GetInt32());
        Assert.Equal([("AquariumSmall", 0, 0), ("WoodChair", 0, 1)], Pieces(first));
        // The last unit's card went once it was placed.
        Assert.DoesNotContain(Card, first.Keys);

        var again = Objects(ScriptedRun.PlayAgain(session, Again));
        Assert.Equal([("AquariumSmall", 0, 0), ("WoodChair", 0, 1)], Pieces(again));
        var list = again["Managers/MyShipScreen/EditView/FurniturePanel/FurnitureList"].GetProperty("report").GetProperty("ItemsListView");
        Assert.Equal(0, list.GetProperty("cards").GetInt32());
        Assert.DoesNotContain(Card, again.Keys);
    }
}
