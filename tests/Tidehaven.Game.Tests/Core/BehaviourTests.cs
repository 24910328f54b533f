/*
 * Tests the small behaviour components one by one: timers, pooled effects, self-removal, depth
 * placement, object switching, sibling order, rotation, sorting and random animation starts. Most
 * tests build their component with On, which configures it before it is enabled, then step a fresh
 * GameWorld and check the scene objects. Timer tests use quarter-second frames, so a time in
 * seconds is four times as many frames. Pausing means setting the time scale to zero, which tells
 * components on game time from those on real time.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core.Behaviours;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Core;

public sealed class BehaviourTests : IDisposable
{
    /// <summary>
    /// Quarter seconds add up exactly in floats, so a timer's frame can be predicted without
    /// rounding.
    /// </summary>
    const float Step = 0.25f;

    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A component on a switched-off object, set up and then switched on.</summary>
    static T On<T>(SceneObject? parent, Action<T> setup, string name = "Object") where T : Component, new()
    {
        // The object starts inactive so that setup fills the fields before the component is first
        // enabled; a component that reads them on enable would otherwise see defaults. Under an
        // inactive parent it stays inactive in the scene even after SetActive.
        var o = new SceneObject(name, parent, active: false);
        var c = o.AddComponent<T>();
        setup(c);
        o.SetActive(true);
        return c;
    }

    /// <summary>The frames (counted from 1) in which the target became active, over <paramref name="frames"/> frames; the target is switched off again each time.</summary>
    List<int> Activations(SceneObject target, int frames)
    {
        var at = new List<int>();
        for (int i = 1; i <= frames; i++)
        {
            world.Frame(Step);
            // A target still off adds nothing. One that came on is recorded and switched off
            // again, so a later activation shows as a new entry.
            if (!target.ActiveSelf) continue;
            at.Add(i);
            target.SetActive(false);
        }
        return at;
    }

    [Fact]
    public void Active_after_shows_its_target_once_two_real_seconds_after_each_enable_also_while_paused()
    {
        // The timer must still fire at a time scale of zero, which shows that it counts real time.
        Engine.Time.TimeScale = 0f;
        var target = new SceneObject("Popup", active: false);
        var timer = On<ActiveAfter>(null, c => { c.target = target; c.startTime = 2f; });

        // 2 s at a quarter second a frame is frame 8. The other 12 frames show that it does not
        // fire again.
        Assert.Equal(new[] { 8 }, Activations(target, 20));

        // Switching the component off and on restarts the count from zero, so the target appears
        // on frame 8 again.
        timer.Enabled = false;
        world.Frames(3, Step);
        timer.Enabled = true;
        Assert.Equal(new[] { 8 }, Activations(target, 20));
    }

    [Fact]
    public void Active_after_looping_shows_its_target_again_every_looping_time()
    {
        var target = new SceneObject("Sparkle", active: false);
        On<ActiveAfter>(null, c => { c.target = target; c.startTime = 1f; c.looping = true; c.loopingTime = 5f; });

        // 1 s, then every 5 s: frames 4, 24, 44 at a quarter second a frame.
        Assert.Equal(new[] { 4, 24, 44 }, Activations(target, 50));
    }

    [Fact]
    public void Active_after_never_hides_its_target()
    {
        // The target is already on when the timer runs out at 0.5 s; it must stay on rather than
        // be toggled.
        var target = new SceneObject("Shown");
        On<ActiveAfter>(null, c => { c.target = target; c.startTime = 0.5f; });
        world.Frames(10, Step);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void Destroy_after_time_goes_on_the_first_frame_past_its_time_and_never_while_paused()
    {
        // Nothing is set here, so the default time applies: after four frames, 1 s, the object
        // still stands, and at 1.25 s it is gone. Reaching the time is not enough; it has to be
        // passed.
        var timed = On<DestroyAfterTime>(null, _ => { });
        world.Frames(4, Step);
        Assert.True(timed.Owner.Exists());
        world.Frame(Step);
        Assert.False(timed.Owner.Exists());

        Engine.Time.TimeScale = 0f;
        var paused = On<DestroyAfterTime>(null, _ => { });
        // 40 frames are 10 s of real time, far beyond the default, but no game time passes.
        world.Frames(40, Step);
        Assert.True(paused.Owner.Exists());
    }

    [Fact]
    public void A_pooled_effect_ends_switched_off_and_comes_back_fresh_at_the_next_spawn_unless_it_was_destroyed()
    {
        // The template waits under a switched-off parent, as a map keeps its own.
        var shelf = new SceneObject("Templates", null, active: false);
        // Being under the switched-off shelf, the template does not run its own timer; copies
        // spawned from it do.
        var template = On<DestroyAfterTime>(shelf, t => t.timeToDestroy = 0.5f, "Sparkle").Owner;
        var holder = new SceneObject("Effects");

        var first = EffectPool.Spawn(template, new Vector3(1, 0, 2), Quaternion.Identity, holder);
        // At 0.5 s the effect is still on, and the third frame takes it past its time. It is then
        // switched off but still exists, which is what lets the pool hand it out again.
        world.Frames(2, Step);
        Assert.True(first.ActiveSelf);
        world.Frame(Step);
        Assert.True(first.Exists());
        Assert.False(first.ActiveSelf);

        var again = EffectPool.Spawn(template, new Vector3(3, 0, 4), Quaternion.Identity, holder);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 4), again.Position);
        // The object had used up its time before the second spawn. Still being on after this frame
        // shows that the timer started again from zero.
        world.Frame(Step);
        Assert.True(again.ActiveSelf);
        world.Frames(2, Step);
        Assert.False(again.ActiveSelf);

        // Destroying the holder takes the pooled object with it. The pool must then notice that
        // its stored copy is gone and make a new one.
        EngineObject.Destroy(holder);
        world.Frame(Step);
        var made = EffectPool.Spawn(template, Vector3.Zero, Quaternion.Identity, null);
        Assert.NotSame(first, made);
        Assert.True(made.Exists() && made.ActiveSelf);
    }

    [Fact]
    public void Destroy_on_start_and_destroy_parent_on_start_remove_their_object_and_their_parent()
    {
        var self = On<DestroyOnStart>(null, _ => { });
        var parent = new SceneObject("Parent");
        var child = On<DestroyParentOnStart>(parent, _ => { });
        // Has no parent to destroy, so its own object must survive, and without an error in the
        // log.
        var top = On<DestroyParentOnStart>(null, _ => { }, "Top");
        world.Frame();

        Assert.False(self.Owner.Exists());
        Assert.False(parent.Exists());
        Assert.False(child.Owner.Exists());
        Assert.True(top.Owner.Exists());
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Vertical_to_depth_sets_height_from_depth_after_each_frame_and_can_remove_itself_after_a_second()
    {
        // The height comes out as height - offset - Z: 3 - 0.5 - 2 = 0.5 here, and 3 - 0.5 - 4 =
        // -1.5 after the move below. The Y values 5 and 9 written by the test are overwritten.
        var depth = On<VerticalToDepth>(null, c => { c.offset = 0.5f; c.height = 3f; c.onStart = true; });
        depth.Owner.Position = new Vector3(1, 5, 2);
        world.Frame(Step);
        Assert.Equal(new Vector3(1, 0.5f, 2), depth.Owner.Position);

        depth.Owner.Position = new Vector3(1, 9, 4);
        world.Frame(Step);
        Assert.Equal(new Vector3(1, -1.5f, 4), depth.Owner.Position);
        Assert.False(depth.onStart);

        // Two more frames make 1 s in total and the component is still there; two further ones
        // take it past the second and it is gone.
        world.Frames(2, Step);
        Assert.True(depth.Exists());
        world.Frames(2, Step);
        Assert.False(depth.Exists());
    }

    [Fact]
    public void Object_3d_to_2d_sets_height_from_its_start_height_less_depth_and_places_a_static_object_once()
    {
        // The start height is taken at the first frame, not on enable, since the position set
        // after On is the one used: 2 - 3 = -1. Later heights are ignored, so at depth 5 the
        // result is 2 - 5 = -3 and not 7 - 5.
        var moving = On<Object3DTo2D>(null, _ => { });
        moving.Owner.Position = new Vector3(0, 2, 3);
        world.Frame();
        Assert.Equal(new Vector3(0, -1, 3), moving.Owner.Position);
        moving.Owner.Position = new Vector3(0, 7, 5);
        world.Frame();
        Assert.Equal(new Vector3(0, -3, 5), moving.Owner.Position);

        // Both static objects are placed once, at 1 - 1 = 0. With destroyAfter the component
        // removes itself; without it the component stays but is disabled.
        var removed = On<Object3DTo2D>(null, c => { c.destroyAfter = true; c.Owner.IsStatic = true; c.Owner.Position = new Vector3(0, 1, 1); });
        var disabled = On<Object3DTo2D>(null, c => { c.Owner.IsStatic = true; c.Owner.Position = new Vector3(0, 1, 1); });
        world.Frame();
        Assert.Equal(0f, removed.Owner.Position.Y);
        Assert.False(removed.Exists());
        Assert.True(disabled.Exists());
        Assert.False(disabled.Enabled);
    }

    [Fact]
    public void Disable_enable_object_follows_its_reference_within_one_frame_both_ways()
    {
        var reference = new SceneObject("Reference");
        var obj = new SceneObject("Obj");
        // The object shows the opposite of its reference: off while the reference is on, and on
        // while it is off.
        On<DisableEnableObject>(null, c => { c.obj = obj; c.reference = reference; });
        world.Frame();
        Assert.False(obj.ActiveSelf);
        reference.SetActive(false);
        world.Frame();
        Assert.True(obj.ActiveSelf);
        reference.SetActive(true);
        world.Frame();
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void A_pseudo_child_goes_with_its_pseudo_parent()
    {
        var parent = new SceneObject("Target");
        var arrow = On<PseudoChild>(null, c => c.pseudoParentReference = parent);
        world.Frame();
        Assert.True(arrow.Owner.Exists());
        EngineObject.Destroy(parent);
        // The arrow is no real child, so destroying the target does not take it along; its
        // component has to notice the loss in a later frame.
        world.Frames(2);
        Assert.False(arrow.Owner.Exists());
    }

    [Fact]
    public void Index_keepers_put_their_object_first_or_last_when_enabled_and_every_tenth_frame()
    {
        var row = new SceneObject("Row");
        new SceneObject("A", row);
        var back = On<FirstIndexOfParent>(row, _ => { }, "Back");
        var front = On<LastIndexOfParent>(row, _ => { }, "Front");
        // B is added after Front was enabled, so the order is now Back, A, Front, B. Front keeps
        // index 2 until its periodic check moves it to the end.
        new SceneObject("B", row);
        Assert.Equal(0, back.Owner.SiblingIndex);
        Assert.Equal(2, front.Owner.SiblingIndex);

        // Ten frames are enough for one periodic check, whichever frame it falls on.
        for (int i = 0; i < 10; i++) world.Frame();
        Assert.Equal("Back", row.GetChild(0).Name);
        Assert.Equal("Front", row.GetChild(row.ChildCount - 1).Name);
    }

    [Fact]
    public void Rotate_effect_turns_about_its_z_axis_in_degrees_of_game_time()
    {
        var spin = On<RotateEffect>(null, c => c.speed = 90f);
        // Four quarter-second frames at 90 degrees a second make 90 degrees. The same four frames
        // while paused must add nothing.
        world.Frames(4, Step);
        Assert.Equal(90f, spin.Owner.LocalEulerAngles.Z, 3);
        Engine.Time.TimeScale = 0f;
        world.Frames(4, Step);
        Assert.Equal(90f, spin.Owner.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Sorting_helpers_give_texts_and_sprites_their_layer_and_order()
    {
        var text = new SceneObject("Label").AddComponent<WorldText>();
        On<Set3dTextSortingOrder>(null, c => { c.thisRenderer = text; c.layerName = "Front"; c.order = 7; });
        // Checked before any frame has run, so the values must be applied as the component is
        // enabled.
        Assert.Equal(("Front", 7), (text.sortingLayerName, text.sortingOrder));

        var ground = new SceneObject("Ground");
        ground.AddComponent<Tilemap>();
        var tiles = ground.AddComponent<TilemapRenderer>();
        tiles.sortingLayerName = "Ground";
        tiles.sortingOrder = -10;
        // The bush sits under the tilemap and takes over its layer and order, for the renderer on
        // its own object and for the one on its child.
        var order = On<TilemapLayerOrder>(ground, c =>
        {
            c.Owner.AddComponent<SpriteRenderer>();
            new SceneObject("Leaf", c.Owner).AddComponent<SpriteRenderer>();
        }, "Bush");
        world.Frame();
        Assert.All(order.Owner.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(("Ground", -10), (r.sortingLayerName, r.sortingOrder)));
        Assert.False(order.Exists());
    }

    [Fact]
    public void Random_animation_play_starts_copies_at_different_points_of_the_clip()
    {
        // Clip and controller are built in code instead of being loaded from content, so the test
        // calls OnLoaded on each itself, the clip first because the controller refers to it.
        var clip = new AnimationClip { Id = "sway", length = 2f, loop = true };
        clip.OnLoaded();
        var controller = new AnimatorController { layers = { new AnimatorLayer { states = { new AnimatorState { name = "Idle" }, new AnimatorState { name = "Play", clip = clip } } } } };
        controller.OnLoaded();
        // A fixed seed makes the random starting points the same in each run.
        Rand.InitState(11);
        var animators = Enumerable.Range(0, 3).Select(_ =>
        {
            var o = new SceneObject("Grass", active: false);
            var a = o.AddComponent<Animator>();
            a.controller = controller;
            o.AddComponent<RandomAnimationPlay>().animator = a;
            o.SetActive(true);
            return a;
        }).ToList();
        // Stops the animators from advancing, so the times read below are the starting points
        // themselves.
        Engine.Time.TimeScale = 0f;
        world.Frame();

        // The first state in the layer is Idle, so being in Play shows that the component chose
        // the state.
        Assert.All(animators, a => Assert.Equal("Play", a.GetCurrentStateName()));
        var times = animators.Select(a => a.GetCurrentNormalizedTime()).ToList();
        Assert.All(times, t => Assert.InRange(t, 0f, 1f));
        Assert.Equal(3, times.Distinct().Count());
    }
}
