using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;

namespace Tidehaven.Desktop.Tests;

public class NpcWindowTests
{
    const string Cinematics = "Managers/Cinematics:CinematicSystem";

    // From the coast to the harbour: the arrival walks the player up the pier to Bram, who gives the welcome bread
    // (a tap closes the popup), then back down, and Pell shows them round; afterwards Pell fishes off the pier and Bram strolls by the shop.
    static readonly string Arrival = StoryWindowTests.ToTheHarbour + $"""
        skip-until {Cinematics}.running = true within 1200
        skip-until Managers/LoadScreen:LoadScreenManager.screen = false within 900
        screenshot walking.png
        {ScriptLines.ArrivalGift}screenshot gift.png
        {ScriptLines.ThroughTheArrival()}
        wait 30
        screenshot arrived.png
        wait-until Pell:NpcController.state = fishing within 900
        wait-until Bram:NpcController.state = walking within 1200
        wait 60
        screenshot wandering.png
        quit
        """;

    [GameWindowFact]
    public void At_the_harbour_pier_the_player_is_walked_and_given_bread_then_the_npcs_wander_and_fish()
    {
        using var session = ScriptedRun.Play(Arrival, StoryWindowTests.OnTheCoastAtLevel5);
        var state = Read(session.State);
        var system = Report(state, "Managers/Cinematics", "CinematicSystem");
        Assert.Equal("HarbourArrival", system.GetProperty("lastPlayed").GetString());
        Assert.True(system.GetProperty("freePlayer").GetBoolean());
        Assert.Equal(2, Report(state, "Managers/Items", "Items").GetProperty("owned").GetProperty("Bread").GetInt32());
        Assert.True(Report(state, "Managers/WorldChange", "WorldChange").GetProperty("flags").GetProperty("harbour_welcome").GetBoolean());
        Assert.Contains(Report(state, "Managers/QuestLog", "QuestLogManager").GetProperty("entries").EnumerateArray(),
            e => e.GetProperty("name").GetString() == "quest_harbour_nell");
        // Walked back down to where the travel landed, and free again.
        var player = Report(state, "Player(Clone)", "Player");
        Assert.InRange(player.GetProperty("x").GetSingle(), -0.3f, 0.3f);
        Assert.InRange(player.GetProperty("z").GetSingle(), 0.7f, 1.3f);
        // Bram let go by the cinematic; Pell keeps his place on the pier.
        var bram = Report(state, "Bram", "NpcController");
        Assert.False(bram.GetProperty("held").GetBoolean());
        var pell = Report(state, "Pell", "NpcController");
        Assert.Equal((-1.5f, 0.2f), (pell.GetProperty("x").GetSingle(), pell.GetProperty("z").GetSingle()));
        foreach (var shot in new[] { "walking.png", "gift.png", "arrived.png", "wandering.png" })
            Assert.True(File.Exists(session.File(shot)), shot);
    }

    [GameWindowFact]
    public void A_start_past_a_routines_hour_finds_the_npc_where_its_day_has_brought_it()
    {
        // 13.4 on the clock, saved through the game's own store: Bram's noon setting is the last one due. The player
        // stands on the quay below the shop, where he should be.
        using var session = ScriptedRun.Play(ScriptLines.Arrive("MAP_1") + "wait 30\nscreenshot shop.png\nquit\n", dir =>
            SavedProgress.Write(dir, prefs =>
            {
                SavedProgress.SailorAtTheHarbour(prefs, "");
                prefs.set("player_pos_x", -10f);
                prefs.set("player_pos_z", 1f);
                prefs.set("time", 13.4f);
            }));
        var state = Read(session.State);
        var bram = Report(state, "Bram", "NpcController");
        float dx = bram.GetProperty("x").GetSingle() + 12.5f, dz = bram.GetProperty("z").GetSingle() - 2.6f;
        Assert.True(MathF.Sqrt(dx * dx + dz * dz) <= 2.2f, $"Bram at ({dx - 12.5f}, {dz + 2.6f}), not by the shop");
        var routine = Report(state, "Bram", "Routine");
        Assert.True(routine.GetProperty("loaded").GetBoolean());
        Assert.Equal(JsonValueKind.Null, routine.GetProperty("running").ValueKind);
        Assert.InRange(Report(state, "Managers/TimeSystem", "TimeSystem").GetProperty("time").GetSingle(), 13.4f, 13.6f);
    }

    static JsonElement Read(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();

    static JsonElement Report(JsonElement root, string path, string component) =>
        root.GetProperty("objects").EnumerateArray().Concat(root.GetProperty("persistent").EnumerateArray())
            .First(o => o.GetProperty("path").GetString() == path).GetProperty("report").GetProperty(component);
}
