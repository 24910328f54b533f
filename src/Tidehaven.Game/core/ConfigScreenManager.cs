using Tidehaven.Engine;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Core;

/// <summary>
/// The sound settings panel: two sliders whose values go straight into the mixers' exposed volumes ("BGMVolume",
/// "SFXVolume", in decibels), stored as "bgm_volume" and "sfx_volume".
/// It keeps its volumes, so it derives from <see cref="SaveLoad"/> and joins the screen roster through <see cref="IScreen"/>.
/// </summary>
[ScreenRole]
public class ConfigScreenManager : SaveLoad, IScreen
{
    public const string BGMParameter = "BGMVolume";
    public const string SFXParameter = "SFXVolume";

    static ConfigScreenManager? _instance;

    /// <summary>Set at creation; while unset, the first one in the loaded scenes, inactive ones included.</summary>
    public static ConfigScreenManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The panel; open while active.</summary>
    public SceneObject? screen;
    public AudioMixer? BGMMixer;
    public AudioMixer? SFXMixer;
    public Slider? BGMSlider;
    public Slider? SFXSlider;
    /// <summary>The HUD's settings button, which opens the panel.</summary>
    public Button? openButton;
    /// <summary>The panel's own button that closes it.</summary>
    public Button? closeButton;
    [NonSerialized] public bool loaded;

    protected override void OnCreate()
    {
        _instance = this;
        // Wired here rather than as authored click lists, so the panel works whatever runs authored bindings.
        BGMSlider?.onValueChanged.AddListener(_ => UpdateBGMSlider());
        SFXSlider?.onValueChanged.AddListener(_ => UpdateSFXSlider());
        openButton?.onClick.AddListener(Show);
        closeButton?.onClick.AddListener(Hide);
    }

    public bool IsOpen() => Singleton.IsOpen(screen);

    public bool IsOpenFor(Blocks gate) => IsOpen();

    SceneObject? IScreen.ScreenObject => screen;

    public void OnEscape() => Hide();

    public void Show()
    {
        if (screen.Exists() && !screen!.ActiveSelf) screen.SetActive(true);
    }

    public void Hide()
    {
        if (screen.Exists() && screen!.ActiveSelf) screen.SetActive(false);
    }

    public void UpdateBGMSlider()
    {
        if (BGMSlider is not null) BGMMixer?.SetFloat(BGMParameter, BGMSlider.value);
    }

    public void UpdateSFXSlider()
    {
        if (SFXSlider is not null) SFXMixer?.SetFloat(SFXParameter, SFXSlider.value);
    }

    public void SetVolume(Types.AudioType audioType, float volume)
    {
        if (audioType == Types.AudioType.BGM) BGMMixer?.SetFloat(BGMParameter, volume);
        else if (audioType == Types.AudioType.SFX) SFXMixer?.SetFloat(SFXParameter, volume);
    }

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        if (BGMSlider is not null) prefs.set("bgm_volume", BGMSlider.value);
        if (SFXSlider is not null) prefs.set("sfx_volume", SFXSlider.value);
    }

    /// <summary>Sets the sliders from the stored values (clamped to their ranges) and the mixers from the sliders.</summary>
    public override void load()
    {
        var prefs = SecurePrefs.instance;
        // The sliders' own ranges are the volumes' (decibels): a stored value outside them is damage, said once.
        if (BGMSlider is not null) BGMSlider.value = Stored(prefs, "bgm_volume", BGMSlider);
        if (SFXSlider is not null) SFXSlider.value = Stored(prefs, "sfx_volume", SFXSlider);
        UpdateBGMSlider();
        UpdateSFXSlider();
        loaded = true;
    }

    static float Stored(SecurePrefs? prefs, string key, Slider slider) =>
        prefs?.getFloatWithin(key, Math.Clamp(0f, slider.minValue, slider.maxValue), slider.minValue, slider.maxValue) ?? 0f;
}
