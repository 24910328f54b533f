using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// A newcomer's main road from an empty data folder, stretch by stretch on that folder (Scripts/main-road-*.txt): the
/// privacy notice closed, the island in the window (the tutorial, then chop, mine, a won battle, the pouch, the catch sold, a plank crafted), the rest of the first
/// half hour fishing and then the whole catch sold without a window, then in the window the oak rod bought, the
/// harbour by the world map, the coast and back, a sail to the harbour's east landing place, and a last start that
/// finds it all kept. The window stretches run on the stepped clock, so they play the same frames however busy the
/// machine; each language is a class of its own, so the two roads run side by side.
/// </summary>
public abstract class MainRoadTests(string language)
{
    sealed record Stretch(JsonElement Root, Dictionary<string, JsonElement> Kept, Dictionary<string, JsonElement> Objects, string Output)
    {
        public JsonElement Report(string path, string component) =>
            (Kept.TryGetValue(path, out var o) ? o : Objects[path]).GetProperty("report").GetProperty(component);
    }

    /// <summary>Plays one script of the road on the shared data folder; fails on a bad exit or any error line.</summary>
    static Stretch Play(TempFolder dir, string name, string language, bool headless = false)
    {
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", $"main-road-{name}.txt"));
        // The Portuguese road picks its language as a player does, with the flag button at the top left.
        script = script.Replace("# language\n", language == "pt" ? "tap 101 98\n" : "", StringComparison.Ordinal);
        script = script.Replace("# arrival\n", ScriptLines.ThroughTheArrival(), StringComparison.Ordinal);
        var scriptFile = Path.Combine(dir.FullName, $"{name}.txt");
        var state = Path.Combine(dir.FullName, $"{name}.json");
        File.WriteAllText(scriptFile, script);
        var args = new List<string> { "--script", scriptFile, "--state", state, "--data-dir", dir.FullName, "--seed", "3" };
        args.Add(headless ? "--headless" : "--stepped");
        // The road is the longest run of all: the rest of the test run waits on it.
        var run = GameProcess.Run(args, GameProcess.HangGuard, display: !headless, leads: true);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var errors = run.Errors.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, $"{name}: {string.Join("\n", errors)}");
        var root = JsonDocument.Parse(File.ReadAllText(state)).RootElement;
        // Wakes and sparkles share names: the first of each path is enough.
        static Dictionary<string, JsonElement> ByPath(JsonElement list) => list.EnumerateArray()
            .Where(o => o.TryGetProperty("report", out _)).GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());
        return new Stretch(root, ByPath(root.GetProperty("persistent")), ByPath(root.GetProperty("objects")), run.Output);
    }

    static int Caught(Stretch s) => s.Report("Managers/Fishs", "Fishs").GetProperty("caught").EnumerateObject().Sum(f => f.Value.GetInt32());

    [GameWindowFact]
    public void A_new_player_walks_fishes_trades_crafts_sails_and_travels_and_finds_it_all_again_on_the_next_start()
    {
        using var dir = new TempFolder("tidehaven-road");
        string Shot(string file) => Path.Combine(dir.FullName, file);

        // The island, from an empty folder: 40 money, the bamboo rod, level 1; the tutorial first (the name, Maren, a
        // catch, the aquarium on the boat, a plank), then the road's own catch, sale and plank.
        var island = Play(dir, "island", language);
        Assert.Equal("MyIsland", island.Root.GetProperty("scene").GetString());
        var battle = island.Report("Managers/FishCatch", "FishCatchManager");
        Assert.Equal("won", battle.GetProperty("result").GetString());
        Assert.Equal(2, Caught(island));
        Assert.Equal(1, SavedProgress.Read(dir.FullName, p => p.getInt("cinematic_Tutorial", 0, forceEdit: true)));
        Assert.Equal("Tom", island.Report("Managers/PlayerName", "PlayerNameScreenManager").GetProperty("name").GetString());
        // The flying icons credited the catch's experience; the shop paid for the fish.
        var hud = island.Report("Managers/Hud", "MainScreenManager");
        Assert.True(hud.GetProperty("exp").GetInt32() > 0, "no experience for the catch");
        Assert.InRange(hud.GetProperty("money").GetInt32(), 42, 60);
        Assert.Equal(0, SavedProgress.Read(dir.FullName, p => p.getInt(Rods.ActualKey, -1, forceEdit: true)));
        // The drops reached the pouch; the plank took two of the wood.
        var owned = island.Report("Managers/Items", "Items").GetProperty("owned");
        int wood = island.Output.Split('\n').Count(l => l.Contains("Received 1 x Wood", StringComparison.Ordinal));
        Assert.True(wood >= 2, "no wood reached the player");
        Assert.Equal(wood - 2, owned.TryGetProperty("Wood", out var w) ? w.GetInt32() : 0);
        Assert.True(owned.GetProperty("Stone").GetInt32() >= 1, "no stone reached the pouch");
        Assert.Equal(2, owned.GetProperty("Plank").GetInt32());
        Assert.Equal("", island.Report("Managers/Crafts", "CraftsManager").GetProperty("crafting").GetString());
        // The privacy notice over the title card, closed by the player: it counts as seen from then on.
        Assert.True(Notice(Shot("privacy.png")) > 60_000, "no privacy notice on the new folder");
        Assert.False(island.Report("Managers/PrivacyPolicy", "PrivacyPolicyScreenManager").GetProperty("open").GetBoolean());
        Assert.Equal(1, SavedProgress.Read(dir.FullName, p => p.getInt(PrivacyPolicyScreenManager.Key, 0, forceEdit: true)));
        Assert.True(Land(Shot("island.png")) > 12_000, "no land on the island");
        Assert.True(Cream(Shot("name.png"), 260, 60, 1020, 660) > 150_000, "no name screen on the new folder");
        Assert.True(Cream(Shot("battle.png"), 220, 90, 1060, 620) > 100_000, "no battle panel");
        foreach (var panel in new[] { "pouch.png", "sold.png", "rods.png", "crafted.png" })
            Assert.True(Cream(Shot(panel), 200, 60, 1080, 700) > 150_000, $"no panel in {panel}");

        // The rest of the first half hour, fishing with the bamboo rod until the coast's level: within the half hour
        // of scripted play that the first levels are tuned for, with energy to spare.
        var grind = Play(dir, "grind", language, headless: true);
        var grown = grind.Report("Managers/Hud", "MainScreenManager");
        Assert.True(grown.GetProperty("level").GetInt32() >= 5, "the coast's level was not reached");
        Assert.InRange(grind.Root.GetProperty("frame").GetInt32() / 3600.0, 10.0, 35.0);
        Assert.True(grown.GetProperty("energy").GetDouble() >= 1, "the energy ran out");
        // Each level's celebration was closed by a tap; the last one showed the level reached.
        var celebration = grind.Report("Managers/LevelUp", "LevelUpScreenManager");
        Assert.False(celebration.GetProperty("open").GetBoolean() || celebration.GetProperty("enqueued").GetBoolean());
        Assert.Equal(grown.GetProperty("level").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), celebration.GetProperty("level").GetString());
        int catches = Caught(grind);

        // The whole catch sold, tap by tap on the fish cards' prices: nothing in it is looked at.
        Play(dir, "sell", language, headless: true);

        // The oak rod bought; the harbour by the HUD's map button, the coast and back, and the boat to the harbour's
        // east landing place.
        var harbour = Play(dir, "harbour", language);
        Assert.Equal("MAP_1", harbour.Root.GetProperty("scene").GetString());
        Assert.Equal(1, SavedProgress.Read(dir.FullName, p => p.getInt(Rods.ActualKey, -1, forceEdit: true)));
        // The harbour's arrival cinematic played on the pier, where the world map's travel landed.
        Assert.Equal(1, SavedProgress.Read(dir.FullName, p => p.getInt("cinematic_HarbourArrival", 0, forceEdit: true)));
        Assert.False(harbour.Report("Managers/Cinematics", "CinematicSystem").GetProperty("running").GetBoolean());
        // Its world steps: Bram's bread, and the quest to find Nell.
        Assert.Equal(2, harbour.Report("Managers/Items", "Items").GetProperty("owned").GetProperty("Bread").GetInt32());
        Assert.Contains(harbour.Report("Managers/QuestLog", "QuestLogManager").GetProperty("entries").EnumerateArray(),
            e => e.GetProperty("name").GetString() == "quest_harbour_nell");
        int money = harbour.Report("Player(Clone)", "Player").GetProperty("money").GetInt32();
        // The fish of the half hour (the first two were sold on the island) sell for two to seven each; the rod took 100.
        int before = grown.GetProperty("money").GetInt32();
        Assert.InRange(money, before + 2 * (catches - 2) - 100, before + 7 * (catches - 2) - 100);
        Assert.True(Cream(Shot("shop.png"), 200, 60, 1080, 700) > 150_000, "no shop");
        Assert.True(Sea(Shot("worldmap.png")) > 60_000, "no world map from the HUD's button");
        Assert.False(harbour.Report("Managers/MapTravel", "MapTravelManager").GetProperty("open").GetBoolean());
        foreach (var map in new[] { "harbour.png", "coast.png", "landed.png" })
            Assert.True(Drawn(Shot(map)) > 100_000, $"no map drawn in {map}");
        var boat = harbour.Report("Boat", "Ship");
        Assert.False(boat.GetProperty("sailing").GetBoolean());
        Assert.Equal("harbour_east", harbour.Report("LandingPlaces", "LandingManager").GetProperty("landing").GetString());
        var docked = (boat.GetProperty("x").GetSingle(), boat.GetProperty("z").GetSingle());
        Assert.Equal((8f, -2.7f), docked);
        float time = harbour.Report("Managers/TimeSystem", "TimeSystem").GetProperty("time").GetSingle();
        var things = harbour.Report("Managers/Items", "Items").GetProperty("owned").GetRawText();

        // A new start on the same folder: money, things, rod, map, boat and time of day as they were left.
        var again = Play(dir, "again", language);
        Assert.Equal("MAP_1", again.Root.GetProperty("scene").GetString());
        Assert.Equal(money, again.Report("Player(Clone)", "Player").GetProperty("money").GetInt32());
        Assert.Equal(things, again.Report("Managers/Items", "Items").GetProperty("owned").GetRawText());
        Assert.Equal(1, SavedProgress.Read(dir.FullName, p => p.getInt(Rods.ActualKey, -1, forceEdit: true)));
        var boatAgain = again.Report("Boat", "Ship");
        Assert.Equal(docked, (boatAgain.GetProperty("x").GetSingle(), boatAgain.GetProperty("z").GetSingle()));
        Assert.Equal("harbour_east", again.Report("LandingPlaces", "LandingManager").GetProperty("landing").GetString());
        Assert.InRange(again.Report("Managers/TimeSystem", "TimeSystem").GetProperty("time").GetSingle(), time, time + 0.25f);
        Assert.True(Drawn(Shot("again.png")) > 100_000, "no harbour on the new start");
    }

    // The notice's frame and text area, between the dark backdrop's edges.
    static int Notice(string file) => Count(file, 260, 80, 1020, 640, 2, (r, g, b) => r > 150 && g > 140 && b > 110);

    static int Cream(string file, int x0, int y0, int x1, int y1) => Count(file, x0, y0, x1, y1, 1, (r, g, b) => r > 230 && g > 220 && b > 180);

    // The world map's sea.
    static int Sea(string file) => Count(file, 60, 100, 1220, 680, 2, (r, g, b) => Math.Abs(r - 0x2B) < 8 && Math.Abs(g - 0x8D) < 8 && Math.Abs(b - 0xBA) < 8);

    // The grass and leaves of a map by day (the island's first picture is taken at noon).
    static int Land(string file) => Count(file, 0, 80, 1280, 700, 2, (r, g, b) => g > r + 15 && g > b);

    // Anything drawn at all, however dark the night or the storm: the scripts take a map's picture only once the
    // loading screen has gone, so this tells a drawn map from a black view.
    static int Drawn(string file) => Count(file, 0, 80, 1280, 700, 2, (r, g, b) => Math.Max(r, Math.Max(g, b)) > 30);

    static int Count(string file, int x0, int y0, int x1, int y1, int step, Func<int, int, int, bool> match)
    {
        using var p = new Picture(file);
        int n = 0;
        for (int y = y0; y < y1; y += step)
            for (int x = x0; x < x1; x += step)
                if (p.At(x, y) is var (r, g, b) && match(r, g, b)) n++;
        return n;
    }
}

public sealed class MainRoadInEnglishTests() : MainRoadTests("en");

public sealed class MainRoadInPortugueseTests() : MainRoadTests("pt");
