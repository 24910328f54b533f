using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Desktop.Tests;

public class FishingWindowTests
{
    // From the start (0, -1) a tap at (640, 180) walks the player to the shore at (0, 3); the camera follows, so the
    // water one unit further up is then at (640, 300). The cast takes a few seconds to bite; Escape gives up.
    static readonly string Session = ScriptLines.Arrive("MyIsland") + "tap 640 180\n" + ScriptLines.Walked + "tap 640 300\n" + ScriptLines.Bitten + """
        wait 30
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

    // With the strongest rod equipped every push beats a common fish's bar, so pushing when the push is ready wins.
    // Nothing in it is looked at: it plays without a window.
    static readonly string WinSession = "wait-scene MyIsland\nwait 150\ntap 640 180\nwait 150\ntap 640 300\nwait 420\n"
        + string.Concat(Enumerable.Repeat("key Space 2\nwait 62\n", 12)) + "wait 120\nquit\n";

    /// <summary>Saved progress in which the golden rod (id 7) is the one equipped.</summary>
    static void EquipStrongestRod(string dataFolder)
    {
        SavedProgress.Write(dataFolder, prefs =>
        {
            prefs.set(Rods.ActualKey, 7, forceEdit: true);
        });
    }

    [GameWindowFact]
    public void A_fight_pushed_with_a_strong_rod_lands_the_fish_and_counts_the_catch()
    {
        using var session = ScriptedRun.Play(WinSession, EquipStrongestRod, "--seed", "3", "--headless");
        var (_, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var kept = json.RootElement.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var battle = kept["Managers/FishCatch"].GetProperty("report").GetProperty("FishCatchManager");
        Assert.Equal("won", battle.GetProperty("result").GetString());
        Assert.False(battle.GetProperty("inBattle").GetBoolean());
        // The catch counts in the fish catalogue.
        var fish = battle.GetProperty("fish").GetString()!;
        var catalogue = kept.Values.Select(o => o.TryGetProperty("report", out var r) && r.TryGetProperty("Fishs", out var f) ? f : (JsonElement?)null)
            .Single(f => f is not null)!.Value;
        Assert.Equal(1, catalogue.GetProperty("caught").GetProperty(fish).GetInt32());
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
