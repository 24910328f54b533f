/*
 * Tests how BGMManager starts, cross-fades and keeps map music, using quarter-second frames and an
 * audio backend that records its calls. The constructor builds the manager and a catalogue of
 * three maps, each with a detached music template. The tests then ask for music by map name or for
 * the active scene, step frames, and read volumes from the live audio sources. A fade lasts four
 * steps, its first inside the call to PlayMapMusic, and one more frame closes it.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Core;

public sealed class BGMManagerTests : IDisposable
{
    // Quarter seconds add up exactly in floats, so the volumes can be compared to the digit.
    const float Step = 0.25f;

    readonly GameWorld world = new();
    readonly RecordingAudioBackend backend = new();
    readonly BGMManager bgm;

    /// <summary>
    /// The backend is set before any audio source exists. The closing frame lets the new components
    /// start before a test asks for music.
    /// </summary>
    public BGMManagerTests()
    {
        Engine.Audio.Backend = backend;
        bgm = new SceneObject("Music", world.Managers).AddComponent<BGMManager>();
        var maps = new SceneObject("Maps", world.Managers).AddComponent<Maps>();
        maps.maps.Add(Map("Harbour", "bgm_harbour", 0.8f));
        maps.maps.Add(Map("Coast", "bgm_coast", 0.6f));
        maps.maps.Add(Map("Island", "bgm_island", 0.5f));
        world.Frame(Step);
    }

    /// <summary>
    /// The backend is static, so it is cleared here to keep this test's recorder out of the next
    /// one.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        Engine.Audio.Backend = null!;
    }

    /// <summary>
    /// Builds a catalogue entry whose music is a detached template. The volume set on it is the
    /// level a fade rises to, and the 20 s clip outlasts the fades.
    /// </summary>
    MapSettings Map(string scene, string clip, float volume)
    {
        var template = SceneObject.CreateDetached("Music" + scene);
        var source = template.AddComponent<AudioSource>();
        source.clip = AudioFixture.Clip(clip, 20f);
        source.loop = true;
        source.volume = volume;
        var map = new SceneObject(scene, world.Managers).AddComponent<MapSettings>();
        map.sceneName = scene;
        map.mapBGM = template;
        return map;
    }

    /// <summary>
    /// Leaves out destroyed sources, so the counts in the tests cover live music.
    /// </summary>
    List<AudioSource> Music() => world.Runtime.FindAll<AudioSource>().Where(s => s.Exists()).ToList();

    [Fact]
    public void The_first_music_fades_in_from_silence_over_one_real_second_while_the_game_is_paused()
    {
        // With game time stopped, the volume can rise only if the fade runs on real time.
        Engine.Time.TimeScale = 0f;
        bgm.PlayMapMusic("Harbour");
        var music = Assert.Single(Music());
        Assert.True(music.IsPlaying);
        Assert.True(bgm.fading);

        // The first step runs in the frame of the call, on that frame's real time.
        var volumes = new List<float> { music.volume };
        // Each step adds a quarter of 0.8: 0.2 from the call, then 0.4, 0.6 and 0.8. Full volume
        // is reached on the third frame, yet the fade still counts as running until the frame
        // after.
        for (int i = 0; i < 3; i++)
        {
            world.Frame(Step);
            volumes.Add(music.volume);
        }
        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f }, volumes.Select(v => MathF.Round(v, 5)));
        Assert.True(bgm.fading);
        world.Frame(Step);
        Assert.False(bgm.fading);
        Assert.Same(music, bgm.currentSound);
        Assert.Equal(0.8f, music.volume);
        Assert.Same(world.Runtime.PersistentScene, music.Owner.Scene);
        Assert.Contains(backend.calls, c => c.StartsWith("start bgm_harbour") && c.EndsWith("loop=True"));
    }

    [Fact]
    public void A_map_change_cross_fades_the_old_music_out_and_the_new_in_then_destroys_the_old()
    {
        bgm.PlayMapMusic("Harbour");
        // Four frames would complete the fade and the fifth is spare, so Harbour is current and at
        // 0.8 when the next request comes.
        world.Frames(5, Step);
        var harbour = bgm.currentSound!;

        bgm.PlayMapMusic("Coast");
        var coast = Music().Single(s => s != harbour);
        var steps = new List<(float, float)> { (harbour.volume, coast.volume) };
        for (int i = 0; i < 3; i++)
        {
            world.Frame(Step);
            steps.Add((harbour.volume, coast.volume));
        }
        // Both tracks move by quarters of their own volume: Harbour falls from 0.8 by 0.2 a step
        // while Coast rises to 0.6 by 0.15.
        Assert.Equal(new[] { (0.6f, 0.15f), (0.4f, 0.3f), (0.2f, 0.45f), (0f, 0.6f) },
            steps.Select(s => (MathF.Round(s.Item1, 5), MathF.Round(s.Item2, 5))));

        world.Frame(Step);
        Assert.False(bgm.fading);
        Assert.Same(coast, bgm.currentSound);
        Assert.False(harbour.Exists());
        Assert.Equal(coast, Assert.Single(Music()));
    }

    [Fact]
    public void A_change_during_a_cross_fade_finishes_the_running_one_so_at_most_two_tracks_play()
    {
        bgm.PlayMapMusic("Harbour");
        world.Frames(5, Step);
        var harbour = bgm.currentSound!;
        bgm.PlayMapMusic("Coast");
        var coast = Music().Single(s => s != harbour);
        // Takes the cross-fade to its second step, half way, with Coast at 0.3 when the next
        // request interrupts it.
        world.Frame(Step);

        bgm.PlayMapMusic("Island");
        // The running fade is finished at once: its old music goes and its new music is current, so the next
        // fade starts from that music at its own full volume (its first step has already run).
        Assert.Same(coast, bgm.currentSound);
        // Coast jumps from 0.3 to its full 0.6, then loses a quarter in the new fade's first step,
        // which leaves 0.45.
        Assert.Equal(0.6f * 0.75f, coast.volume, 5);
        world.Frame(Step);
        Assert.False(harbour.Exists());
        var island = Music().Single(s => s != coast);

        // Highest number of tracks heard at once, sampled before each frame. Expecting exactly 2
        // also proves that Coast and Island overlap.
        int most = 0;
        for (int i = 0; i < 8; i++)
        {
            most = Math.Max(most, Music().Count(s => s.IsPlaying));
            world.Frame(Step);
        }
        Assert.Equal(2, most);
        Assert.Same(island, bgm.currentSound);
        Assert.Equal(island, Assert.Single(Music()));
        Assert.Equal(0.5f, island.volume);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_map_the_catalogue_does_not_know_keeps_the_old_music()
    {
        bgm.PlayMapMusic("Harbour");
        world.Frames(5, Step);
        var harbour = bgm.currentSound;

        // Tries the unknown map both ways: by name, and as the active scene through the call
        // without an argument.
        bgm.PlayMapMusic("Nowhere");
        world.EnterScene("Nowhere");
        bgm.PlayMapMusic();
        world.Frames(5, Step);

        Assert.Same(harbour, bgm.currentSound);
        Assert.Single(Music());
        Assert.False(bgm.fading);
    }

    [Fact]
    public void The_current_map_is_the_active_scene()
    {
        world.EnterScene("Coast");
        bgm.PlayMapMusic();
        world.Frames(6, Step);
        Assert.Equal("bgm_coast", bgm.currentSound!.clip!.Id);
    }
}
