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

    // The arrival played through, a picture at five of its steps: Pell's second line in the box, the shop button
    // highlighted, the pouch open, the camera at the lighthouse, the arrow over the boat.
    static readonly string First = ToTheHarbour + ScriptLines.ThroughTheArrival(
        (11, "wait 60\nscreenshot talk.png"), (15, "wait 20\nscreenshot highlight.png"), (21, "wait 20\nscreenshot pouch.png\nskip-until Managers/Cinematics:CinematicSystem.index != 21 within 300"),
        (24, "wait 60\nscreenshot pan.png"), (27, "wait 60\nscreenshot arrow.png")) + $"""
        skip-until {Cinematics}.lastPlayed = HarbourArrival within 1200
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
        // Nothing of it is left: no highlight, no arrow, the camera following the player again.
        Assert.True(system.GetProperty("highlight").ValueKind == JsonValueKind.Null);
        Assert.DoesNotContain(first.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString()!.Contains("ImportantArrow"));
        var camera = first.GetProperty("objects").EnumerateArray().Concat(first.GetProperty("persistent").EnumerateArray())
            .First(o => o.GetProperty("path").GetString() == "Main Camera").GetProperty("report").GetProperty("MainCamera");
        Assert.Equal(0f, camera.GetProperty("x").GetSingle(), 0.5f);
        Arrival(session);

        var second = Read(session.Next("second", Second).State);
        Assert.Equal("MAP_1", second.GetProperty("scene").GetString());
        Assert.Equal("", Executor(second).GetProperty("lastPlayed").GetString());
        Assert.DoesNotContain("HarbourArrival", File.ReadAllText(Path.Combine(dir.FullName, "second.json")));
    }

    static readonly (int R, int G, int B) Cream = (0xFF, 0xF5, 0xDD), Navy = (0x1E, 0x2C, 0x54);

    // What the player saw of the arrival.
    static void Arrival(ScriptedRun session)
    {
        int Count(string shot, (int R, int G, int B) colour, int x0, int y0, int x1, int y1)
        {
            using var picture = new Picture(session.File(shot));
            return picture.CountNear(colour, x0, y0, x1, y1);
        }
        int box = Count("talk.png", Cream, 180, 500, 1100, 690);
        // The shop button alone is usable: its navy stands out, the pouch button beneath it is dimmed.
        int shop = Count("highlight.png", Navy, 1190, 440, 1266, 512), pouchButton = Count("highlight.png", Navy, 1190, 504, 1266, 576);
        int pouch = Count("pouch.png", Cream, 200, 60, 1080, 480);
        // The gold arrow over the boat, above the box (the day's light and the clouds tint the map).
        int arrow;
        using (var shot = new Picture(session.File("arrow.png")))
            arrow = shot.Count(c => c.R > 150 && c.G > 0.75 * c.R && c.B < 0.45 * c.R, 600, 280, 720, 420);
        int moved = 0;
        using (var talk = new Picture(session.File("talk.png")))
        using (var pan = new Picture(session.File("pan.png")))
            for (int y = 80; y < 460; y += 8) for (int x = 0; x < 1280; x += 8) if (talk.At(x, y) != pan.At(x, y)) moved++;
        var seen = $"box {box}, shop {shop}, pouch button {pouchButton}, pouch {pouch}, arrow {arrow}, moved {moved}";
        Assert.True(box > 100_000 && shop > 2 * pouchButton + 500 && pouch > 60_000 && arrow > 300 && moved > 3000, seen);
    }

    static JsonElement Read(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();

    static JsonElement Executor(JsonElement root) =>
        root.GetProperty("persistent").EnumerateArray().First(o => o.GetProperty("path").GetString() == "Managers/Cinematics")
            .GetProperty("report").GetProperty("CinematicSystem");
}
