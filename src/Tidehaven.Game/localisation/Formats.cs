using System.Globalization;
using Tidehaven.Engine;

namespace Tidehaven.Game.Localisation;

/// <summary>
/// Numbers and hours as the player's language writes them: the decimal separator ("0,11 m" in Portuguese) and the
/// clock ("1pm" in English, "13h" in Portuguese).
/// </summary>
public static class Formats
{
    static readonly NumberFormatInfo English = CultureInfo.InvariantCulture.NumberFormat;

    static readonly NumberFormatInfo Portuguese = new()
    {
        NumberDecimalSeparator = ",",
        NumberGroupSeparator = ".",
        NegativeSign = "-",
    };

    // The label is set every fixed step: the day's few texts are made once a language, not once a step.
    static readonly string?[] englishHours = new string?[24], portugueseHours = new string?[24];

    static bool IsPortuguese(SystemLanguage language) => Language.getLanguageAlias(language) == "pt";

    /// <summary>The number format of <paramref name="language"/>: only the decimal separator differs.</summary>
    public static NumberFormatInfo NumbersOf(SystemLanguage language) => IsPortuguese(language) ? Portuguese : English;

    /// <summary>The number format of the player's language.</summary>
    public static NumberFormatInfo Numbers => NumbersOf(Language.Current);

    /// <summary>A fish's size, the one text the battle, the new-fish card and the pouch show: two decimals and " m".</summary>
    public static string Metres(float size) => Metres(size, Language.Current);

    public static string Metres(float size, SystemLanguage language) =>
        (float.IsFinite(size) ? size : 0f).ToString("0.00", NumbersOf(language)) + " m";

    /// <summary>
    /// The clock: the hour rounded half away from zero, on a 24-hour day (24 is midnight again). English reads
    /// "12am", "11am", "12pm", "1pm"; Portuguese "0h", "11h", "12h", "13h".
    /// </summary>
    public static string Hour(float time) => Hour(time, Language.Current);

    public static string Hour(float time, SystemLanguage language)
    {
        double rounded = float.IsFinite(time) ? Math.Round(time, MidpointRounding.AwayFromZero) : 0;
        int hour = (int)(((rounded % 24) + 24) % 24);
        bool pt = IsPortuguese(language);
        var texts = pt ? portugueseHours : englishHours;
        return texts[hour] ??= pt ? HourText(hour) + "h" : EnglishHour(hour);
    }

    static string HourText(int hour) => hour.ToString(CultureInfo.InvariantCulture);

    static string EnglishHour(int hour) =>
        hour == 0 ? "12am" : hour < 12 ? HourText(hour) + "am" : hour == 12 ? "12pm" : HourText(hour - 12) + "pm";
}
