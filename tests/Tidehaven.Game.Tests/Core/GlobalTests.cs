/*
 * Checks how the global state loads its stored settings, measures the time away and writes them
 * back, along with its number format and season colours. A test first fills the secure store and
 * sets the device language, then StartGlobal adds the component and runs the frame in which it
 * loads. Values stored after that call would come too late to be read.
 */
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Core;

public class GlobalTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose()
    {
        // The language override is static and outlives the world, so it is cleared here to keep it
        // from reaching other tests.
        DeviceLanguage.Override(null);
        world.Dispose();
    }

    Global StartGlobal()
    {
        var g = world.AddGlobal();
        world.Frame();
        return g;
    }

    [Fact]
    public void First_run_has_no_offline_time_and_the_device_language_and_the_first_save_writes_all_three_keys()
    {
        DeviceLanguage.Override(SystemLanguage.Portuguese);
        var prefs = world.AddSecurePrefs();
        var g = StartGlobal();

        Assert.Equal(TimeSpan.Zero, g.differenceDate);
        Assert.False(g.removeAds);
        Assert.Equal(SystemLanguage.Portuguese, g.language);
        Assert.Equal(60, Engine.Time.TargetFrameRate);

        g.save();
        Assert.True(prefs.hasKey("last_login"));
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, prefs.getInt("remove_ads", -1));
        Assert.Equal("Portuguese", prefs.getString("language"));
    }

    [Fact]
    public void Stored_values_are_read_back_and_the_offline_time_measured()
    {
        // The device language differs from the stored one, so a Portuguese result can only come
        // from the store.
        DeviceLanguage.Override(SystemLanguage.English);
        var prefs = world.AddSecurePrefs();
        prefs.set("last_login", DateTime.Now.AddHours(-2).ToBinary().ToString(CultureInfo.InvariantCulture));
        prefs.set("remove_ads", 1);
        prefs.set("language", "Portuguese");
        var g = StartGlobal();

        // The margin of 0.01 hours, 36 seconds, allows for the time the test itself takes.
        Assert.InRange(g.differenceDate.TotalHours, 1.99, 2.01);
        Assert.True(g.removeAds);
        Assert.Equal(SystemLanguage.Portuguese, g.language);
    }

    /// <summary>
    /// The two values fail at different steps: the first is not a number, while the second parses
    /// as a long but holds more ticks than a DateTime allows, so FromBinary throws.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("9223372036854775807")]
    public void A_damaged_last_login_counts_as_no_offline_time_and_the_load_goes_on(string stored)
    {
        var prefs = world.AddSecurePrefs();
        prefs.set("last_login", stored);
        prefs.set("remove_ads", 1);
        var g = StartGlobal();

        Assert.Equal(TimeSpan.Zero, g.differenceDate);
        Assert.True(g.loaded);
        // Shows that the bad date did not stop the settings after it from being read.
        Assert.True(g.removeAds);
        Assert.Contains(world.Log.Errors, e => e.Contains("last_login"));
        g.save();
        Assert.NotEqual(stored, prefs.getString("last_login"));
    }

    [Fact]
    public void A_clock_set_back_gives_no_negative_offline_time()
    {
        var prefs = world.AddSecurePrefs();
        // A login three days ahead would give minus three days; the result must be held at zero.
        prefs.set("last_login", DateTime.Now.AddDays(3).ToBinary().ToString(CultureInfo.InvariantCulture));
        Assert.Equal(TimeSpan.Zero, StartGlobal().differenceDate);
    }

    /// <summary>
    /// A plain enum parse would accept "1" as a number, and one that ignores case would accept
    /// "portuguese". Both must fall back to the device language, just like an unknown name.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("portuguese")]
    [InlineData("Klingon")]
    public void A_stored_language_must_be_an_exact_name(string stored)
    {
        DeviceLanguage.Override(SystemLanguage.English);
        var prefs = world.AddSecurePrefs();
        prefs.set("language", stored);
        var g = StartGlobal();
        Assert.Equal(SystemLanguage.English, g.language);
        Assert.True(g.loaded);
    }

    [Fact]
    public void Stored_floats_use_a_comma_and_a_group_separator_that_differs_from_it()
    {
        Assert.Equal("12,5", 12.5f.ToString(Global.nfi));
        // If the two separators were equal, a text such as "1,234" could be read either as a
        // fraction or as a thousand.
        Assert.NotEqual(Global.nfi.NumberDecimalSeparator, Global.nfi.NumberGroupSeparator);
        Assert.Equal("1.234.567", 1234567.ToString("#,##0", Global.nfi));
    }

    [Fact]
    public void Season_colours_come_from_their_stretch_of_the_gradient()
    {
        var g = StartGlobal();
        // From black at 0 to white at 1, the red channel equals the position on the gradient, so R
        // shows which stretch a colour came from.
        g.color = new Gradient(new[] { new GradientColorKey(Color.Black, 0), new GradientColorKey(Color.White, 1) });
        // INVERNO gives fully transparent white, whereas the value past NONE below gives opaque
        // white.
        Assert.Equal(Color.White.WithAlpha(0), g.getSeasonColor(Types.Seasons.INVERNO));
        // A season's colour may fall anywhere in its third of the gradient, so the check is
        // repeated instead of relying on one result.
        for (int i = 0; i < 50; i++)
        {
            Assert.InRange(g.getSeasonColor(Types.Seasons.VERAO).R, 0.33f, 0.66f);
            Assert.InRange(g.getSeasonColor().R, 0f, 0.33f); // season defaults to PRIMAVERA
        }
        Assert.Equal(Color.White, g.getSeasonColor(Types.Seasons.NONE + 1));
    }
}
