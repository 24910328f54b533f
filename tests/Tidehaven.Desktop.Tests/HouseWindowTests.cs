using System.Text.Json;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Interior;

namespace Tidehaven.Desktop.Tests;

public class HouseWindowTests
{
    // The edit view draws cell (row i, column j) of the room from (430 + 60 j, 300 - 60 i) to 60 pixels right and down.
    // On the island: two taps walk the player to the home's door and in; the tray's house button (sixth above the
    // toggle) opens the house's edit view; a tap on the left bed's blanket selects it, a drag moves it two cells right
    // and one down, its "Turn" control (at its box's left edge) turns it across; a tap selects the chair and its
    // "Take" control (at the right edge) returns it; "Done" closes the view and a tap below the player walks out
    // through the room's door.
    const string Session = """
        wait-scene MyIsland
        wait 120
        tap 100 360
        wait 200
        tap 460 290
        wait-until Player(Clone):Player.externalInternal = INTERNAL within 400
        wait 90
        screenshot inside.png
        tap 1228 668
        wait 30
        tap 1228 204
        wait-until HouseController:HouseController.editMode = true within 300
        wait 60
        tap 460 250
        wait 20
        screenshot selected.png
        drag 460 270 580 330 20
        wait 20
        screenshot moved.png
        tap 550 300
        wait 20
        screenshot turned.png
        tap 520 320
        wait 20
        screenshot chair.png
        tap 550 330
        wait 20
        screenshot returned.png
        tap 100 160
        wait-until HouseController:HouseController.editMode = false within 300
        wait 60
        tap 640 470
        wait-until Player(Clone):Player.externalInternal = EXTERNAL within 400
        wait 60
        screenshot outside.png
        quit
        """;

    // The next start, where the player left off below the home's door: a step down, then a tap on the door walks in.
    const string Again = """
        wait-scene MyIsland
        wait 120
        tap 640 440
        wait 90
        tap 640 320
        wait-until Player(Clone):Player.externalInternal = INTERNAL within 400
        wait 90
        screenshot again.png
        quit
        """;

    /// <summary>The first house as a player who bought a chair and stood it by the left bed left it.</summary>
    static void FurnishedHouse(string dataFolder) => SavedProgress.Write(dataFolder, prefs =>
    {
        var pieces = MyShip.FirstFloorCells.Select(c => ("WoodFloor", c.i, c.j))
            .Concat(MyShip.FirstBedCells.Select(c => ("SimpleBed", c.i, c.j)))
            .Append(("WoodTable", MyShip.FirstTableCell.i, MyShip.FirstTableCell.j))
            .Append(("WoodChair", 0, 1)).ToList();
        prefs.set("HouseFurnitures", pieces.Count);
        for (int n = 0; n < pieces.Count; n++)
        {
            prefs.set("HouseFurnitureFl" + n, 0);
            prefs.set("HouseFurnitureI" + n, pieces[n].Item2);
            prefs.set("HouseFurnitureJ" + n, pieces[n].Item3);
            prefs.set("HouseFurnitureR" + n, 0);
            prefs.set("HouseFurnitureName" + n, pieces[n].Item1);
            prefs.set("HouseFurniture" + n + "_blockCount", 0);
        }
        prefs.set("Housefirst_furnitures_intance=", 1);
        prefs.set(Items.SaveKey, "WoodFloor,21;SimpleBed,2;WoodTable,1;WoodChair,1;", forceEdit: true);
    });

    static List<JsonElement> Pieces(string state)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        return json.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("report", out var r) && r.TryGetProperty("Furniture", out _))
            .Select(o => o.GetProperty("report").GetProperty("Furniture").Clone()).ToList();
    }

    static string Show(IEnumerable<JsonElement> pieces) =>
        string.Join("; ", pieces.Where(p => p.GetProperty("item").GetString() != "WoodFloor").Select(p => p.ToString()));

    static bool Has(List<JsonElement> pieces, string item, int i, int j, int rotation) =>
        pieces.Any(p => p.GetProperty("item").GetString() == item && p.GetProperty("i").GetInt32() == i
            && p.GetProperty("j").GetInt32() == j && p.GetProperty("rotation").GetInt32() == rotation);

    static void AsLeft(List<JsonElement> pieces)
    {
        Assert.True(pieces.Count == 24, Show(pieces));
        Assert.True(Has(pieces, "SimpleBed", 0, 2, 1) && Has(pieces, "SimpleBed", 1, 4, 0), "the beds: " + Show(pieces));
        Assert.DoesNotContain(pieces, p => p.GetProperty("item").GetString() == "WoodChair");
        Assert.DoesNotContain(pieces, p => p.GetProperty("selected").GetBoolean());
    }

    // The selection's tint leaves only the green of every colour.
    static bool Green((int R, int G, int B) p) => p.G > 50 && p.R < 30 && p.B < 30;

    [GameWindowFact]
    public void The_home_door_leads_into_the_room_whose_bed_is_moved_and_turned_and_chair_returned_as_the_next_start_finds_them()
    {
        using var first = ScriptedRun.Play(Session, FurnishedHouse, "--scene", "MyIsland");
        AsLeft(Pieces(first.State));
        // The tray that opened the house view came back closed with the HUD.
        using (var json = JsonDocument.Parse(File.ReadAllText(first.State)))
            Assert.False(json.RootElement.GetProperty("persistent").EnumerateArray()
                .First(o => o.GetProperty("path").GetString() == "Managers/Hud/Screen/HudTray")
                .GetProperty("report").GetProperty("TrayController").GetProperty("open").GetBoolean(), "the tray is still open");
        using (var selected = new Picture(first.File("selected.png")))
        using (var inside = new Picture(first.File("inside.png")))
        {
            // The left bed (cells (1, 0) and (2, 0)) shows green, which the room before had none of.
            Assert.True(selected.Count(Green, 430, 180, 490, 300) > 1500, "the bed is not green");
            Assert.Equal(0, inside.Count(Green, 0, 0, 1280, 720));
        }
        using (var turned = new Picture(first.File("turned.png")))
            // Across cells (0, 2) and (0, 3), still selected.
            Assert.True(turned.Count(Green, 550, 300, 670, 360) > 2500, "the turned bed is not across (0, 2) and (0, 3)");

        using var again = first.Next("again", Again, "--scene", "MyIsland");
        AsLeft(Pieces(again.State));
        using var shown = new Picture(again.File("again.png"));
        Assert.Equal(0, shown.Count(Green, 0, 0, 1280, 720));
    }
}
