/*
 * Checks the settings panel's volumes on a panel built in code, over real preferences and a real
 * mixer. A stored or default value is loaded, clamped to the slider's range and passed to the
 * mixer; later slider moves reach the mixer and are saved. Stored values must be set before
 * Settings() is called, because that helper runs the frame in which they are loaded.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Core;

public sealed class ConfigScreenManagerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly AudioMixer mixer = AudioFixture.Mixer();

    public ConfigScreenManagerTests() => prefs = world.AddSecurePrefs();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the panel under an inactive holder and activates it only when the sliders, buttons
    /// and mixer are assigned, so the manager never starts half wired. After the one frame the
    /// values are loaded.
    /// </summary>
    ConfigScreenManager Settings(float min = -80f, float max = 0f)
    {
        var holder = new SceneObject("Settings", world.Managers, active: false);
        var settings = holder.AddComponent<ConfigScreenManager>();
        settings.screen = new SceneObject("Panel", holder, active: false);
        // Music and sounds share one mixer here; they stay apart by parameter name, BGMVolume and
        // SFXVolume.
        settings.BGMMixer = settings.SFXMixer = mixer;
        settings.BGMSlider = Slider(holder, "Music", min, max);
        settings.SFXSlider = Slider(holder, "Sounds", min, max);
        settings.openButton = new SceneObject("Open", holder).AddComponent<Button>();
        settings.closeButton = new SceneObject("Close", settings.screen).AddComponent<Button>();
        holder.SetActive(true);
        world.Frame();
        return settings;
    }

    static Slider Slider(SceneObject parent, string name, float min, float max)
    {
        var slider = new SceneObject(name, parent).AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        return slider;
    }

    /// <summary>
    /// A missing parameter reads as NaN, which equals none of the expected volumes, so it cannot
    /// pass for 0 dB.
    /// </summary>
    float Parameter(string name) => mixer.GetFloat(name, out var db) ? db : float.NaN;

    /// <summary>
    /// The default is 0 dB, clamped: it stays 0 in -80..0, drops to -10 in -80..-10 and rises to 5
    /// in 5..20.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(-80f, -10f, -10f)]
    [InlineData(5f, 20f, 5f)]
    public void On_a_first_run_both_sliders_and_both_volumes_start_at_zero_clamped_to_the_range(float min, float max, float expected)
    {
        var settings = Settings(min, max);
        Assert.True(settings.loaded);
        Assert.Equal(expected, settings.BGMSlider!.value);
        Assert.Equal(expected, settings.SFXSlider!.value);
        Assert.Equal(expected, Parameter("BGMVolume"));
        Assert.Equal(expected, Parameter("SFXVolume"));
    }

    [Fact]
    public void Stored_values_outside_the_range_are_clamped_when_loaded_and_saved_back_clamped()
    {
        prefs.set("bgm_volume", -200f);
        prefs.set("sfx_volume", 12.5f);
        var settings = Settings();
        Assert.Equal(-80f, settings.BGMSlider!.value);
        Assert.Equal(0f, settings.SFXSlider!.value);
        Assert.Equal(-80f, Parameter("BGMVolume"));

        settings.save();
        // The fallback of 1 lies outside the slider's range, so a key that was never saved cannot
        // pass for a clamped value.
        Assert.Equal(-80f, prefs.getFloat("bgm_volume", 1f));
        Assert.Equal(0f, prefs.getFloat("sfx_volume", 1f));
    }

    [Fact]
    public void Moving_a_slider_sets_its_mixer_volume_and_the_value_persists_across_a_run()
    {
        prefs.set("bgm_volume", -6f);
        var settings = Settings();
        Assert.Equal(-6f, Parameter("BGMVolume"));

        settings.SFXSlider!.value = -20f;
        Assert.Equal(-20f, Parameter("SFXVolume"));
        // -20 dB is a gain of 10^(-20/20) = 0.1, compared to four decimals.
        Assert.Equal(0.1f, mixer.GroupGain("SFX"), 4);
        settings.BGMSlider!.value = -40f;
        Assert.Equal(-40f, Parameter("BGMVolume"));
        SaveLoad.saveAll();

        Assert.Equal(-40f, prefs.getFloat("bgm_volume"));
        Assert.Equal(-20f, prefs.getFloat("sfx_volume"));
    }

    [Fact]
    public void Nothing_is_saved_before_the_values_are_loaded()
    {
        // No frame is run after the component is added, so its values are not loaded yet. Saving
        // at this point would overwrite the player's stored volume with whatever the slider
        // happens to hold.
        var holder = new SceneObject("Settings", world.Managers);
        var settings = holder.AddComponent<ConfigScreenManager>();
        settings.BGMSlider = Slider(holder, "Music", -80, 0);
        settings.BGMSlider.value = -30f;
        settings.save();
        Assert.False(prefs.hasKey("bgm_volume"));
    }

    [Fact]
    public void The_settings_button_opens_the_panel_and_its_close_button_closes_it()
    {
        var settings = Settings();
        Assert.False(settings.IsOpen());
        settings.openButton!.onClick.Invoke();
        Assert.True(settings.IsOpen());
        settings.closeButton!.onClick.Invoke();
        Assert.False(settings.IsOpen());
    }

    [Fact]
    public void SetVolume_sets_the_parameter_of_the_kind_it_is_given()
    {
        var settings = Settings();
        settings.SetVolume(Types.AudioType.BGM, -12f);
        settings.SetVolume(Types.AudioType.SFX, -3f);
        // 7 is neither BGM nor SFX, so the call must leave both volumes as the two lines above set
        // them.
        settings.SetVolume((Types.AudioType)7, -50f);
        Assert.Equal(-12f, Parameter("BGMVolume"));
        Assert.Equal(-3f, Parameter("SFXVolume"));
    }
}
