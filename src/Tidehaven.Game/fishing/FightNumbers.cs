using System.Globalization;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The numbers a fight shows, each text made once: the gauge's value and a bar's value after a push to a tenth
/// ("+3.5", "7.0") in the player's language, and whole numbers (a push's damage, the bounds). A fight shows them
/// every few frames.
/// </summary>
internal static class FightNumbers
{
    static readonly Dictionary<long, string> tenths = new();
    static readonly Dictionary<int, string> wholes = new();
    // The format the tenths were written in; a change of language writes them again.
    static NumberFormatInfo? tenthsFormat;

    /// <summary>The value to a tenth, with a "+" above zero when <paramref name="signed"/>.</summary>
    public static string Tenths(float value, bool signed)
    {
        var format = Formats.Numbers;
        if (format != tenthsFormat)
        {
            tenths.Clear();
            tenthsFormat = format;
        }
        // The sign joins the key: 0.04 and -0.04 show the same tenths but not the same text.
        long key = ((long)Math.Round(value * 10.0, MidpointRounding.AwayFromZero) * 2 + (value > 0f ? 1 : 0)) * 2 + (signed ? 1 : 0);
        if (tenths.TryGetValue(key, out var text)) return text;
        text = value.ToString("0.0", format);
        if (signed && value > 0f) text = "+" + text;
        // A value far outside a fight's is not kept, so the table stays small whatever is shown.
        if (tenths.Count < 50_000) tenths[key] = text;
        return text;
    }

    /// <summary>Every value to a tenth from <paramref name="from"/> to <paramref name="to"/>, made now rather than in the fight's frames.</summary>
    public static void MakeTenths(int from, int to, bool signed)
    {
        for (int t = from * 10; t <= to * 10; t++) Tenths(t / 10f, signed);
    }

    public static void MakeWholes(int from, int to)
    {
        for (int v = from; v <= to; v++) Whole(v);
    }

    public static string Whole(int value)
    {
        if (wholes.TryGetValue(value, out var text)) return text;
        text = value.ToString(CultureInfo.InvariantCulture);
        if (wholes.Count < 10_000) wholes[value] = text;
        return text;
    }
}
