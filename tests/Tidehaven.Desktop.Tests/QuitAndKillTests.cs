using System.Globalization;
using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// Progress as a player leaves it: the window closed in the middle of a battle, or the game killed at random moments
/// after its autosaves. A new start must find a state that was true at some moment, a sale's money and its fish together.
/// </summary>
public class QuitAndKillTests
{
    // Three sardines held, standing at the start (0, -1) on the island with 47 money.
    static void Seed(string dataFolder) => SavedProgress.Write(dataFolder, prefs =>
    {
        prefs.set("player_pos_x", 0f);
        prefs.set("player_pos_z", -1f);
        prefs.set("energy", 100f);
        prefs.set("money", 47);
        prefs.set(Fishs.Key(0, "quantity"), 3);
        prefs.set(Fishs.Key(0, "know"), 1);
    });

    // The shop from the tray (bottom right), its seventh tab sells; the first card is the sardine.
    const string OpenSellTab = "tap 1228 668\nwait 30\ntap 1228 476\nwait 30\ntap 958 131\nwait 30\n";
    const string SellOne = "tap 246 440\nwait 10\n";

    static (int Money, int Fish) Saved(string dataFolder) =>
        SavedProgress.Read(dataFolder, prefs => (prefs.getInt("money", -1), prefs.getInt(Fishs.Key(0, "quantity"), -1)));

    [GameWindowFact]
    public void Closing_the_window_in_a_battle_keeps_the_sale_made_before_it_money_and_fish_together()
    {
        var script = ScriptLines.Arrive("MyIsland") + OpenSellTab + SellOne + "screenshot sold.png\nkey Escape\nwait 30\n"
            + "tap 640 180\n" + ScriptLines.Walked + "tap 640 300\n" + ScriptLines.Bitten + "wait 30\nscreenshot battle.png\nquit\n";
        using var session = ScriptedRun.Play(script, Seed, "--seed", "5");

        using var json = JsonDocument.Parse(File.ReadAllText(session.State));
        var player = json.RootElement.GetProperty("persistent").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "Player(Clone)").GetProperty("report").GetProperty("Player");
        int money = player.GetProperty("money").GetInt32();
        Assert.True(money > 47, "nothing was sold");
        Assert.True(json.RootElement.GetProperty("persistent").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "Managers/FishCatch").GetProperty("report").GetProperty("FishCatchManager").GetProperty("inBattle").GetBoolean());

        // The new start finds the money of the sale and the fish sold gone, not one without the other.
        Assert.Equal((money, 2), Saved(session.Dir.FullName));
    }

    [GameContentFact]
    public void A_game_killed_at_random_moments_after_its_autosaves_restarts_on_a_sale_that_is_whole()
    {
        using var dir = new TempFolder("tidehaven-kill");
        // The price of one sardine, from a run that sells one and quits.
        Seed(dir.FullName);
        var once = GameProcess.Run(Headless(dir.File("once.txt"), "wait-scene MyIsland\nwait 150\n" + OpenSellTab + SellOne + "wait 5\nquit\n", dir.FullName),
            GameProcess.HangGuard, display: false);
        Assert.True(once.ExitCode == 0, once.Output + once.Errors);
        var (paidOnce, leftOnce) = Saved(dir.FullName);
        int price = paidOnce - 47;
        Assert.True(price > 0 && leftOnce == 2, $"one sale left {paidOnce} money and {leftOnce} fish");

        // Then a long stretch of sales, one every 20 frames, autosaved every minute of game time; killed a random
        // while after an autosave has finished, again and again, each start finding the last one's file.
        var random = new Random(20261228);
        int kills = 0;
        var seen = new HashSet<int>();
        for (int round = 0; round < 4; round++)
        {
            using var data = new TempFolder("tidehaven-kill-round");
            SavedProgress.Write(data.FullName, prefs =>
            {
                prefs.set("player_pos_x", 0f);
                prefs.set("player_pos_z", -1f);
                prefs.set("money", 47);
                prefs.set(Fishs.Key(0, "quantity"), 400);
                prefs.set(Fishs.Key(0, "know"), 1);
            });
            var script = "wait-scene MyIsland\nwait 150\n" + OpenSellTab + "repeat 390\n" + SellOne + "wait 10\nend\nquit\n";
            bool killed = GameProcess.RunUntilKilled(Headless(dir.File($"round{round}.txt"), script, data.FullName),
                line => line == "autosaving finished!", TimeSpan.FromMilliseconds(random.Next(0, 400)), TimeSpan.FromSeconds(120));
            if (killed) kills++;
            var (money, fish) = Saved(data.FullName);
            Assert.True(money - 47 == (400 - fish) * price, $"round {round}: restarted with {money} money and {fish} fish at {price} each");
            seen.Add(fish);
        }
        Assert.True(kills >= 3, $"only {kills} kills landed");
        Assert.Contains(seen, f => f < 400);
    }

    // On the stepped clock: a minute of game time between autosaves passes in moments.
    static string[] Headless(string scriptPath, string script, string dataFolder)
    {
        File.WriteAllText(scriptPath, script);
        return new[] { "--headless", "--script", scriptPath, "--data-dir", dataFolder, "--seed", "5" };
    }
}

/// <summary>A data folder that stops taking writes after the game has started, as a disk that fills during play.</summary>
public class FailingSaveTests
{
    [GameContentFact]
    public void A_save_that_fails_after_the_start_shows_the_storage_notice_and_the_state_file_says_so()
    {
        using var dir = new TempFolder("tidehaven-fullfolder");
        // Past the tutorial, which holds the saves while it runs.
        SavedProgress.Write(dir.FullName, _ => { });
        // The start-up check writes its own probe file and passes; every write of the store then fails.
        Directory.CreateDirectory(Path.Combine(dir.FullName, "preferences.txt.tmp"));
        var script = dir.File("s.txt");
        File.WriteAllText(script, "wait-scene MyIsland\nwait-until StorageNotice:StorageNotice.secondsLeft > 0 within 5000\nwait 5\nquit\n");
        var state = dir.File("state.json");

        var run = GameProcess.Run(new[] { "--headless", "--script", script, "--state", state, "--data-dir", dir.FullName }, GameProcess.HangGuard, display: false);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.DoesNotContain("cannot be written", run.Errors);
        Assert.Contains("error: Preferences not saved to " + dir.File("preferences.txt"), run.Errors);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state));
        var notice = json.RootElement.GetProperty("persistent").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "StorageNotice").GetProperty("report").GetProperty("StorageNotice");
        Assert.Equal($"Cannot write to {dir.FullName}: progress will not be saved.", notice.GetProperty("message").GetString());
    }
}
