/*
 * Runs the game's executable as a separate process with no display and judges it from outside: by
 * exit code, by the text on its two output streams and by the files it leaves. Exit code 2 answers
 * a request that is refused, 1 a window run that finds no display, and 0 a run that did its work.
 * The tests share no state: those that need files make them in a temporary folder of their own, so
 * they can run in any order.
 */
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
        // Contains accepts an empty string in any text, so the checks above prove nothing for the
        // stream expected to be silent. This one does: for "--fly" standard output must be empty,
        // for "--help" standard error.
        if (output == "") Assert.Equal("", run.Output);
        else Assert.Equal("", run.Errors);
    }

    [GameContentFact]
    public void The_authoring_pass_on_a_copy_of_the_content_checks_its_scenes_and_a_second_run_rewrites_nothing()
    {
        using var dir = new TempFolder("tidehaven-authoring");
        // The pass rewrites files where they lie, so it gets a copy with the same subfolders and
        // the real content stays as it is.
        foreach (var file in Directory.EnumerateFiles(GameContent.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir.FullName, Path.GetRelativePath(GameContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var first = GameProcess.Run(new[] { "--author-captions", dir.FullName }, TimeSpan.FromSeconds(120), display: false);
        // The output goes in as the failure message, which a plain comparison of exit codes would
        // not show.
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);
        Assert.Contains("0 scene fault(s)", first.Output);

        // Run on the folder the first pass has just written, so a count above zero means its
        // result is not stable. StartsWith matters here: Contains would also accept "10 file(s)
        // rewritten".
        var second = GameProcess.Run(new[] { "--author-captions", dir.FullName }, TimeSpan.FromSeconds(120), display: false);
        Assert.Equal(0, second.ExitCode);
        Assert.StartsWith("0 file(s) rewritten", second.Output);

        var none = GameProcess.Run(new[] { "--author-captions", dir.File("missing") }, TimeSpan.FromSeconds(60), display: false);
        Assert.Equal(2, none.ExitCode);
        Assert.Contains("is no content folder", none.Output);
    }

    [Fact]
    public void Without_a_display_the_window_run_ends_with_one_clear_line()
    {
        using var dir = new TempFolder("tidehaven-nodisplay");
        var run = GameProcess.Run(new[] { "--frames", "5", "--data-dir", dir.FullName }, TimeSpan.FromSeconds(60), display: false);

        Assert.Equal(1, run.ExitCode);
        // Equality after trimming the line end leaves no room for a stack trace or a second
        // message.
        Assert.Equal($"error: {WindowHost.NoDisplayMessage}", run.Errors.Trim());
    }

    [Theory]
    [InlineData(":59999")]
    [InlineData("127.0.0.1:5999.0")]
    [InlineData("no display at all")]
    public void A_display_that_cannot_be_reached_ends_the_window_run_with_the_same_line_instead_of_a_crash(string display)
    {
        using var dir = new TempFolder("tidehaven-baddisplay");
        // Here DISPLAY is set but leads nowhere, which has to end like having none.
        var run = GameProcess.Run(new[] { "--frames", "5", "--data-dir", dir.FullName }, TimeSpan.FromSeconds(60),
            new Dictionary<string, string> { ["DISPLAY"] = display }, display: false);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"error: {WindowHost.NoDisplayMessage}", run.Errors.Trim());
    }

    [Theory]
    [InlineData("--state", "device")]
    [InlineData("--state", "folder")]
    [InlineData("--state", "link")]
    [InlineData("--screenshot", "device")]
    [InlineData("--screenshot", "link")]
    public void An_output_path_that_is_a_device_a_folder_or_a_link_is_refused_in_one_line_and_left_alone(string option, string kind)
    {
        using var dir = new TempFolder("tidehaven-outputs");
        var kept = dir.File("kept.txt");
        File.WriteAllText(kept, "not the game's");
        string path = kind switch
        {
            "device" => "/dev/null",
            "folder" => dir.FullName,
            _ => dir.File("link.json"),
        };
        // The link points at kept.txt, so a run that wrote through it would change that file's
        // text, which is checked at the end.
        if (kind == "link") File.CreateSymbolicLink(path, kept);

        var run = GameProcess.Run(new[] { "--headless", "--frames", "5", option, path, "--data-dir", dir.File("data") }, TimeSpan.FromSeconds(60), display: false);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(option + ": " + Path.GetFullPath(path) + " is ", line);
        Assert.Equal("not the game's", File.ReadAllText(kept));
        // No data folder means the refusal came before the run created anything there.
        Assert.False(Directory.Exists(dir.File("data")));
    }

    [Fact]
    public void A_state_file_goes_in_through_a_temporary_file_and_replaces_an_old_one()
    {
        using var dir = new TempFolder("tidehaven-state");
        var state = dir.File("state.json");
        File.WriteAllText(state, "old");
        var run = GameProcess.Run(new[] { "--headless", "--scene", "Sample", "--frames", "3", "--state", state, "--data-dir", dir.File("data") }, TimeSpan.FromSeconds(90), display: false);

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("{", File.ReadAllText(state));
        // GetFiles lists only the top level, so the data folder does not count, but a temporary
        // file left beside the state file would.
        Assert.Equal(new[] { state }, Directory.GetFiles(dir.FullName));
    }

    [Fact]
    public void A_bad_script_line_is_echoed_once_cut_short_with_its_control_characters_escaped()
    {
        using var dir = new TempFolder("tidehaven-echo");
        var script = dir.File("s.txt");
        // An escape character to be made visible, then a step name far too long to echo whole.
        var step = "jump\u001b[2J" + new string('x', 5000);
        File.WriteAllText(script, "wait 1\n" + step + " 1 2\n");

        var run = GameProcess.Run(new[] { "--headless", "--script", script }, TimeSpan.FromSeconds(60), display: false);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain('\u001b', line);
        Assert.Contains("jump\\u001B[2J", line);
        // Matches do not overlap: the whole name would give 33, two shortened echoes two, and a
        // single echo of 150 to 299 letters exactly one.
        Assert.Equal(1, System.Text.RegularExpressions.Regex.Count(line, "x{150}"));
        Assert.True(line.Length < 400, $"{line.Length} characters");
    }

    [Fact]
    public void A_benchmark_that_does_not_exist_is_said_on_standard_error()
    {
        var run = GameProcess.Run(new[] { "--bench", "nosuch" }, TimeSpan.FromSeconds(60), display: false);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Output);
        // The reason must also list the names that would work.
        Assert.StartsWith("bench: no benchmark named 'nosuch'; there are: frame", run.Errors);
    }
}
