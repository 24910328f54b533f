using System.Text.Json;

namespace Tidehaven.Desktop.Tests;

public class FishingWindowTests
{
    // From the start (0, -1) a tap at (640, 180) walks the player to the shore at (0, 3); the camera follows, so the
    // water one unit further up is then at (640, 300). The cast takes a few seconds to bite; Escape gives up.
    const string Session = """
        wait-scene MyIsland
        wait 150
        tap 640 180
        wait 150
        tap 640 300
        wait 420
        screenshot battle.png
        key Escape
        wait 120
        screenshot after.png
        quit
        """;

    [GameWindowFact]
    public void A_tap_on_the_water_by_the_shore_casts_and_a_bite_opens_the_battle()
    {
        using var session = ScriptedRun.Play(Session, "--seed", "3");
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        var kept = root.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var battle = kept["Managers/FishCatch"].GetProperty("report").GetProperty("FishCatchManager");
        Assert.False(string.IsNullOrEmpty(battle.GetProperty("fish").GetString()), "no fish bit");
        Assert.Equal("exited", battle.GetProperty("result").GetString());
        Assert.False(battle.GetProperty("inBattle").GetBoolean());
        var player = kept["Player(Clone)"].GetProperty("report").GetProperty("Player");
        Assert.True(player.GetProperty("energy").GetSingle() < 100f, "the cast took no energy");

        // The battle's cream panel covers the middle of the window, and is gone once the player gave up.
        using (var fight = new Picture(Path.Combine(dir.FullName, "battle.png")))
            Assert.True(Cream(fight, 220, 90, 1060, 620) > 100_000, "no battle panel drawn");
        using (var after = new Picture(Path.Combine(dir.FullName, "after.png")))
            Assert.True(Cream(after, 220, 90, 1060, 620) < 10_000, "the battle panel stayed after giving up");
    }

    static int Cream(Picture p, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 235 && g > 228 && b > 195 && b < 240) n++;
            }
        return n;
    }
}
