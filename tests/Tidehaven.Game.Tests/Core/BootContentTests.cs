/*
 * Boots the repository's real content and checks the result a player would hear and see. The
 * constructor puts a recording backend into the static audio engine and boots; each test then
 * reaches the booted managers through their static instances and steps frames by hand. Because the
 * backend and those instances are shared state, Dispose tears down the world and clears the
 * backend after each test.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Core;

/// <summary>The boot scene's sounds, music, settings panel and fade as authored, run from the content folder.</summary>
public sealed class BootContentTests : IDisposable
{
    /// <summary>
    /// The 14 clip names asked for by name below; the boot scene registers 16, so two registered
    /// sounds are not covered by this list.
    /// </summary>
    static readonly string[] GameSounds =
    {
        "door_old_wooden_close_thud_01", "throw_sound", "throw_line", "push_fish", "win_1", "lose", "reward_sound",
        "win_2", "win_3", "buy_sell", "ui_menu_popup_04", "pop", "footstep_grass_run_01", "footstep_grass_run_02",
    };

    readonly GameWorld world = new(withGateManagers: false);
    readonly RecordingAudioBackend backend = new();
    readonly string root;

    public BootContentTests()
    {
        // The backend goes in before the boot, so that sounds started while the scene loads are
        // recorded too.
        Engine.Audio.Backend = backend;
        root = RepoContent.Root;
        world.BootRepositoryContent();
    }

    public void Dispose()
    {
        world.Dispose();
        Engine.Audio.Backend = null!;
    }

    [Fact]
    public void Every_sound_the_game_plays_is_registered_and_plays_through_the_effects_group()
    {
        var sounds = SoundManager.instance!;
        Assert.Equal(16, sounds.audios.Count);
        foreach (var name in GameSounds)
        {
            var copy = sounds.PlayAudio(name);
            Assert.NotNull(copy);
            Assert.Equal("SFX", copy!.GetComponent<AudioSource>()!.outputGroup);
        }
        // One start per name, 14 in all: a sound that started twice, or anything else heard since
        // the boot, would break the count.
        Assert.Equal(GameSounds.Length, backend.calls.Count(c => c.StartsWith("start")));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_settings_button_opens_the_panel_whose_sliders_drive_the_mixer()
    {
        var settings = ConfigScreenManager.instance!;
        Assert.True(settings.loaded);
        Assert.Equal((-80f, 0f, 0f), (settings.BGMSlider!.minValue, settings.BGMSlider.maxValue, settings.BGMSlider.value));
        Assert.False(settings.IsOpen());
        settings.openButton!.onClick.Invoke();
        Assert.True(settings.IsOpen());

        settings.BGMSlider.value = -20f;
        settings.SFXSlider!.value = -80f;
        var mixer = ContentLibrary.Current.Get<AudioMixer>("mixer")!;
        // Sliders hold decibels and gains are linear: -20 dB is 10^(-20/20) = 0.1. The bottom of
        // the range, -80 dB, must give exactly 0, not the 0.0001 the formula yields.
        Assert.Equal(0.1f, mixer.GroupGain("BGM"), 4);
        Assert.Equal(0f, mixer.GroupGain("SFX"));
        settings.closeButton!.onClick.Invoke();
        Assert.False(settings.IsOpen());
    }

    [Fact]
    public void The_authored_fade_covers_the_screen_exactly_when_its_action_runs_and_clears_exactly_after()
    {
        var fade = FadeController.instance!;
        Assert.Equal(0f, fade.spr!.color.A);
        fade.Fade(Types.FadeAction.CHANGE_SCENE, null, true, Types.PlayerInternalExternal.NONE);
        // The loop stops on the very frame that fading turns false, so the alpha read next belongs
        // to that frame. The limit of 120 keeps a stuck fade from hanging the test.
        for (int i = 0; i < 120 && fade.fading; i++) world.Frame();
        Assert.False(fade.fading);
        Assert.Equal(1f, fade.spr.color.A);
        Assert.False(Global.instance!.lockGame);
        world.Frames(60);
        Assert.Equal(0f, fade.spr.color.A);
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [InlineData("MusicHarbour", "bgm_harbour")]
    [InlineData("MusicCoast", "bgm_coast")]
    [InlineData("MusicIsland", "bgm_island")]
    public void Each_map_music_template_fades_in_its_looping_tune_on_the_music_group(string template, string clip)
    {
        var maps = Maps.instance!;
        var map = new SceneObject("Map", maps.Owner).AddComponent<MapSettings>();
        // The map takes the active scene's name, which ties it to the scene that PlayMapMusic is
        // called in.
        map.sceneName = SceneManager.ActiveSceneName;
        map.mapBGM = ContentLibrary.Current.GetTemplate(template);
        maps.maps.Add(map);

        BGMManager.instance!.PlayMapMusic();
        // 70 frames are enough for the fade-in to finish, so the volume can be compared exactly
        // with 0.8.
        world.Frames(70);
        var music = BGMManager.instance.currentSound!;
        Assert.Equal(clip, music.clip!.Id);
        Assert.True(music.loop && music.IsPlaying);
        Assert.Equal("BGM", music.outputGroup);
        Assert.Equal(0.8f, music.volume);
    }
}
