using System.Globalization;
using System.Text;

namespace Tidehaven.Engine;

/// <summary>A stretch of text with one style. Null colour and size mean the widget's own.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold, float? Size);

/// <summary>
/// Splits marked-up text into styled runs. Tags: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, #RGB, or a colour name),
/// &lt;b&gt;, &lt;size=N&gt;, each closed by its own end tag; they nest. A tag that is unknown, malformed or closes
/// nothing open stays in the text as written; a tag left open runs to the end.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Hex("#000000"), ["white"] = Color.Hex("#FFFFFF"), ["red"] = Color.Hex("#FF0000"),
        ["green"] = Color.Hex("#008000"), ["lime"] = Color.Hex("#00FF00"), ["blue"] = Color.Hex("#0000FF"),
        ["yellow"] = Color.Hex("#FFFF00"), ["cyan"] = Color.Hex("#00FFFF"), ["aqua"] = Color.Hex("#00FFFF"),
        ["magenta"] = Color.Hex("#FF00FF"), ["fuchsia"] = Color.Hex("#FF00FF"), ["grey"] = Color.Hex("#808080"),
        ["gray"] = Color.Hex("#808080"), ["orange"] = Color.Hex("#FFA500"), ["purple"] = Color.Hex("#800080"),
        ["brown"] = Color.Hex("#A52A2A"), ["navy"] = Color.Hex("#000080"), ["teal"] = Color.Hex("#008080"),
        ["olive"] = Color.Hex("#808000"), ["maroon"] = Color.Hex("#800000"), ["silver"] = Color.Hex("#C0C0C0"),
        ["darkblue"] = Color.Hex("#0000A0"), ["lightblue"] = Color.Hex("#ADD8E6"),
    };

    public static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return names.TryGetValue(value, out color);
    }

    /// <summary>The runs of the text, adjacent runs of one style merged; with markup off, the text as one run.</summary>
    public static List<TextRun> Parse(string? text, bool markup = true) => ParseInto(new List<TextRun>(), text, markup);

    /// <summary>The same runs written into a list that is cleared first; a text without tags is one run of itself.</summary>
    internal static List<TextRun> ParseInto(List<TextRun> runs, string? text, bool markup)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!markup || !text.Contains('<')) { runs.Add(new TextRun(text, null, false, null)); return runs; }
        // Apart, so the tags' closures are made only for a text that has tags.
        return ParseTags(runs, text);
    }

    static List<TextRun> ParseTags(List<TextRun> runs, string text)
    {
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var buffer = new StringBuilder();

        void Flush()
        {
            if (buffer.Length == 0) return;
            var run = new TextRun(buffer.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, sizes.Count > 0 ? sizes.Peek() : null);
            buffer.Clear();
            if (runs.Count > 0 && runs[^1] is var last && last.Color == run.Color && last.Bold == run.Bold && last.Size == run.Size)
                runs[^1] = last with { Text = last.Text + run.Text };
            else runs.Add(run);
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.Substring(i + 1, close - i - 1), out var apply))
                {
                    Flush();
                    apply();
                    i = close + 1;
                    continue;
                }
            }
            buffer.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        bool TryTag(string tag, out Action apply)
        {
            apply = () => { };
            switch (tag)
            {
                case "b": apply = () => bold++; return true;
                case "/b": if (bold == 0) return false; apply = () => bold--; return true;
                case "/color": if (colors.Count == 0) return false; apply = () => colors.Pop(); return true;
                case "/size": if (sizes.Count == 0) return false; apply = () => sizes.Pop(); return true;
            }
            if (tag.StartsWith("color=", StringComparison.Ordinal))
            {
                var v = Unquote(tag[6..]);
                if (!TryParseColor(v, out var c)) return false;
                apply = () => colors.Push(c);
                return true;
            }
            if (tag.StartsWith("size=", StringComparison.Ordinal))
            {
                var v = Unquote(tag[5..]);
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0 || float.IsInfinity(s)) return false;
                apply = () => sizes.Push(s);
                return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Text shown as written inside marked-up text: each "&lt;" is followed by an empty bold pair, so nothing after
    /// it can read as a tag (a player's name, say).
    /// </summary>
    public static string Literal(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace("<", "<<b></b>", StringComparison.Ordinal);

    /// <summary>The text without its tags, as a reader sees it.</summary>
    public static string Strip(string? text) => string.Concat(Parse(text).Select(r => r.Text));

    static string Unquote(string v) => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
