/*
 * Plays one scripted session that opens the energy popup from the HUD strip and closes it again,
 * then checks the result in two ways. The state file gives the HUD's numbers beside the texts it
 * shows, and the screenshots taken along the way show what was drawn at each step.
 */
using System.Text.Json;

namespace Tidehaven.Desktop.Tests;

public class HudWindowTests
{
    // The energy plus button sits on the HUD strip at the top; it opens the energy popup, which its close button in
    // the corner closes again.
    static readonly string Session = ScriptLines.Arrive("MyIsland") + """
        screenshot hud.png
        tap 638 36
        wait 30
        screenshot popup.png
        tap 854 226
        wait 30
        screenshot closed.png
        quit
        """;

    [GameWindowFact]
    public void The_hud_shows_the_wallet_and_the_energy_popup_opened_from_it_closes_with_its_button()
    {
        using var session = ScriptedRun.Play(Session);
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var kept = json.RootElement.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var hud = kept["Managers/Hud"].GetProperty("report").GetProperty("MainScreenManager");
        // Money is grouped in thousands, so 2000 must read "2,000", while the gems below carry no
        // separator; the invariant culture keeps both independent of the machine's locale.
        Assert.Equal(hud.GetProperty("money").GetInt32().ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), hud.GetProperty("moneyText").GetString());
        Assert.Equal(hud.GetProperty("gems").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), hud.GetProperty("coinText").GetString());
        Assert.StartsWith($"{hud.GetProperty("energy").GetInt32()}/", hud.GetProperty("energyText").GetString());
        Assert.Equal(1, hud.GetProperty("level").GetInt32());
        var popup = kept["Managers/AddEnergy"].GetProperty("report").GetProperty("AddEnergyScreenManager");
        Assert.False(popup.GetProperty("open").GetBoolean(), "the close button did not close the popup");

        // The cream box stands in the middle of the screen only while the popup is open.
        int Cream(string file)
        {
            using var p = new Picture(Path.Combine(dir.FullName, file));
            int n = 0;
            // Every fourth pixel each way gives 35 rows of 130 samples, 4550 in all, so the limits
            // below ask for over 44% cream when open and under 5% when closed.
            for (int y = 290; y < 430; y += 4)
                for (int x = 380; x < 900; x += 4)
                    if (p.At(x, y) is var (r, g, b) && r > 240 && g > 230 && b > 200 && b < 235) n++;
            return n;
        }
        // The state is read after the run, when the popup is closed again, so this screenshot is
        // what shows that the tap opened it.
        Assert.True(Cream("popup.png") > 2000, "no popup box in the middle of the screen");
        Assert.True(Cream("closed.png") < 200, "the popup box is still drawn after its close button");
        using var strip = new Picture(Path.Combine(dir.FullName, "hud.png"));
        Assert.True(strip.InkIn(280, 12, 960, 60) > 500, "the HUD strip at the top is empty");
    }
}
