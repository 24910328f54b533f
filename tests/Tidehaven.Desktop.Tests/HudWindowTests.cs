using System.Text.Json;

namespace Tidehaven.Desktop.Tests;

public class HudWindowTests
{
    // The energy plus button sits on the HUD strip at the top; the energy video screen is not in the game yet, so it
    // says so in the popup, which a click anywhere closes once it has faded in.
    static readonly string Session = ScriptLines.Arrive("MyIsland") + """
        screenshot hud.png
        tap 638 36
        wait 30
        screenshot popup.png
        tap 640 620
        wait 30
        screenshot closed.png
        quit
        """;

    [GameWindowFact]
    public void The_hud_shows_the_wallet_and_a_popup_opened_from_it_closes_with_a_click()
    {
        using var session = ScriptedRun.Play(Session);
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var kept = json.RootElement.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var hud = kept["Managers/Hud"].GetProperty("report").GetProperty("MainScreenManager");
        Assert.Equal(hud.GetProperty("money").GetInt32().ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), hud.GetProperty("moneyText").GetString());
        Assert.Equal(hud.GetProperty("gems").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), hud.GetProperty("coinText").GetString());
        Assert.StartsWith($"{hud.GetProperty("energy").GetInt32()}/", hud.GetProperty("energyText").GetString());
        Assert.Equal(1, hud.GetProperty("level").GetInt32());
        var popup = kept["Managers/MsgInfo"].GetProperty("report").GetProperty("MsgInfoManager");
        Assert.False(popup.GetProperty("open").GetBoolean(), "the click did not close the popup");
        Assert.Equal("MIDDLE", popup.GetProperty("position").GetString());
        Assert.Equal("Coming soon!", popup.GetProperty("text").GetString());
        Assert.Equal("", popup.GetProperty("outputValue").GetString());

        // The cream box stands in the middle of the screen only while the popup is open.
        int Cream(string file)
        {
            using var p = new Picture(Path.Combine(dir.FullName, file));
            int n = 0;
            for (int y = 290; y < 430; y += 4)
                for (int x = 380; x < 900; x += 4)
                    if (p.At(x, y) is var (r, g, b) && r > 240 && g > 230 && b > 200 && b < 235) n++;
            return n;
        }
        Assert.True(Cream("popup.png") > 2000, "no popup box in the middle of the screen");
        Assert.True(Cream("closed.png") < 200, "the popup box is still drawn after the click");
        using var strip = new Picture(Path.Combine(dir.FullName, "hud.png"));
        Assert.True(strip.InkIn(280, 12, 960, 60) > 500, "the HUD strip at the top is empty");
    }
}
