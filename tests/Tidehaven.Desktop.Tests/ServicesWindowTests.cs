using System.Text.Json;
using Tidehaven.Desktop.Services;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Game.Services;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// The outside services as a new player meets them: the privacy notice on a new data folder, the shop's offers tab
/// where a store pack says it is not sold here and an offer in game currency is bought, and the analytics file.
/// </summary>
public class ServicesWindowTests
{
    // The notice's button, the welcome closed by a tap; the shop from the tray, its eighth tab; the first pack's
    // price, the message closed; the wood bundle (second card of the second row) for 30 of the 40 money.
    const string Session = """
        wait-until Managers/PrivacyPolicy:PrivacyPolicyScreenManager.open = true within 600
        wait 40
        screenshot privacy.png
        tap 640 602
        wait-scene MyIsland
        wait-until Managers/LoadScreen:LoadScreenManager.screen = false
        wait-until Managers/MsgInfo:MsgInfoManager.open = true within 600
        wait 40
        tap 640 360
        wait-until Managers/MsgInfo:MsgInfoManager.open = false within 120
        tap 1228 668
        wait 30
        tap 1228 476
        wait 30
        tap 1085 131
        wait 30
        screenshot offers.png
        tap 246 378
        wait-until Managers/MsgInfo:MsgInfoManager.open = true within 120
        wait 40
        screenshot unavailable.png
        tap 640 360
        wait-until Managers/MsgInfo:MsgInfoManager.open = false within 120
        tap 438 625
        wait 60
        screenshot bought.png
        quit
        """;

    [GameWindowFact]
    public void A_new_folder_shows_the_privacy_notice_and_the_offers_tab_sells_in_game_currency_but_no_store_pack()
    {
        // A folder past the tutorial whose player has not seen the privacy notice.
        using var session = ScriptedRun.Play(Session, dir => SavedProgress.Write(dir, p => p.set(PrivacyPolicyScreenManager.Key, 0)), "--seed", "3");
        Assert.True(session.Run.Errors.Split('\n').All(l => !l.StartsWith("error:", StringComparison.Ordinal)), session.Run.Errors);

        using var json = JsonDocument.Parse(File.ReadAllText(session.State));
        JsonElement Report(string path, string component) => json.RootElement.GetProperty("persistent").EnumerateArray()
            .Concat(json.RootElement.GetProperty("objects").EnumerateArray())
            .First(o => o.GetProperty("path").GetString() == path).GetProperty("report").GetProperty(component);
        Assert.False(Report("Managers/PrivacyPolicy", "PrivacyPolicyScreenManager").GetProperty("open").GetBoolean());
        var store = Report("Managers/Store", "MyIAPManager");
        Assert.Equal((false, false), (store.GetProperty("initialised").GetBoolean(), store.GetProperty("pending").GetBoolean()));
        Assert.False(Report("Managers/SignIn", "PlatformSignInManager").GetProperty("signedIn").GetBoolean());
        var analytics = Report("Managers/Analytics", "AnalyticsManager");
        Assert.True(analytics.GetProperty("ready").GetBoolean());
        // The tapped pack said so and sold nothing; the wood bundle took 30 of the 40 money.
        Assert.Equal("Not sold on this computer", Report("Managers/MsgInfo", "MsgInfoManager").GetProperty("text").GetString());
        Assert.Equal(10, Report("Player(Clone)", "Player").GetProperty("money").GetInt32());
        Assert.Equal(10, Report("Managers/Items", "Items").GetProperty("owned").GetProperty("Wood").GetInt32());

        // The analytics stay in the data folder and out of the game's own log.
        var lines = File.ReadAllLines(session.File(LocalAnalyticsLog.FileName));
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ open_app$", lines[0]);
        Assert.Equal(analytics.GetProperty("events").GetInt32(), lines.Length);
        Assert.DoesNotContain("LogEvent", session.Run.Output + session.Run.Errors);
        Assert.DoesNotContain("open_app", session.Run.Output + session.Run.Errors);
    }
}
