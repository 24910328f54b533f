using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// What a newcomer trips over in Portuguese, played in the real window from an empty data folder: a refusal seen over
/// the shop, a locked recipe card, three quick presses of I, the world map with every name in view, the island at
/// night, and the boat at the harbour's west edge clear of the stick. Each stretch's screenshots are the ones a
/// person looks at; the state file says what the screen showed.
/// </summary>
public class NewcomerInPortugueseWindowTests
{
    // The island opens with the player at (0, -1) and the camera one unit north of it, 60 pixels a unit. Four units
    // north is the sand by the north shore, two more the water: the cast of the main road.
    const string Island = """
        skip-scene MyIsland
        skip-until Managers/LoadScreen:LoadScreenManager.screen = false
        wait 10
        tap 640 180
        wait-until Player(Clone):Player.moving = false within 600
        tap 640 300
        skip-until Managers/FishCatch:FishCatchManager.inBattle = true within 600
        wait 30
        screenshot battle.png
        repeat 200 until Managers/FishCatch:FishCatchManager.inBattle = false
        skip-until Managers/FishCatch:FishCatchManager.pushGain >= 2 or Managers/FishCatch:FishCatchManager.inBattle = false within 7200
        key Space
        end
        wait 60
        screenshot new-fish.png
        wait 30
        key Space
        wait 60
        quit
        """;

    // More casts from the same shore, until level 2 opens the oak rod; the catch is kept, so the money stays short.
    const string ToLevel2 = """
        wait-scene MyIsland
        wait 120
        repeat 40 until Managers/Hud:MainScreenManager.level >= 2
        tap 640 300
        wait-until Managers/FishCatch:FishCatchManager.inBattle = true within 600
        repeat 200 until Managers/FishCatch:FishCatchManager.inBattle = false
        skip-until Managers/FishCatch:FishCatchManager.pushGain >= 2 or Managers/FishCatch:FishCatchManager.inBattle = false within 7200
        key Space
        end
        wait 90
        key Space
        wait 60
        end
        quit
        """;

    // The shop from the tray; the oak rod's price on its card (the second); then the recipes tab. Three presses of
    // I, each during the pouch's opening or closing, leave it open. The world map opens with M.
    const string Panels = """
        skip-scene MyIsland
        skip-until Managers/LoadScreen:LoadScreenManager.screen = false
        wait 10
        tap 1228 668
        wait 30
        tap 1228 476
        wait 30
        tap 200 131
        wait 30
        tap 438 380
        wait-until Managers/MsgInfo:MsgInfoManager.open = true within 60
        wait 30
        screenshot refused.png
        key Escape
        wait 30
        tap 930 131
        wait 40
        screenshot recipes.png
        key Escape
        wait 40
        key I
        wait 4
        key I
        wait 4
        key I
        wait 60
        screenshot pouch.png
        wait-until Managers/Pouch:PouchManager.open = true within 10
        key Escape
        wait 40
        key M
        wait 60
        screenshot world-map.png
        key Escape
        wait 40
        quit
        """;

    // Game time runs on to the evening (a day is twenty minutes of play).
    const string ToNight = """
        wait-scene MyIsland
        wait-until Managers/TimeSystem:TimeSystem.hour >= 21 within 60000
        quit
        """;

    const string Night = """
        skip-scene MyIsland
        skip-until Managers/LoadScreen:LoadScreenManager.screen = false
        wait 30
        screenshot night.png
        quit
        """;

    // The harbour's boat at the end of the long pier (as the sailing test boards it), then south out of the bay and
    // west until the map's edge stops the camera.
    const string West = """
        skip-scene MAP_1
        wait 120
        tap 672 628
        wait 70
        drag 150 570 300 570 90
        key S 150
        key A 1500
        key S 600
        wait 30
        screenshot west.png
        quit
        """;

    sealed record Stretch(JsonElement Root, string Dir)
    {
        public JsonElement Report(string path, string component) =>
            Root.GetProperty("persistent").EnumerateArray().Concat(Root.GetProperty("objects").EnumerateArray())
                .First(o => o.GetProperty("path").GetString() == path && o.TryGetProperty("report", out var r) && r.TryGetProperty(component, out _))
                .GetProperty("report").GetProperty(component);

        public string Shot(string name) => Path.Combine(Dir, name);
    }

    static Stretch Play(TempFolder dir, string name, string script, bool headless = false, params string[] extra)
    {
        var scriptFile = Path.Combine(dir.FullName, $"{name}.txt");
        var state = Path.Combine(dir.FullName, $"{name}.json");
        File.WriteAllText(scriptFile, script);
        var args = new List<string> { "--script", scriptFile, "--state", state, "--data-dir", dir.FullName, "--seed", "3", "--lang", "pt" };
        args.Add(headless ? "--headless" : "--stepped");
        args.AddRange(extra);
        var run = GameProcess.Run(args, GameProcess.HangGuard, display: !headless);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var errors = run.Errors.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, $"{name}: {string.Join("\n", errors)}");
        return new Stretch(JsonDocument.Parse(File.ReadAllText(state)).RootElement.Clone(), dir.FullName);
    }

    static readonly (int R, int G, int B) Cream = (0xFF, 0xF5, 0xDD);

    [GameWindowFact]
    public void A_newcomer_in_portuguese_sees_refusals_over_the_shop_reads_the_texts_and_keeps_the_pouch_open()
    {
        using var dir = new TempFolder("tidehaven-newcomer");
        // The privacy notice that greets a fresh folder is the main road's to close.
        SavedProgress.NoticeSeen(dir.FullName);

        var island = Play(dir, "island", Island);
        Assert.False(island.Report("Managers/FishCatch", "FishCatchManager").GetProperty("inBattle").GetBoolean());

        Play(dir, "level2", ToLevel2, headless: true);
        var panels = Play(dir, "panels", Panels);
        var popup = panels.Report("Managers/MsgInfo", "MsgInfoManager");
        Assert.Equal("Dinheiro insuficiente para esta vara.", popup.GetProperty("text").GetString());
        var hud = panels.Report("Managers/Hud", "MainScreenManager");
        Assert.True(hud.GetProperty("money").GetInt32() < 100);
        // The refusal on screen over the shop: the popup's cream box where the shop's cards are.
        using (var refused = new Picture(panels.Shot("refused.png")))
            Assert.True(refused.CountNear(Cream, 400, 540, 880, 680) > 20000, "the refusal is not seen over the shop");
        Assert.False(panels.Report("Managers/Pouch", "PouchManager").GetProperty("open").GetBoolean());
        Assert.Matches(@"^\d{1,2}h$", panels.Report("Managers/TimeSystem", "TimeSystem").GetProperty("text").GetString());

        Play(dir, "to-night", ToNight, headless: true);
        var night = Play(dir, "night", Night);
        var clock = night.Report("Managers/TimeSystem", "TimeSystem");
        Assert.Matches(@"^\d{1,2}h$", clock.GetProperty("text").GetString());
        Assert.True(clock.GetProperty("hour").GetInt32() >= 21);

        using var harbour = new TempFolder("tidehaven-newcomer-west");
        SavedProgress.HarbourVisited(harbour.FullName);
        var west = Play(harbour, "west", West, false, "--scene", "MAP_1");
        var boat = west.Report("Boat", "Ship");
        var camera = west.Report("Main Camera", "MainCamera");
        Assert.True(boat.GetProperty("sailing").GetBoolean());
        // Where the boat is drawn, from the camera's centre and size (pixels from the top left), and the stick's
        // circle at the bottom left (its centre 150 pixels in from the corner, 72 across each way).
        float perUnit = 360f / camera.GetProperty("zoom").GetSingle();
        float bx = 640 + (boat.GetProperty("x").GetSingle() - camera.GetProperty("x").GetSingle()) * perUnit;
        float by = 360 - (boat.GetProperty("z").GetSingle() - camera.GetProperty("z").GetSingle()) * perUnit;
        Assert.False(bx < 150 + 72 && by > 570 - 72, $"the boat at ({bx}, {by}) is under the stick");
    }
}
