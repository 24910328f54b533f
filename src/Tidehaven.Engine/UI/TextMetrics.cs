namespace Tidehaven.Engine;

/// <summary>
/// How wide a piece of text is and how tall a line is, for layout and best fit. The desktop host replaces the
/// functions with its font's real metrics; the defaults are fixed proportions, so headless tests are exact.
/// </summary>
public static class TextMetrics
{
    /// <summary>Default advance per character as a fraction of the size.</summary>
    public const float DefaultAdvance = 0.5f;
    /// <summary>Default line height as a fraction of the size.</summary>
    public const float DefaultLineHeight = 1.2f;

    /// <summary>Width of the text in pixels at the size in pixels: (text, font, size, bold) → width.</summary>
    public static Func<string, Font?, float, bool, float> MeasureWidth { get; set; } = DefaultWidth;

    /// <summary>Height of one line in pixels at the size in pixels.</summary>
    public static Func<Font?, float, float> LineHeight { get; set; } = DefaultLine;

    public static float DefaultWidth(string text, Font? font, float size, bool bold) =>
        text.Length * size * DefaultAdvance * (bold ? 1.1f : 1f);

    public static float DefaultLine(Font? font, float size) => size * DefaultLineHeight;

    /// <summary>Puts the defaults back (tests, a host that shuts down).</summary>
    public static void Reset()
    {
        MeasureWidth = DefaultWidth;
        LineHeight = DefaultLine;
    }
}
