using Raylib_cs;

namespace Tidehaven.Desktop.Tests;

public class WindowTests
{
    [WindowFact]
    public void The_window_draws_a_frame_and_writes_a_screenshot_of_it()
    {
        var dir = Directory.CreateTempSubdirectory("tidehaven-shot");
        var shot = Path.Combine(dir.FullName, "frame.png");
        var run = GameProcess.Run(new[] { "--frames", "120", "--screenshot", shot, "--data-dir", dir.FullName }, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        Assert.True(DistinctColours(shot) > 1, "the screenshot is one flat colour");
        dir.Delete(true);
    }

    static unsafe int DistinctColours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot does not decode");
            var colours = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            for (int i = 0; i < image.Width * image.Height && seen.Count < 16; i += 7)
            {
                var c = colours[i];
                seen.Add(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
            }
            Raylib.UnloadImageColors(colours);
            return seen.Count;
        }
        finally { Raylib.UnloadImage(image); }
    }
}

public class OptionsTests
{
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive number")]
    [InlineData(new[] { "--lang", "fr" }, "--lang takes en or pt")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name from the build list, or test-pattern")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string error)
    {
        var (options, message) = Options.Parse(args);
        Assert.Null(options);
        Assert.Equal(error, message);
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        var (o, error) = Options.Parse(new[] { "--frames", "5", "--headless", "--seed", "-3", "--lang", "pt", "--data-dir", "/tmp/x",
            "--script", "play.txt", "--state", "end.json", "--scene", "test-pattern", "--bench-draw" });
        Assert.Null(error);
        Assert.Equal(5, o!.Frames);
        Assert.True(o.Headless);
        Assert.Equal(-3, o.Seed);
        Assert.Equal("pt", o.Lang);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(("play.txt", "end.json", "test-pattern", true), (o.Script, o.State, o.Scene, o.BenchDraw));
    }
}
