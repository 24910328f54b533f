/*
 * Runs the game in a process of its own on a machine made to look as if it had no fonts, and
 * checks in a screenshot that CJK text is still drawn.
 */
namespace Tidehaven.Desktop.Tests.Text;

public class FontFallbackTests
{
    [WindowFact]
    public void Without_an_installed_font_for_them_the_games_own_cjk_glyphs_draw()
    {
        if (OperatingSystem.IsWindows()) return; // fontconfig and a shell script stand-in are for Unix machines
        using var dir = new TempFolder("tidehaven-nofont");
        // A fontconfig that knows no fonts, found first on the path.
        var tools = Directory.CreateDirectory(Path.Combine(dir.FullName, "bin"));
        var fcList = Path.Combine(tools.FullName, "fc-list");
        File.WriteAllText(fcList, "#!/bin/sh\nexit 1\n");
        File.SetUnixFileMode(fcList, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var script = Path.Combine(dir.FullName, "look.txt");
        File.WriteAllText(script, "wait 3\nscreenshot shot.png\nquit\n");

        var env = new Dictionary<string, string> { ["PATH"] = tools.FullName + ":" + Environment.GetEnvironmentVariable("PATH") };
        var run = GameProcess.Run(new[] { "--scene", "test-pattern", "--script", script }, TimeSpan.FromSeconds(90), env);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("No installed font has the characters beyond Latin-1", run.Output);
        using var shot = new Picture(Path.Combine(dir.FullName, "shot.png"));
        // Counting inked pixels proves that something was drawn there, not which glyphs.
        Assert.True(shot.InkIn(126, 10, 240, 40) > 100, "the drawn CJK glyphs are missing");
        Assert.Equal((255, 0, 0), shot.At(352, 216)); // the rest of the frame is untouched
    }
}
