using System.Text.Json;

namespace Tidehaven.Desktop.Tests.Scripting;

public class ScriptedPlayTests
{
    // World (x, z) of the test pattern is window pixel (640 + 72x, 360 - 72z).
    const string Session = """
        # look, then tap the yellow square, type, switch the cyan one off, scroll and drag the magenta one
        wait 5
        screenshot before.png
        tap 352 432
        type olá
        key Space
        scroll 2
        drag 784 432 928 504 5
        wait 2
        screenshot after.png
        quit
        """;

    [WindowFact]
    public void Every_step_of_a_scripted_session_shows_in_the_screenshots_and_the_state_file()
    {
        using var session = ScriptedRun.Play(Session, "--scene", "test-pattern");
        var (dir, state, run) = session;

        using (var before = new Picture(Path.Combine(dir.FullName, "before.png")))
        {
            Assert.Equal((1280, 720), (before.Width, before.Height));
            Assert.Equal((255, 0, 0), before.At(352, 216));        // plain red
            Assert.Equal((0, 255, 0), before.At(496, 216));        // plain green
            var grey = before.At(640, 216);                         // blue through the grey-scale material
            Assert.True(grey.R == grey.G && grey.G == grey.B && grey.R is > 20 and < 40, $"grey-scale square is {grey}");
            Assert.Equal((255, 255, 0), before.At(784, 216));      // additive red over green
            var tinted = before.At(928, 216);                       // white under an orange tint
            Assert.True(tinted.R == 255 && tinted.G is > 120 and < 135 && tinted.B == 0, $"tinted square is {tinted}");
            Assert.Equal((255, 255, 0), Yellowish(before.At(352, 432)));
            Assert.Equal((255, 255, 255), before.At(262, 576));    // flipped: the red half is now on the right
            Assert.Equal((255, 0, 0), before.At(298, 576));
            Assert.Equal((0x1B, 0x2A, 0x4A), before.At(360, 540)); // sliced frame: edge and centre
            Assert.Equal((0xF4, 0xEC, 0xD6), before.At(460, 576));
            Assert.Equal((0, 255, 255), before.At(928, 576));
            Assert.Equal((255, 255, 255), before.At(1036, 432));     // the diamond's centre...
            Assert.Equal((255, 255, 255), before.At(1036, 432 - 45)); // ...its top point, beyond a square's edge
            Assert.Equal(before.At(640, 320), before.At(1036 - 30, 432 - 30)); // where a square's corner would be
            // The corner camera's viewport (lower right, drawn after the main camera) and the off-screen camera's
            // picture shown upright at the top right: both see the red square at world (-4, 2).
            Assert.Equal((0x10, 0x18, 0x2A), before.At(1275, 715));
            Assert.Equal((255, 0, 0), before.At(1123, 633));
            Assert.Equal((0x5A, 0x2A, 0x2A), before.At(1140, 20));
            Assert.Equal((255, 0, 0), before.At(1171, 37));
            Assert.Equal((255, 0, 0), before.At(244, 432));         // an image Space will repaint
            // The UI row at window y 110: a radial fill at half, a quarter of a horizontal fill, a bar clipped by its
            // mask, white at group alpha 0.5 over the background, a frame sliced at its 2-pixel border, a raw image.
            int red = 0;
            for (int y = 81; y < 139; y++) for (int x = 31; x < 89; x++) if (before.At(x, y) == (255, 0, 0)) red++;
            Assert.InRange(red, 58 * 58 * 4 / 10, 58 * 58 * 6 / 10);
            Assert.Equal((0, 255, 0), before.At(160, 110));
            Assert.Equal(before.At(640, 320), before.At(240, 110));
            Assert.Equal((0, 0, 255), before.At(330, 110));
            Assert.Equal(before.At(640, 320), before.At(400, 110));
            var faded = before.At(450, 110);
            Assert.True(Math.Abs(faded.R - 151) <= 2 && Math.Abs(faded.G - 166) <= 2 && Math.Abs(faded.B - 187) <= 2, $"half white is {faded}");
            Assert.Equal((0x1B, 0x2A, 0x4A), before.At(511, 110));
            Assert.Equal((0xF4, 0xEC, 0xD6), before.At(513, 110));
            Assert.Equal((0x5A, 0x2A, 0x2A), before.At(660, 110));
            // Along the bottom (world z = -4.25, window y 666): white under a multiply overlay of (0.5, 0.5, 1), the
            // off-screen camera's background on a quad, a green line, a yellow particle.
            var lit = before.At(136, 666);
            Assert.True(lit.R is > 120 and < 135 && lit.G == lit.R && lit.B == 255, $"multiplied white is {lit}");
            Assert.Equal((0x5A, 0x2A, 0x2A), before.At(280, 666));
            Assert.Equal((0, 255, 0), before.At(460, 666));
            Assert.Equal((0, 255, 0), before.At(460, 676));
            Assert.Equal(before.At(640, 320), before.At(460, 690)); // the line is 0.3 units (about 22 pixels) wide
            Assert.Equal((255, 255, 0), before.At(640, 666));
            Assert.Equal((0x1B, 0x2A, 0x4A), before.At(1139, 104)); // the frame sliced in screen space at 2x:
            Assert.Equal((0xF4, 0xEC, 0xD6), before.At(1140, 106)); // a 4-pixel edge
            Assert.True(before.InkIn(10, 10, 125, 40) > 80, "the Latin label did not draw");
            Assert.True(before.InkIn(126, 10, 215, 40) > 60, "the CJK characters did not draw");
        }

        using (var after = new Picture(Path.Combine(dir.FullName, "after.png")))
        {
            var background = after.At(640, 320);
            Assert.Equal(background, after.At(352, 432));           // the tapped square left...
            Assert.Equal((255, 255, 0), Yellowish(after.At(568, 432))); // ...and landed 3 units right
            Assert.Equal((255, 0, 255), after.At(928, 504));       // dragged to the drop point
            Assert.Equal(background, after.At(928, 576));           // switched off by Space
            Assert.Equal((0, 0, 255), after.At(244, 432));          // repainted: the texture followed the image
            Assert.True(after.InkIn(10, 44, 60, 70) > 20, "the typed text did not draw");
        }

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        Assert.Equal("test-pattern", root.GetProperty("scene").GetString());
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var mover = objects["Mover"].GetProperty("report").GetProperty("TapMover");
        Assert.Equal(1, mover.GetProperty("taps").GetInt32());
        Assert.Equal(-1f, mover.GetProperty("x").GetSingle(), 3);
        var seen = objects["Mover"].GetProperty("report").GetProperty("VisibilityProbe");
        Assert.True(seen.GetProperty("visible").GetBoolean());
        Assert.Equal(1, seen.GetProperty("becameVisible").GetInt32());
        var far = objects["Far"].GetProperty("report").GetProperty("VisibilityProbe");
        Assert.False(far.GetProperty("visible").GetBoolean());
        Assert.Equal(0, far.GetProperty("becameVisible").GetInt32());
        var dragged = objects["Dragged"].GetProperty("report").GetProperty("DragFollower");
        Assert.Equal(4f, dragged.GetProperty("x").GetSingle(), 3);
        Assert.Equal(-2f, dragged.GetProperty("z").GetSingle(), 3);
        Assert.False(objects["Toggled"].GetProperty("activeSelf").GetBoolean());
        var probe = objects["Main Camera"].GetProperty("report").GetProperty("InputProbe");
        Assert.Equal("olá", probe.GetProperty("typed").GetString());
        Assert.Equal(1, probe.GetProperty("toggles").GetInt32());
        Assert.Equal(2f, probe.GetProperty("scrolled").GetSingle(), 3);
    }

    // Color.Yellow is (1, 0.92, 0.016): close enough to pure yellow for a pixel check.
    static (int, int, int) Yellowish((int R, int G, int B) c) => c.R == 255 && c.G > 225 && c.B < 10 ? (255, 255, 0) : c;

    [WindowFact]
    public void A_bad_script_line_stops_the_run_before_it_starts_and_names_the_line()
    {
        using var dir = new TempFolder("tidehaven-script");
        var script = Path.Combine(dir.FullName, "broken.txt");
        File.WriteAllText(script, "wait 2\n# fine so far\njump 3 4\nquit\n");
        var run = GameProcess.Run(new[] { "--script", script }, TimeSpan.FromSeconds(60));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("broken.txt:3: unknown step 'jump'", run.Errors);
    }

    [WindowFact]
    public void A_screenshot_or_state_file_that_cannot_be_written_fails_the_run()
    {
        using var dir = new TempFolder("tidehaven-script");
        var blocker = Path.Combine(dir.FullName, "not-a-folder");
        File.WriteAllText(blocker, "");
        var script = Path.Combine(dir.FullName, "shoot.txt");
        File.WriteAllText(script, "screenshot not-a-folder/shot.png\nquit\n");
        var run = GameProcess.Run(new[] { "--script", script, "--state", Path.Combine(blocker, "state.json"), "--data-dir", dir.FullName }, TimeSpan.FromSeconds(60));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Screenshot could not be written", run.Errors);
        Assert.Contains("State file could not be written", run.Errors);
    }
}
