using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Desktop.Tests;

public class LevelUpWindowTests
{
    // One experience short of level 2: the first catch from the north shore raises it. The battle pushes while the
    // bar leads by two. The new-fish card opens over the celebration: a key closes the card only, and the
    // celebration loops until a tap of its own. Then the shop from the tray sells the fish and closes: the money
    // counter pulses.
    static readonly string Session = ScriptLines.Arrive("MyIsland") + "tap 640 180\n" + ScriptLines.Walked + "tap 640 300\n" + ScriptLines.Bitten + """
        repeat 200 until Managers/FishCatch:FishCatchManager.inBattle = false
        skip-until Managers/FishCatch:FishCatchManager.pushGain >= 2 or Managers/FishCatch:FishCatchManager.inBattle = false within 7200
        key Space
        end
        wait-until Managers/LevelUp:LevelUpScreenManager.open = true within 900
        wait 90
        screenshot card.png
        key Space
        wait-until Managers/LevelUp:LevelUpScreenManager.state = Loop within 900
        wait 20
        screenshot levelup.png
        tap 640 620
        wait-until Managers/LevelUp:LevelUpScreenManager.open = false within 300
        wait 60
        screenshot closed.png
        tap 1228 668
        wait 30
        tap 1228 476
        wait 30
        tap 958 131
        wait 30
        tap 246 440
        wait 10
        tap 438 440
        key Escape
        wait 40
        screenshot pulse1.png
        wait 14
        screenshot pulse2.png
        wait 14
        screenshot pulse3.png
        wait 14
        screenshot pulse4.png
        wait 84
        screenshot rest.png
        quit
        """;

    static void OneShortOfLevelTwo(string dataFolder) => SavedProgress.Write(dataFolder, prefs =>
    {
        prefs.set(LevelManager.LevelKey, 1, forceEdit: true);
        prefs.set(LevelManager.ExpKey, 24, forceEdit: true);
    });

    [GameWindowFact]
    public void A_catch_that_raises_the_level_shows_the_celebration_until_a_tap_and_a_sale_pulses_the_money()
    {
        using var session = ScriptedRun.Play(Session, OneShortOfLevelTwo, "--seed", "3");
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var kept = json.RootElement.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var levelUp = kept["Managers/LevelUp"].GetProperty("report").GetProperty("LevelUpScreenManager");
        Assert.Equal((false, false, "2"), (levelUp.GetProperty("open").GetBoolean(), levelUp.GetProperty("hiding").GetBoolean(), levelUp.GetProperty("level").GetString()));
        var hud = kept["Managers/Hud"].GetProperty("report").GetProperty("MainScreenManager");
        Assert.Equal(2, hud.GetProperty("level").GetInt32());
        Assert.True(hud.GetProperty("money").GetInt32() > 40, "the fish was not sold");

        // The celebration's gold level badge in the middle of the screen, gone with the tap.
        int Gold(string file, int x0, int y0, int x1, int y1)
        {
            using var p = new Picture(Path.Combine(dir.FullName, file));
            int n = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                    if (p.At(x, y) is var (r, g, b) && r > 220 && g > 170 && g < 215 && b < 110) n++;
            return n;
        }
        Assert.True(Gold("levelup.png", 660, 290, 840, 420) > 150, "no level badge on the celebration");
        Assert.True(Gold("closed.png", 660, 290, 840, 420) < 20, "the celebration stayed after the tap");

        // The money counter (top centre) grows and turns green while it pulses, and rests navy afterwards. It takes the
        // sale as the coins land (0.6 to 1 s after it), a third at a time.
        int Green(string file)
        {
            using var p = new Picture(Path.Combine(dir.FullName, file));
            int n = 0;
            for (int y = 14; y < 60; y++)
                for (int x = 690; x < 800; x++)
                    if (p.At(x, y) is var (r, g, b) && g > r + 40 && g > b + 20) n++;
            return n;
        }
        // The coins' speed is drawn at random, so the pulse is looked for over the second after the sale.
        Assert.True(new[] { "pulse1.png", "pulse2.png", "pulse3.png", "pulse4.png" }.Max(Green) > 30, "the money counter does not pulse after the sale");
        Assert.True(Green("rest.png") < 10, "the money counter did not come back to rest");
    }
}
