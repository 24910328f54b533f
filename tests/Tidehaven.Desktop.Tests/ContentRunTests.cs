using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests;

/// <summary>The real executable on the real content folder: boot, hand-over to a named scene, saving at the end.</summary>
public class ContentRunTests
{
    [WindowFact]
    public void A_run_that_ends_saves_the_preferences_the_boot_managers_wrote_into_the_data_folder()
    {
        using var session = ScriptedRun.Play(WaitForSample + "wait 30\nquit\n", "--scene", "Sample", "--lang", "pt");
        var (dir, state, run) = session;

        var file = Path.Combine(dir.FullName, PreferencesStore.FileName);
        Assert.True(File.Exists(file), $"no preferences file in the data folder\n{run.Output}");
        var prefs = PreferencesStore.Open(file);
        // The play-time counter is stored under its plain name; the managers' own keys are stored scrambled.
        Assert.True(prefs.HasKey("TotalTime"), "the play time was not saved");
        Assert.True(prefs.GetFloat("TotalTime") > 0);
        Assert.True(prefs.Count >= 3, $"only {prefs.Count} keys were saved");

        // The boot scene handed over to the first playable scene, keeping its managers.
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state)).RootElement;
        Assert.Equal("Sample", json.GetProperty("scene").GetString());
        Assert.Contains(json.GetProperty("persistent").EnumerateArray(), o => o.GetProperty("path").GetString() == "Managers");
    }

    [WindowFact]
    public void A_scene_name_that_is_not_in_the_build_list_stops_the_run_with_the_reason()
    {
        using var dir = new TempFolder("tidehaven-boot");
        var run = GameProcess.Run(new[] { "--frames", "5", "--data-dir", dir.FullName, "--scene", "../Boot" }, TimeSpan.FromSeconds(60));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--scene ../Boot: the scene is not in the build list", run.Output + run.Errors);
    }

    // The demo panel sits at the right of the sample (520x600 about window x 1000, y 360): the button at y 190,
    // the slider from x 850 to 1150 at y 272, the list's rows from y 305 to 555, the name input at y 605.
    // The wheel turned towards the player (negative) scrolls the list down to later rows.
    // The boot passes the title card and the loading screen first.
    static readonly string WaitForSample = ScriptLines.Arrive("Sample");

    static readonly string SampleSession = WaitForSample + """
        screenshot before.png
        tap 1000 190
        wait 2
        drag 1000 272 1120 272 10
        wait 2
        tap 1000 605
        type Gull
        key Enter
        wait 3
        tap 990 330
        scroll -3
        wait 20
        screenshot after.png
        quit
        """;

    static readonly (int, int, int) Gold = (0xD9, 0xA4, 0x41), Sea = (0x3C, 0x7F, 0xA8);

    [WindowFact]
    public void A_scripted_session_on_the_sample_presses_the_button_drags_the_slider_types_a_name_and_scrolls_the_list()
    {
        using var session = ScriptedRun.Play(SampleSession, "--scene", "Sample");
        var (dir, state, run) = session;

        using var before = new Picture(Path.Combine(dir.FullName, "before.png"));
        using var after = new Picture(Path.Combine(dir.FullName, "after.png"));
        // The map under the panel: grass at the top (beside the language panel), deep water at the bottom, the sign's world text in two colours.
        var grass = before.At(450, 80);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass is {grass}");
        var deep = before.At(100, 650);
        Assert.True(deep.B > deep.R && deep.B > deep.G, $"deep water is {deep}");
        Assert.True(Count(before, Sea, 210, 265, 510, 305) > 20, "the sign's label has no coloured word");
        // The slider's handle went from the middle to 0.9, the fill following it.
        Assert.Equal(Gold, before.At(1000, 272));
        Assert.NotEqual(Gold, before.At(1120, 272));
        Assert.Equal(Gold, after.At(1120, 272));
        Assert.Equal(Sea, after.At(1000, 272));
        // The status line and the input show what happened.
        Assert.True(Differing(before, after, 780, 118, 1220, 148) > 50, "the status line did not change");
        Assert.True(Differing(before, after, 845, 590, 1155, 620) > 50, "the input still shows its placeholder");
        Assert.True(Differing(before, after, 785, 310, 1200, 550) > 500, "the wheel did not scroll the list");

        var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "DemoCanvas/Panel").GetProperty("report").GetProperty("UiDemoPanel");
        Assert.Equal(1, report.GetProperty("clicks").GetInt32());
        Assert.InRange(report.GetProperty("slider").GetDouble(), 0.85, 0.95);
        Assert.Equal("Gull", report.GetProperty("input").GetString());
        Assert.Equal("Hello, <b>Gull</b>", report.GetProperty("status").GetString());
    }

    [WindowFact]
    public void The_panel_stays_on_screen_while_the_empty_name_input_is_focused()
    {
        using var session = ScriptedRun.Play(WaitForSample + "tap 1000 605\nwait 20\nscreenshot focused.png\nquit\n", "--scene", "Sample");
        var (dir, state, run) = session;
        using (var focused = new Picture(Path.Combine(dir.FullName, "focused.png")))
            Assert.Equal((0xF3, 0xE9, 0xD2), focused.At(760, 100)); // the panel's cream
        // A fault while building the draw list is logged once, not every frame.
        int logged = (run.Output + run.Errors).Split('\n').Count(l => l.Contains("draw list could not be built") || l.Contains("Exception in a canvas"));
        Assert.True(logged <= 1, $"{logged} error lines");
    }

    static int Count(Picture p, (int, int, int) colour, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (p.At(x, y) == colour) n++;
        return n;
    }

    static int Differing(Picture a, Picture b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }
}
