/*
 * Runs the game in a real window and judges it by what it leaves behind: a screenshot that is not
 * blank, and a saved play time that follows the count of frames.
 */
using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests;

public class WindowTests
{
    [WindowFact]
    public void The_window_draws_a_frame_and_writes_a_screenshot_of_it()
    {
        using var dir = new TempFolder("tidehaven-shot");
        var shot = Path.Combine(dir.FullName, "frame.png");
        var run = GameProcess.Run(new[] { "--frames", "120", "--screenshot", shot, "--data-dir", dir.FullName }, GameProcess.HangGuard);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        // Two colours are enough: the test asks whether anything was drawn, not what.
        Assert.True(DistinctColours(shot) > 1, "the screenshot is one flat colour");
    }

    [GameWindowFact]
    public void A_stepped_window_counts_each_frame_as_a_sixtieth_of_a_second_however_long_it_took()
    {
        using var session = ScriptedRun.Play("wait-scene MyIsland\nwait 120\nquit\n");

        // The play time (counted on the island only) is its 120 frames' worth and a few, not the wall
        // clock's: the software renderer on one thread draws the island well below 60 frames a second.
        float played = PreferencesStore.Open(session.File(PreferencesStore.FileName)).GetFloat("TotalTime");
        // 120 frames are 2 s; the upper bound of 2.1 s leaves room for six extra frames.
        Assert.InRange(played, 120 / 60f, 126 / 60f);
    }

    static unsafe int DistinctColours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot does not decode");
            var colours = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            // Samples each seventh pixel and stops at 16 colours, so the result is a capped count,
            // good for telling one colour from several.
            for (int i = 0; i < image.Width * image.Height && seen.Count < 16; i += 7)
            {
                var c = colours[i];
                // Each channel gets its own byte of the int, so different colours never share a
                // key.
                seen.Add(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
            }
            // The colour array is a native allocation apart from the image and needs its own
            // release.
            Raylib.UnloadImageColors(colours);
            return seen.Count;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
