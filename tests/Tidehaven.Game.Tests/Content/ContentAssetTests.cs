/*
 * Checks the sample animation controller and the sounds of the repository's content by running
 * them through the engine. Each test opens a world without gate managers and then the content
 * library; one steps frames and reads the animator's effect on its object, the other scans raw
 * samples.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Content;

public class ContentAssetTests
{
    [Fact]
    public void The_sample_controller_bobs_then_flashes_on_its_trigger_and_returns_to_idle()
    {
        using var w = new GameWorld(withGateManagers: false);
        var library = ContentLibrary.Open(RepoContent.Root);
        var o = new SceneObject("sample");
        var sprite = o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.controller = library.Get<AnimatorController>("sample-controller");

        // A frame is about a sixtieth of a second, so 19 make roughly 0.3 s.
        w.Frames(19); // 0.3 s into the 1.2 s bob
        Assert.True(animator.IsInState("Idle"));
        Assert.InRange(o.LocalPosition.Y, 0.1f, 0.25f);
        animator.SetTrigger("Flash");
        // The first 16 frames must land inside the flash, and the 30 after them must outlast it.
        w.Frames(16);
        Assert.True(animator.IsInState("Flash"));
        Assert.True(sprite.color.A < 1f);
        w.Frames(30);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(1f, sprite.color.A);
        Assert.Equal(1f, o.LocalScale.X);
    }

    [Fact]
    public void Every_sound_in_content_synthesises_to_finite_samples_of_a_sensible_level()
    {
        using var w = new GameWorld(withGateManagers: false);
        var library = ContentLibrary.Open(RepoContent.Root);
        Assert.True(library.TryGet<AudioMixer>("mixer", out _));
        foreach (var name in new[] { "pop", "push_fish", "win_1", "win_2", "win_3", "lose", "reward_sound", "throw_sound", "throw_line", "buy_sell",
                     "ui_menu_popup_04", "door_old_wooden_close_thud_01", "footstep_grass_run_01", "footstep_grass_run_02" })
        {
            Assert.True(library.TryGet<AudioClip>(name, out var clip), $"no sound '{name}'");
            Assert.True(clip.Length > 0.02f, clip.Id);
            // Starts at zero, so a clip of pure silence falls below the 0.1 lower bound and fails.
            float peak = 0f;
            foreach (var x in clip.Samples)
            {
                Assert.True(float.IsFinite(x), clip.Id);
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            Assert.InRange(peak, 0.1f, 1f);
        }
    }
}
