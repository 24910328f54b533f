/*
 * Checks hour and size texts in English and Portuguese, calling Formats directly with the language
 * given, so no game world is needed.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Tests.Localisation;

/// <summary>Hours and numbers as each language writes them.</summary>
public class FormatsTests
{
    /// <summary>
    /// 12.5 becomes 13, where rounding halves to even would give 12. 23.9 rounds to 24 and wraps to
    /// midnight, and NaN reads as hour 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "12am", "0h")]
    [InlineData(0.4f, "12am", "0h")]
    [InlineData(9f, "9am", "9h")]
    [InlineData(11.5f, "12pm", "12h")]
    [InlineData(12f, "12pm", "12h")]
    [InlineData(12.5f, "1pm", "13h")]
    [InlineData(15.2f, "3pm", "15h")]
    [InlineData(23.9f, "12am", "0h")]
    [InlineData(float.NaN, "12am", "0h")]
    public void The_clock_reads_as_each_language_reads_clocks_with_the_hour_rounded_half_up(float time, string english, string portuguese)
    {
        Assert.Equal(english, Formats.Hour(time, SystemLanguage.English));
        Assert.Equal(portuguese, Formats.Hour(time, SystemLanguage.Portuguese));
    }

    /// <summary>
    /// 0.105f is stored slightly below 0.105 and must still show as 0.11, so rounding the exact
    /// binary value is not enough. Infinity shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0.105f, "0.11 m", "0,11 m")]
    [InlineData(0.1f, "0.10 m", "0,10 m")]
    [InlineData(2.456f, "2.46 m", "2,46 m")]
    [InlineData(float.PositiveInfinity, "0.00 m", "0,00 m")]
    public void A_size_has_two_decimals_and_the_languages_decimal_separator(float size, string english, string portuguese)
    {
        Assert.Equal(english, Formats.Metres(size, SystemLanguage.English));
        Assert.Equal(portuguese, Formats.Metres(size, SystemLanguage.Portuguese));
    }
}
