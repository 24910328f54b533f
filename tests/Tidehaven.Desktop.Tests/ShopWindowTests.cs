using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Desktop.Tests;

public class ShopWindowTests
{
    // A saved game at level 2 with 300 money and the golden rod equipped, standing at the start (0, -1). The player
    // lands a fish as in the fishing window test (pushing until it is landed), dismisses its cards, buys the oak rod in
    // the shop (opened from the tray at the bottom right; the oak rod is the second card), then opens the pouch on its
    // fish list.
    static readonly string Session = ScriptLines.Arrive("MyIsland") + "tap 640 180\n" + ScriptLines.Walked + "tap 640 300\n" + ScriptLines.Bitten + """
        repeat 12 until Managers/FishCatch:FishCatchManager.inBattle = false
        key Space 2
        wait 62
        end
        wait 120
        tap 640 620
        wait 60
        tap 640 620
        wait 60
        tap 1228 668
        wait 30
        tap 1228 476
        wait 30
        screenshot shop.png
        tap 438 380
        wait 30
        screenshot bought.png
        key Escape
        wait 30
        key I
        wait 30
        screenshot pouch.png
        quit
        """;

    static void SavedGame(string dataFolder)
    {
        SavedProgress.Write(dataFolder, prefs =>
        {
            prefs.set(Rods.ActualKey, 7, forceEdit: true);
            prefs.set(LevelManager.LevelKey, 2, forceEdit: true);
            prefs.set(LevelManager.ExpKey, 0, forceEdit: true);
            prefs.set("player_pos_x", 0f);
            prefs.set("player_pos_z", -1f);
            prefs.set("energy", 100f);
            prefs.set("money", 300);
        });
    }

    static int SavedInt(string dataFolder, string key) => SavedProgress.Read(dataFolder, prefs => prefs.getInt(key, -1, forceEdit: true));

    [GameWindowFact]
    public void The_shop_sells_a_rod_from_its_card_and_the_pouch_lists_the_fish_just_caught()
    {
        using var session = ScriptedRun.Play(Session, SavedGame, "--seed", "3");
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var kept = json.RootElement.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        JsonElement Report(string path, string component) => kept[path].GetProperty("report").GetProperty(component);

        // The oak rod (id 1, 100 money) is owned and equipped, and paid for.
        Assert.Equal(200, Report("Player(Clone)", "Player").GetProperty("money").GetInt32());
        Assert.Equal(1, SavedInt(dir.FullName, Rods.AvailableKey(1)));
        Assert.Equal(1, SavedInt(dir.FullName, Rods.ActualKey));

        var shop = Report("Managers/Shop", "ShopScreenManager");
        Assert.False(shop.GetProperty("open").GetBoolean());
        var pouch = Report("Managers/Pouch", "PouchManager");
        Assert.True(pouch.GetProperty("open").GetBoolean());
        Assert.Equal((0, 0), (pouch.GetProperty("tab").GetInt32(), pouch.GetProperty("subTab").GetInt32()));

        var caught = Report("Managers/Fishs", "Fishs").GetProperty("caught").EnumerateObject().Single().Name;
        var fishList = kept.Single(o => o.Key.StartsWith("Managers/Pouch/", StringComparison.Ordinal)
            && o.Value.TryGetProperty("report", out var r) && r.TryGetProperty("ItemGenerator", out var g) && g.GetProperty("area").GetString() == "FISH").Value
            .GetProperty("report").GetProperty("ItemGenerator");
        Assert.Equal(caught, fishList.GetProperty("held").GetString());
        Assert.True(fishList.GetProperty("cards").GetInt32() > 10, "the fish list is nearly empty");
        Assert.True(Report("Managers/Items", "Items").TryGetProperty("owned", out _));

        // The panels' cream covers the middle of the window in each picture.
        foreach (var picture in new[] { "shop.png", "bought.png", "pouch.png" })
        {
            using var p = new Picture(Path.Combine(dir.FullName, picture));
            Assert.True(Cream(p, 200, 60, 1080, 700) > 150_000, $"no panel drawn in {picture}");
        }
    }

    static int Cream(Picture p, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 230 && g > 220 && b > 180) n++;
            }
        return n;
    }
}
