using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Desktop.Tests;

public class BoatAndOutfitWindowTests
{
    // A saved game at level 5 on the harbour with 2,000 money and the 20 wood the sloop asks for, standing on the
    // square (0, 1). The player opens the shop from the tray (bottom right), takes the boats tab (the fifth of eight),
    // opens the sloop's information popup (its "i" at the card's top right) and closes it with a key, buys the sloop,
    // closes the reward popup, the shop and the new boat's interior (which a newly built boat opens on), then opens
    // the wardrobe from the tray, buys the sailor's outfit (the second card) and closes the panel, and sets the shop's
    // fish sale to five at a time. The boat docked at the end of the long pier (0.5, -2.5) is now the sloop: the
    // player boards it and sails a little east.
    static readonly string Shopping = ScriptLines.Arrive("MAP_1") + """
        tap 1228 668
        wait 30
        tap 1228 476
        wait 40
        tap 704 134
        wait 40
        screenshot boats.png
        tap 507 194
        wait 40
        screenshot info.png
        key Space 2
        wait 30
        tap 439 447
        wait 90
        screenshot bought.png
        key Space 2
        wait 30
        key Escape
        wait 40
        key Escape
        wait 90
        tap 1228 668
        wait 30
        tap 1228 412
        wait 40
        screenshot wardrobe.png
        tap 663 330
        wait 40
        screenshot dressed.png
        key Escape
        wait 40
        tap 1228 668
        wait 30
        tap 1228 476
        wait 40
        tap 958 134
        wait 40
        tap 1014 176
        wait 20
        screenshot sell.png
        key Escape
        wait 40
        tap 672 628
        wait 70
        screenshot boarded.png
        key D 40
        wait 30
        screenshot sailing.png
        quit
        """;

    // The same data folder started again: the game comes back on the harbour.
    static readonly string Again = ScriptLines.Arrive("MAP_1") + """
        wait 30
        screenshot again.png
        quit
        """;

    static void SavedGame(string dataFolder) =>
        SavedProgress.Write(dataFolder, prefs =>
        {
            SavedProgress.SailorAtTheHarbour(prefs, "Wood,25;");
        });

    [GameWindowFact]
    public void The_sloop_bought_in_the_shop_and_the_sailors_outfit_are_sailed_and_worn_and_kept_across_a_restart()
    {
        using var session = ScriptedRun.Play(Shopping, SavedGame);
        using (var json = JsonDocument.Parse(File.ReadAllText(session.State)))
        {
            var kept = json.RootElement.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
            var player = kept["Player(Clone)"].GetProperty("report").GetProperty("Player");
            Assert.Equal("MaleSailor", player.GetProperty("skin").GetString());
            Assert.Equal(2000 - 1500 - 80, player.GetProperty("money").GetInt32());
            var selector = kept.Single(o => o.Value.TryGetProperty("report", out var r) && r.TryGetProperty("MultBuySell", out _)).Value;
            Assert.Equal(5, selector.GetProperty("report").GetProperty("MultBuySell").GetProperty("quantity").GetInt32());
        }
        // The boats tab shows the sloop's price and the popup its cream panel over the shop.
        using (var boats = new Picture(session.File("boats.png")))
            Assert.True(boats.CountNear(Gold, 365, 432, 515, 462) > 2000, "no price on the sloop's card");
        using (var info = new Picture(session.File("info.png")))
            Assert.True(info.CountNear(Cream, 350, 150, 930, 570) > 150_000, "no information popup");
        var again = ScriptedRun.PlayAgain(session, Again);
        using (var json = JsonDocument.Parse(File.ReadAllText(again)))
        {
            var root = json.RootElement;
            var kept = root.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
            Assert.Equal("MaleSailor", kept["Player(Clone)"].GetProperty("report").GetProperty("Player").GetProperty("skin").GetString());
            var objects = root.GetProperty("objects").EnumerateArray().GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());
            Assert.Equal("Sloop", objects["Boat"].GetProperty("report").GetProperty("Ship").GetProperty("boat").GetString());
        }
        using var restarted = new Picture(session.File("again.png"));
        Assert.True(restarted.CountNear(White, 600, 330, 680, 420) > 100, "the outfit was not kept");
    }

    static readonly (int R, int G, int B) Cream = (0xFF, 0xF5, 0xDD), Gold = (0xF3, 0xC2, 0x4F), White = (0xFF, 0xFF, 0xFF);
}
