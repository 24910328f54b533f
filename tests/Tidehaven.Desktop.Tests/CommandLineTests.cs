namespace Tidehaven.Desktop.Tests;

/// <summary>What the executable answers before any frame: usage, refused options, no display.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage: Tidehaven.Desktop", "")]
    [InlineData(new[] { "-h" }, 0, "usage: Tidehaven.Desktop", "")]
    [InlineData(new[] { "--fly" }, 2, "", "unknown option '--fly'")]
    [InlineData(new[] { "--realtime" }, 2, "", "--realtime goes with --headless")]
    public void Usage_goes_to_standard_output_and_a_refused_option_to_standard_error(string[] args, int exit, string output, string errors)
    {
        var run = GameProcess.Run(args, TimeSpan.FromSeconds(60), display: false);

        Assert.Equal(exit, run.ExitCode);
        Assert.Contains(output, run.Output);
        Assert.Contains(errors, run.Errors);
        if (output == "") Assert.Equal("", run.Output);
        else Assert.Equal("", run.Errors);
    }

    [Fact]
    public void Without_a_display_the_window_run_ends_with_one_clear_line()
    {
        using var dir = new TempFolder("tidehaven-nodisplay");
        var run = GameProcess.Run(new[] { "--frames", "5", "--data-dir", dir.FullName }, TimeSpan.FromSeconds(60), display: false);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"error: {WindowHost.NoDisplayMessage}", run.Errors.Trim());
    }
}
