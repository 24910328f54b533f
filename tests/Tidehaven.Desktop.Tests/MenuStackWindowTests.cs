using System.Text.Json;

namespace Tidehaven.Desktop.Tests;

public class MenuStackWindowTests
{
    // The sample's menu stack at the bottom left (360x280 about window x 200, y 480): the two menus over one another
    // at y 420, and buttons in rows at y 490 (show harbour, show market), 535 (queue harbour, queue market) and 580
    // (hide, back), the left ones at x 115 and the right ones at x 285. Both menus are defaults: the market, second,
    // is shown on top.
    static readonly string Session = ScriptLines.Arrive("Sample") + """
        screenshot start.png
        tap 115 490
        wait-until MenuDemo:MenuManager.Main = Harbour within 30
        screenshot harbour.png
        tap 285 535
        wait 5
        wait-until MenuDemo:MenuManager.queued = 1 within 30
        tap 115 580
        wait-until MenuDemo:MenuManager.Main = Market within 30
        screenshot queued.png
        tap 285 580
        wait-until MenuDemo:MenuManager.Main = Harbour within 30
        wait 5
        screenshot back.png
        quit
        """;

    [GameWindowFact]
    public void The_sample_menus_switch_queue_hide_to_the_next_and_step_back()
    {
        using var session = ScriptedRun.Play(Session, "--scene", "Sample");
        var (dir, state, _) = session;

        var objects = JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("objects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("path").GetString()!);
        var menus = objects["MenuDemo"].GetProperty("report").GetProperty("MenuManager");
        Assert.Equal(("Harbour", 0), (menus.GetProperty("Main").GetString(), menus.GetProperty("queued").GetInt32()));
        Assert.True(objects["MenuDemo/Panel/Harbour"].GetProperty("activeSelf").GetBoolean());
        Assert.False(objects["MenuDemo/Panel/Market"].GetProperty("activeSelf").GetBoolean());

        // The menu box shows the market's gold or the harbour's blue, as the buttons chose.
        (int R, int G, int B) Box(string file)
        {
            using var p = new Picture(Path.Combine(dir.FullName, file));
            return p.At(50, 390);
        }
        static bool IsGold((int R, int G, int B) c) => c.R > c.B + 60;
        static bool IsBlue((int R, int G, int B) c) => c.B > c.R + 40;
        Assert.True(IsGold(Box("start.png")), $"the second default menu is not on top: {Box("start.png")}");
        Assert.True(IsBlue(Box("harbour.png")), $"showing the harbour did not switch: {Box("harbour.png")}");
        Assert.True(IsGold(Box("queued.png")), $"hiding did not show the queued market: {Box("queued.png")}");
        Assert.True(IsBlue(Box("back.png")), $"back did not return to the harbour: {Box("back.png")}");
    }
}
