/*
 * Pins down what Options.Parse makes of the command line. It returns a pair: the options and a
 * null error when the words are good, or null options and a message when they are not.
 */
namespace Tidehaven.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// An option that takes a value is refused when no word follows it, and 0 is too low for
    /// --frames. The clash of --stepped is tried with --stepped first and last, so the refusal must
    /// not depend on the order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive number")]
    [InlineData(new[] { "--lang", "fr" }, "--lang takes en or pt")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name from the build list, or test-pattern")]
    [InlineData(new[] { "--author-captions" }, "--author-captions needs the content folder to rewrite")]
    [InlineData(new[] { "--stepped", "--headless" }, "--stepped is for the window (a headless run is stepped already; the drawing benchmark times real frames)")]
    [InlineData(new[] { "--bench-draw", "--stepped" }, "--stepped is for the window (a headless run is stepped already; the drawing benchmark times real frames)")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string error)
    {
        var (options, message) = Options.Parse(args);
        Assert.Null(options);
        Assert.Equal(error, message);
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        // The seed's -3 must be taken as a value although it begins with a dash.
        var (o, error) = Options.Parse(new[] { "--frames", "5", "--headless", "--seed", "-3", "--lang", "pt", "--data-dir", "/tmp/x",
            "--script", "play.txt", "--state", "end.json", "--scene", "test-pattern", "--bench-draw" });
        Assert.Null(error);
        Assert.Equal(5, o!.Frames);
        Assert.True(o.Headless);
        Assert.Equal(-3, o.Seed);
        Assert.Equal("pt", o.Lang);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(("play.txt", "end.json", "test-pattern", true), (o.Script, o.State, o.Scene, o.BenchDraw));
        Assert.Null(o.BenchName);

        // A drawing benchmark may be named, as a headless one may; an option after it is no name.
        Assert.Equal((true, "boot"), Options.Parse(new[] { "--bench-draw", "boot", "--frames", "2" }).options is { } named ? (named.BenchDraw, named.BenchName) : default);
        // Still the first parse, which could not carry --stepped itself: its --headless and
        // --bench-draw each rule that out.
        Assert.False(o.Stepped);
        Assert.True(Options.Parse(new[] { "--stepped", "--script", "play.txt" }).options!.Stepped);
        Assert.Equal("content", Options.Parse(new[] { "--author-captions", "content" }).options!.AuthorCaptions);
    }
}
