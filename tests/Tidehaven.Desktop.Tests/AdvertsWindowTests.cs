using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// The desktop's adverts as a player meets them: the energy plus opens the energy popup, whose video is the local
/// panel saying no adverts are shown; watched to its end it fills a third of the energy. Then one video of the
/// reward ladder from the HUD's ladder button.
/// </summary>
public class AdvertsWindowTests
{
    static readonly string Session = ScriptLines.Arrive("MyIsland") + """
        screenshot hud.png
        tap 638 36
        wait-until Managers/AddEnergy:AddEnergyScreenManager.open = true within 60
        wait 30
        screenshot energy.png
        tap 640 460
        wait-until Managers/Ads:AdsManager.placeholder.open = true within 120
        wait 60
        screenshot placeholder.png
        wait-until Managers/Ads:AdsManager.placeholder.open = false within 600
        wait 40
        screenshot energy-filled.png
        tap 854 226
        wait-until Managers/AddEnergy:AddEnergyScreenManager.open = false within 60
        tap 1132 136
        wait-until Managers/TreeAds:TreeAdsScreenManager.open = true within 60
        wait 20
        screenshot ladder.png
        tap 640 522
        wait-until Managers/Ads:AdsManager.placeholder.open = true within 120
        wait-until Managers/Ads:AdsManager.placeholder.open = false within 600
        wait 60
        screenshot ladder-paid.png
        quit
        """;

    // A player who has played before, outdoors at the island's start, with little energy left.
    static void Tired(string dataFolder) => SavedProgress.Write(dataFolder, prefs =>
    {
        prefs.set("player_pos_x", 0f);
        prefs.set("player_pos_z", -1f);
        prefs.set("external_internal", (int)Tidehaven.Game.Core.Types.PlayerInternalExternal.EXTERNAL);
        prefs.set("energy", 20f);
        prefs.set("money", 40);
    });

    [GameWindowFact]
    public void The_energy_video_and_a_ladder_video_are_the_local_panel_and_pay_at_its_end()
    {
        using var session = ScriptedRun.Play(Session, Tired);
        Assert.True(session.Run.Errors.Split('\n').All(l => !l.StartsWith("error:", StringComparison.Ordinal)), session.Run.Errors);

        using var json = JsonDocument.Parse(File.ReadAllText(session.State));
        JsonElement Report(string path, string component) => json.RootElement.GetProperty("persistent").EnumerateArray()
            .Concat(json.RootElement.GetProperty("objects").EnumerateArray())
            .First(o => o.GetProperty("path").GetString() == path).GetProperty("report").GetProperty(component);
        var ads = Report("Managers/Ads", "AdsManager");
        Assert.False(ads.GetProperty("banner").GetBoolean());
        Assert.False(ads.GetProperty("placeholder").GetProperty("open").GetBoolean());
        var ladder = Report("Managers/TreeAds", "TreeAdsScreenManager");
        Assert.Equal(1, ladder.GetProperty("videoIndex").GetInt32());
        Assert.False(ladder.GetProperty("locked").GetBoolean());
        // A third of the 105 maximum on top of 20, and the ladder's first step, 100 money on top of 40.
        var player = Report("Player(Clone)", "Player");
        Assert.Equal((55, 140), (player.GetProperty("energy").GetInt32(), player.GetProperty("money").GetInt32()));
    }
}
