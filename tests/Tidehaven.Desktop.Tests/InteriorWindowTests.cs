using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;

namespace Tidehaven.Desktop.Tests;

public class InteriorWindowTests
{
    // At the harbour (the boat at the long pier, (670, 630)): the tray's boat button (the toggle bottom right, the
    // boat button fifth above it), the second deck's tab on the left, "Boat colours" top right, the blue swatch, save,
    // "Done", then a tap on the docked boat boards it.
    const string Session = """
        wait-scene MAP_1
        wait 120
        screenshot docked-before.png
        tap 1228 668
        wait 30
        tap 1228 284
        wait-until Managers/MyShipScreen:MyShipScreen.open = true within 300
        wait 30
        screenshot deck0.png
        tap 70 370
        wait 20
        screenshot deck1.png
        tap 1160 134
        wait-until Managers/MyShipScreen/BoatColours:ShipColorManager.open = true within 120
        wait 10
        tap 750 460
        wait 10
        screenshot colours.png
        tap 910 560
        wait 10
        tap 100 160
        wait-until Managers/MyShipScreen:MyShipScreen.open = false within 300
        wait 40
        screenshot docked-after.png
        tap 672 628
        wait 70
        screenshot boarded.png
        quit
        """;

    static readonly (int R, int G, int B) Blue = (0x2B, 0x8D, 0xBA), Planks = (0xBA, 0x84, 0x4F);

    [GameWindowFact]
    public void The_boat_button_opens_the_interior_the_second_deck_and_the_colours_and_the_saved_hull_colour_sails()
    {
        using var session = ScriptedRun.Play(Session, SavedProgress.HarbourVisited, "--scene", "MAP_1");
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        var objects = root.GetProperty("objects").EnumerateArray().GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());
        Assert.True(objects["Boat"].GetProperty("report").GetProperty("Ship").GetProperty("sailing").GetBoolean());
        var kept = root.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var edit = kept["Managers/MyShipScreen"].GetProperty("report").GetProperty("MyShipScreen");
        Assert.False(edit.GetProperty("open").GetBoolean());
        Assert.Equal(0, edit.GetProperty("tab").GetInt32());

        using var deck0 = new Picture(Path.Combine(dir.FullName, "deck0.png"));
        using var deck1 = new Picture(Path.Combine(dir.FullName, "deck1.png"));
        using var colours = new Picture(Path.Combine(dir.FullName, "colours.png"));
        using var after = new Picture(Path.Combine(dir.FullName, "docked-after.png"));
        using var before = new Picture(Path.Combine(dir.FullName, "docked-before.png"));
        // The outside deck shows its light planks; the cabin floor has none.
        Assert.True(deck0.CountNear(Planks, 400, 240, 880, 480) > deck1.CountNear(Planks, 400, 240, 880, 480) + 1000);
        Assert.True(colours.CountNear(Blue, 300, 280, 600, 440) > 500, "the preview's hull did not turn blue");
        // The docked boat's hull shows the saved blue in the world.
        Assert.True(after.CountNear(Blue, 600, 590, 740, 670) > before.CountNear(Blue, 600, 590, 740, 670) + 100, "the boat in the world kept its old hull");
    }
}
