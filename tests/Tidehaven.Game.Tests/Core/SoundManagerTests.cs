/*
 * Checks that SoundManager plays a sound on a copy of a prototype source, and where the copy goes,
 * what pitch it has and what happens when its clip ends. A copy from PlayAudio is destroyed at its
 * end, while one from PlayKept is switched off and used again. The Manager helper builds the
 * prototypes, and a recording backend notes the starts and what is still playing, so nothing needs
 * a sound device. The backend is static: the constructor sets it before any source exists, and
 * Dispose clears it last.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Core;

public sealed class SoundManagerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly RecordingAudioBackend backend = new();
    readonly SceneObject effects;

    public SoundManagerTests()
    {
        Engine.Audio.Backend = backend;
        var area = new SceneObject("AreaEffects").AddComponent<AreaEffectManager>();
        // Copies are expected as children of this object, so the tests count and inspect them
        // through effects.Children.
        effects = new SceneObject("Effects", area.Owner);
        area.parent = effects;
    }

    public void Dispose()
    {
        // The world goes first, so its audio sources are torn down while a backend is still set.
        world.Dispose();
        Engine.Audio.Backend = null!;
    }

    /// <summary>A manager with switched-off prototypes as the boot scene has them, created once they are set.</summary>
    SoundManager Manager(params (string clip, float pitch)[] prototypes)
    {
        // The holder stays off while the list is filled. Switching it on at the end creates the
        // manager, which then finds all its prototypes; an active holder would create it with an
        // empty list.
        var holder = new SceneObject("Sounds", world.Managers, active: false);
        var manager = holder.AddComponent<SoundManager>();
        foreach (var (clip, pitch) in prototypes)
        {
            var source = new SceneObject(clip, holder, active: false).AddComponent<AudioSource>();
            // Each clip lasts half a second, which the frame counts in the tests below are chosen
            // around.
            source.clip = AudioFixture.Clip(clip, 0.5f);
            source.pitch = pitch;
            // The prototypes are set to play on creation, so being switched off is what keeps them
            // silent.
            source.playOnCreate = true;
            manager.audioSources.Add(source);
        }
        holder.SetActive(true);
        return manager;
    }

    [Fact]
    public void Pop_with_a_random_pitch_and_no_position_plays_a_copy_at_the_origin_within_half_a_step_of_the_pitch()
    {
        var sounds = Manager(("pop", 1.2f), ("lose", 1f));
        Assert.Same(sounds, SoundManager.instance);
        // Creation empties the list: the prototypes are now held in `audios`, keyed by clip name.
        Assert.Empty(sounds.audioSources);
        // A fixed seed gives the same 40 pitches on each run, so the check on their spread cannot
        // fail by chance.
        Rand.InitState(7);

        var pitches = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            var copy = sounds.PlayAudio("pop", null, true)!;
            Assert.Same(effects, copy.Parent);
            Assert.Equal(Vector3.Zero, copy.Position);
            var source = copy.GetComponent<AudioSource>()!;
            Assert.True(source.IsPlaying);
            pitches.Add(source.pitch);
        }
        // The prototype's pitch of 1.2 may move by 0.5 either way, giving 0.7 to 1.7.
        Assert.All(pitches, p => Assert.InRange(p, 0.7f, 1.7f));
        Assert.True(pitches.Max() - pitches.Min() > 0.5f, "the pitches should spread over the range");
        Assert.Equal(40, backend.calls.Count(c => c.StartsWith("start pop")));
        // The prototype itself never plays.
        Assert.Equal(1.2f, sounds.audios["pop"].pitch);
        Assert.False(sounds.audios["pop"].IsPlaying);
    }

    [Fact]
    public void A_copy_plays_at_the_given_object_at_the_prototype_pitch_and_goes_when_its_clip_ends_even_while_paused()
    {
        var sounds = Manager(("win_1", 1f));
        var door = new SceneObject("Door") { Position = new Vector3(3, 0, -2) };
        // Scaled time stands still from here, so the copy can only go away if its end is measured
        // in unscaled time.
        Engine.Time.TimeScale = 0f;

        var copy = sounds.PlayAudio("win_1", door)!;
        Assert.Equal(new Vector3(3, 0, -2), copy.Position);
        Assert.Equal(1f, copy.GetComponent<AudioSource>()!.pitch);

        // 20 frames of 0.02 make 0.4 seconds, short of the 0.5-second clip; the next 20 reach 0.8
        // and pass its end.
        world.Frames(20, 0.02f);
        Assert.True(copy.Exists());
        world.Frames(20, 0.02f);
        Assert.False(copy.Exists());
        Assert.Empty(backend.playing);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_plays_nothing_and_the_caller_goes_on()
    {
        var sounds = Manager(("pop", 1f));
        Assert.Null(sounds.PlayAudio("no_such_sound"));
        Assert.Contains("SoundManager: no sound named 'no_such_sound'", world.Log.Errors);
        Assert.DoesNotContain(backend.calls, c => c.StartsWith("start"));
        // No silent copy may be left behind either.
        Assert.Empty(effects.Children);
    }

    [Fact]
    public void A_duplicate_clip_name_is_logged_and_skipped_and_the_later_prototypes_still_register()
    {
        var sounds = Manager(("pop", 1f), ("pop", 2f), ("lose", 1f));
        Assert.Equal(new[] { "lose", "pop" }, sounds.audios.Keys.Order());
        // The first "pop" wins: its pitch of 1 stays, and the second one's 2 is dropped.
        Assert.Equal(1f, sounds.audios["pop"].pitch);
        Assert.Single(world.Log.Errors, e => e.Contains("'pop' is already registered"));
        Assert.NotNull(sounds.PlayAudio("lose"));
    }

    [Fact]
    public void Without_an_effects_parent_a_copy_goes_to_the_top_of_the_scene()
    {
        EngineObject.Destroy(AreaEffectManager.instance);
        // Lets the destruction finish, so that the manager built next finds no effects parent.
        world.Frame();
        var sounds = Manager(("pop", 1f));
        var copy = sounds.PlayAudio("pop")!;
        Assert.Null(copy.Parent);
        Assert.True(copy.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_kept_play_switches_its_copy_off_when_its_clip_ends_and_plays_that_copy_again_next_time()
    {
        var sounds = Manager(("push_fish", 1.2f));
        var door = new SceneObject("Door") { Position = new Vector3(3, 0, -2) };
        Rand.InitState(3);

        sounds.PlayKept("push_fish", null, randomPitch: true);
        var copy = Assert.Single(effects.Children);
        // A second play while the first sounds takes a copy of its own.
        sounds.PlayKept("push_fish");
        Assert.Equal(2, effects.Children.Count);
        // 1.2 seconds outlast both copies: even at the lowest random pitch, 0.7, a half-second
        // clip takes about 0.71 seconds.
        world.Frames(60, 0.02f);
        Assert.All(effects.Children, c => Assert.True(c.Exists() && !c.ActiveSelf));
        Assert.Empty(backend.playing);

        sounds.PlayKept("push_fish", door);
        // Still two children, so this play took one of the switched-off copies and made no third.
        Assert.Equal(2, effects.Children.Count);
        var again = Assert.Single(effects.Children, c => c.ActiveSelf);
        var source = again.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        // The random pitch of its last play is not kept.
        Assert.Equal((1.2f, new Vector3(3, 0, -2)), (source.pitch, again.Position));
        // Two starts from the first round and one from the reused copy.
        Assert.Equal(3, backend.calls.Count(c => c.StartsWith("start push_fish")));

        // A kept copy destroyed with its scene is let go; the next play makes another.
        foreach (var c in effects.Children.ToArray()) EngineObject.Destroy(c);
        // The destroyed copies are gone after these frames, so the single child found below must
        // be a new one.
        world.Frames(60, 0.02f);
        sounds.PlayKept("push_fish");
        Assert.True(Assert.Single(effects.Children).ActiveSelf);
        Assert.Empty(world.Log.Errors);
    }
}
