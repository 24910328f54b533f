using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.World.State;

namespace Tidehaven.Desktop.Tests;

public class WorldMapWindowTests
{
    // Saved progress on the harbour at level 5 with the map button shown: the HUD's button (top right, under the
    // clock) opens the world map centred on the harbour; the coast's picture is then at (1030, 550) and the popup's travel button at
    // (640, 490). On the coast the map keeps every place in view, and the harbour's picture lies at (543, 190).
    static readonly string Session = ScriptLines.Arrive("MAP_1") + """
        screenshot harbour.png
        tap 1216 136
        wait 60
        screenshot worldmap.png
        tap 1030 550
        wait 30
        screenshot popup.png
        tap 640 490
        """ + "\n" + ScriptLines.Arrive("MAP_2") + """
        screenshot coast.png
        key M
        wait 60
        screenshot worldmap-coast.png
        tap 543 190
        wait 30
        tap 640 490
        """ + "\n" + ScriptLines.Arrive("MAP_1") + """
        screenshot back.png
        quit
        """;

    static void OnTheHarbourAtLevel5(string dataFolder)
    {
        SavedProgress.Write(dataFolder, prefs =>
        {
            prefs.set(LevelManager.LevelKey, 5, forceEdit: true);
            prefs.set(WorldChange.Key(1), 1); // "Mostrar Botao do Mapa", second in the authored list
            prefs.set("current_map", "MAP_1");
            SavedProgress.LandedAtTheHarbour(prefs);
        });
    }

    [GameWindowFact]
    public void The_world_map_travels_from_the_harbour_to_the_coast_and_back()
    {
        using var session = ScriptedRun.Play(Session, OnTheHarbourAtLevel5);
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        Assert.Equal("MAP_1", root.GetProperty("scene").GetString());
        var kept = root.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var travel = kept["Managers/MapTravel"].GetProperty("report").GetProperty("MapTravelManager");
        Assert.False(travel.GetProperty("open").GetBoolean());
        Assert.Equal("MyIsland,MAP_1,MAP_2", travel.GetProperty("offered").GetString());
        var flags = kept["Managers/WorldChange"].GetProperty("report").GetProperty("WorldChange").GetProperty("flags");
        Assert.True(flags.GetProperty("Mostrar Botao do Mapa").GetBoolean());

        int Sea(string file, int x0, int y0, int x1, int y1)
        {
            using var p = new Picture(Path.Combine(dir.FullName, file));
            int n = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                    if (p.At(x, y) is var (r, g, b) && Math.Abs(r - 0x2B) < 8 && Math.Abs(g - 0x8D) < 8 && Math.Abs(b - 0xBA) < 8) n++;
            return n;
        }
        int Land(string file)
        {
            using var p = new Picture(Path.Combine(dir.FullName, file));
            int n = 0;
            for (int y = 80; y < 700; y += 2)
                for (int x = 0; x < 1280; x += 2)
                    if (p.At(x, y) is var (r, g, b) && g > r + 20 && g > b + 20) n++; // the grass and leaves
            return n;
        }
        foreach (var map in new[] { "harbour.png", "coast.png", "back.png" })
            Assert.True(Land(map) > 5000, $"no land drawn in {map}");
        // The chart fills the window's middle with its sea; the popup's cream panel covers part of it.
        foreach (var chart in new[] { "worldmap.png", "worldmap-coast.png" })
            Assert.True(Sea(chart, 60, 100, 1220, 680) > 60_000, $"no sea chart drawn in {chart}");
        Assert.True(Sea("popup.png", 400, 200, 880, 560) < Sea("worldmap.png", 400, 200, 880, 560) / 3, "no popup over the chart");
    }
}
