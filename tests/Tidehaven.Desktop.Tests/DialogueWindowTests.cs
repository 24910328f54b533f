using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;

namespace Tidehaven.Desktop.Tests;

public class DialogueWindowTests
{
    const string Box = "Managers/Dialogue:MsgManager";
    const string Shop = "Managers/NpcShop:NpcShopManager";

    // From the coast (saved progress at level 5) to the harbour by the world map. Once the arrival has played (its gift
    // closed by a tap) and walked the player back to the pier, Pell
    // stands west of the pier at (-1.5, 0.2), at (572, 400) on screen; the box's Yes button lies at (803, 664).
    static readonly string Script = StoryWindowTests.ToTheHarbour + ScriptLines.ThroughTheArrival() + $"""
        wait-until Managers/Cinematics:CinematicSystem.lastPlayed = HarbourArrival within 1200
        wait-until Managers/LoadScreen:LoadScreenManager.screen = false within 900
        wait 30
        screenshot harbour.png
        tap 572 390
        wait-until {Box}.open = true within 600
        wait 50
        screenshot typing.png
        wait-until {Box}.typing = false within 600
        screenshot greeting.png
        tap 640 300
        wait-until {Box}.message = 1 within 60
        wait-until {Box}.typing = false within 600
        wait 20
        screenshot offer.png
        tap 803 664
        wait-until {Box}.message = 3 within 60
        wait-until {Box}.typing = false within 600
        wait 20
        screenshot thanks.png
        tap 803 664
        wait-until {Shop}.open = true within 120
        wait 30
        screenshot shop.png
        quit
        """;

    [GameWindowFact]
    public void Pell_on_the_pier_talks_gives_his_quest_and_opens_his_shop()
    {
        using var session = ScriptedRun.Play(Script, StoryWindowTests.OnTheCoastAtLevel5);
        var state = Read(session.State);
        var box = Report(state, "Managers/Dialogue", "MsgManager");
        Assert.False(box.GetProperty("open").GetBoolean());
        var shop = Report(state, "Managers/NpcShop", "NpcShopManager");
        Assert.True(shop.GetProperty("open").GetBoolean());
        Assert.Equal("PELL 商店", shop.GetProperty("title").GetString());
        Assert.Equal(8, shop.GetProperty("cards").GetInt32());
        var log = Report(state, "Managers/QuestLog", "QuestLogManager");
        Assert.Contains(log.GetProperty("entries").EnumerateArray(), e => e.GetProperty("name").GetString() == "quest_pell_wood");
        // The Yes that opened the shop ended the talk on the quest's message, and that is what the NPC keeps.
        var pell = Report(state, "Pell", "NpcSettings");
        Assert.Equal((2, 2), (pell.GetProperty("mission").GetInt32(), pell.GetProperty("savedIndex").GetInt32()));
        foreach (var shot in new[] { "harbour.png", "typing.png", "greeting.png", "offer.png", "thanks.png", "shop.png" })
            Assert.True(File.Exists(session.File(shot)), shot);

        // The next start opens on the harbour: Pell asks for his wood.
        var again = Read(session.Next("again", ScriptLines.Arrive("MAP_1") + $"""
            tap 572 390
            wait-until {Box}.open = true within 600
            wait-until {Box}.typing = false within 600
            quit
            """, "--headless").State);
        Assert.Equal(2, Report(again, "Managers/Dialogue", "MsgManager").GetProperty("message").GetInt32());
    }

    static JsonElement Read(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();

    static JsonElement Report(JsonElement root, string path, string component) =>
        root.GetProperty("objects").EnumerateArray().Concat(root.GetProperty("persistent").EnumerateArray())
            .First(o => o.GetProperty("path").GetString() == path).GetProperty("report").GetProperty(component);
}
