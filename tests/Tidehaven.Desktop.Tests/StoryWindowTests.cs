using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.World.State;

namespace Tidehaven.Desktop.Tests;

public class StoryWindowTests
{
    const string Played = "cinematic_HarbourArrival";
    const string Cinematics = "Managers/Cinematics:CinematicSystem";

    // Saved progress on the coast at level 5 with the map button shown; the world map's harbour picture lies at
    // (482, 130) and the popup's travel button at (640, 490).
    internal static readonly string ToTheHarbour = ScriptLines.Arrive("MAP_2") + """
        screenshot coast.png
        key M
        wait 60
        tap 482 130
        wait 30
        tap 640 490
        skip-scene MAP_1
        """ + "\n";

    static readonly string First = ToTheHarbour + ScriptLines.ArrivalGift + $"""
        tap 640 360
        skip-until {Cinematics}.lastPlayed = HarbourArrival within 1200
        skip-until {Cinematics}.running = false
        skip-until Managers/LoadScreen:LoadScreenManager.screen = false within 900
        wait 30
        screenshot arrived.png
        quit
        """;

    // The restart opens on the harbour, where the first run ended: to the coast (its picture at (1030, 550) on the
    // harbour's map) and back.
    static readonly string Second = ScriptLines.Arrive("MAP_1") + """
        tap 1216 136
        wait 60
        tap 1030 550
        wait 30
        tap 640 490
        """ + "\n" + ToTheHarbour + $"""
        skip-until Managers/LoadScreen:LoadScreenManager.screen = false within 900
        wait 120
        screenshot again.png
        quit
        """;

    internal static void OnTheCoastAtLevel5(string dataFolder) =>
        SavedProgress.Write(dataFolder, prefs =>
        {
            prefs.set(LevelManager.LevelKey, 5, forceEdit: true);
            prefs.set(WorldChange.Key(1), 1); // "Mostrar Botao do Mapa", second in the authored list
            prefs.set("current_map", "MAP_2");
        });

    [GameWindowFact]
    public void The_harbour_arrival_plays_on_the_first_landing_and_never_after_a_restart()
    {
        using var session = ScriptedRun.Play(First, OnTheCoastAtLevel5);
        var (dir, state, _) = session;
        var first = Read(state);
        Assert.Equal("MAP_1", first.GetProperty("scene").GetString());
        var system = Executor(first);
        Assert.False(system.GetProperty("running").GetBoolean());
        Assert.True(system.GetProperty("freePlayer").GetBoolean());
        Assert.Equal("HarbourArrival", system.GetProperty("lastPlayed").GetString());
        Assert.Equal(1, SavedProgress.Read(dir.FullName, p => p.getInt(Played, 0, forceEdit: true)));

        var second = Read(session.Next("second", Second).State);
        Assert.Equal("MAP_1", second.GetProperty("scene").GetString());
        Assert.Equal("", Executor(second).GetProperty("lastPlayed").GetString());
        Assert.DoesNotContain("HarbourArrival", File.ReadAllText(Path.Combine(dir.FullName, "second.json")));
    }

    static JsonElement Read(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();

    static JsonElement Executor(JsonElement root) =>
        root.GetProperty("persistent").EnumerateArray().First(o => o.GetProperty("path").GetString() == "Managers/Cinematics")
            .GetProperty("report").GetProperty("CinematicSystem");
}
