/*
 * Checks text from markup to placed lines. The first tests parse strings with RichText and compare
 * the styled runs; the later ones put a label on a canvas and look at the lines, sizes and boxes
 * the layout gives. The numbers rest on the default measurer, where a character is half the font
 * size wide, so size 20 gives 10 px a character.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class TextTests
{
    // Runs written as text|colour|bold|size, with "-" for the widget's own.
    static string Show(IEnumerable<TextRun> runs) =>
        string.Join(" / ", runs.Select(r => $"{r.Text}|{(r.Color is { } c ? c.ToHex() : "-")}|{(r.Bold ? "b" : "-")}|{(r.Size?.ToString() ?? "-")}"));

    /// <summary>
    /// Closing a tag returns to the style around it, so "c" in the nested colours is red again. A
    /// tag that is unknown, has a bad value or closes nothing stays as text, and when an opening
    /// tag is refused its closing tag stays too. An unclosed tag applies up to the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|-|-|-")]
    [InlineData("a <color=yellow>gold</color> fish", "a |-|-|- / gold|#FFFF00|-|- /  fish|-|-|-")]
    [InlineData("<color=#FF8000>x</color>", "x|#FF8000|-|-")]
    [InlineData("<color=#11223344>x</color>", "x|#11223344|-|-")]
    [InlineData("<b>big <size=30>catch</size></b>!", "big |-|b|- / catch|-|b|30 / !|-|-|-")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a|#FF0000|-|- / b|#0000FF|-|- / c|#FF0000|-|-")]
    [InlineData("<i>kept</i>", "<i>kept</i>|-|-|-")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>|-|-|-")]
    [InlineData("a </b> b", "a </b> b|-|-|-")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|-|-|-")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>|-|-|-")]
    [InlineData("<b>open to the end", "open to the end|-|b|-")]
    [InlineData("<color=\"green\">q</color>", "q|#008000|-|-")]
    public void Rich_text_splits_into_styled_runs_and_keeps_unknown_tags(string text, string expected)
    {
        Assert.Equal(expected, Show(RichText.Parse(text)));
    }

    [Fact]
    public void Markup_off_keeps_the_text_as_it_is()
    {
        Assert.Equal("<b>x</b>|-|-|-", Show(RichText.Parse("<b>x</b>", markup: false)));
        Assert.Equal("a gold fish", RichText.Strip("a <color=yellow>gold</color> fish"));
    }

    /// <summary>
    /// The samples are names that look like markup. Put in without Literal, the first would turn
    /// red and lose its tags.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Ana</color>")]
    [InlineData("a<b>c</b>")]
    [InlineData("<<size=90>>")]
    [InlineData("plain")]
    public void Literal_text_inside_markup_shows_as_written_in_the_surrounding_style(string name)
    {
        var runs = RichText.Parse("<color=#E3D815>" + RichText.Literal(name) + "</color>");
        // Joined before comparing, because the literal text may come back as several runs.
        Assert.Equal(name, string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.Equal((Color.Hex("#E3D815"), false, (float?)null), (r.Color!.Value, r.Bold, r.Size)));
    }

    /// <summary>
    /// The world is made before the canvas and handed back with the label, so the caller has to
    /// dispose it.
    /// </summary>
    static (Text text, UiWorld ui) Label(string content, Vector2 size, TextAnchor align, int fontSize = 20)
    {
        var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var t = UiFactory.Label("t", canvas.Owner, content, fontSize, Color.White, align);
        // Both anchors at one point make sizeDelta the size of the box itself.
        t.RectTransform.anchorMin = t.RectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        t.RectTransform.sizeDelta = size;
        return (t, ui);
    }

    [Fact]
    public void Words_wrap_at_the_box_and_lines_align()
    {
        var (t, ui) = Label("tide <color=red>haven</color> boats", new Vector2(110, 100), TextAnchor.UpperRight);
        using var _ = ui;
        var item = UiSystem.Instance.BuildDrawList().Single(i => i.Graphic == t);
        var lines = item.Text!.Lines;
        // 10 px a character: "tide haven" is 100 wide and fits, "boats" goes to the next line.
        Assert.Equal(2, lines.Count);
        // The colour change splits the line into two runs, and the space at the line break belongs
        // to neither.
        Assert.Equal(new[] { "tide ", "haven" }, lines[0].Runs.Select(r => r.Text));
        Assert.Equal(Color.Red, lines[0].Runs[1].Color);
        var box = item.ScreenRect;
        // Right alignment puts the end of the last run on the box edge; "boats" is 50 px wide and
        // so starts 50 before it.
        Assert.Equal(box.XMax, lines[0].Runs[^1].Box.XMax, 3);
        Assert.Equal(box.XMax - 50, lines[1].Runs[0].Box.X, 3);
        // A line at size 20 is 24 high, and Box.Y is its lower edge, so the first line starts 24
        // below the top.
        Assert.Equal(box.YMax - 24, lines[0].Runs[0].Box.Y, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_the_host_measurer_is_used()
    {
        var (t, ui) = Label("abcdefghij", new Vector2(100, 100), TextAnchor.MiddleCenter);
        using var _ = ui;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = 40;
        // With wrapping off the ten letters must fit on one line: 10 x size / 2 <= 100 gives 20,
        // inside the range of 8 to 40.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(20f, UiSystem.Instance.BuildDrawList().Single(i => i.Graphic == t).Text!.Size);

        // Letters are now as wide as the size, so 10 x size <= 100 gives 10. The label itself is
        // not touched; the next draw list picks up the new measurer.
        TextMetrics.MeasureWidth = (s, f, size, bold) => s.Length * size; // a wider face
        Assert.Equal(10f, UiSystem.Instance.BuildDrawList().Single(i => i.Graphic == t).Text!.Size);
    }

    [Fact]
    public void Truncated_text_drops_lines_that_do_not_fit_but_keeps_the_first()
    {
        var (t, ui) = Label("one\ntwo\nthree", new Vector2(200, 50), TextAnchor.UpperLeft);
        using var _ = ui;
        // Two lines of 24 take 48 of the 50 px, and a third would need 72.
        Assert.Equal(2, t.LayoutIn(t.RectTransform.ScreenRect, 1, Color.White).Lines.Count);
        // Not even one line fits in 5 px, yet the first is kept, so truncated text does not vanish
        // entirely.
        t.RectTransform.sizeDelta = new Vector2(200, 5);
        Assert.Single(t.LayoutIn(t.RectTransform.ScreenRect, 1, Color.White).Lines);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.LayoutIn(t.RectTransform.ScreenRect, 1, Color.White).Lines.Count);
    }

    [Fact]
    public void Text_scales_with_the_canvas()
    {
        using var ui = new UiWorld(2560, 1440);
        var canvas = UiFactory.Canvas("c");
        var t = UiFactory.Label("t", canvas.Owner, "hi", 20, Color.White);
        var item = UiSystem.Instance.BuildDrawList().Single(i => i.Graphic == t);
        // The canvas scale is 2, so size 20 is laid out at 40 px and the two letters are 20 px
        // each, 40 together.
        Assert.Equal(40f, item.Text!.Size);
        Assert.Equal(40f, item.Text.Lines[0].Runs[0].Box.Width);
    }
}
