/*
 * Tests the Animator on small clips and controllers built in code: poses, events, transitions,
 * parameters and logged problems. Build puts an animator, a FakeImage and an EventSink on one
 * object; a test then steps a TestWorld by known frame times and reads the fields, the sink's
 * calls or the log. The frame that enters a state poses it at its starting time without advancing,
 * so clip time runs one step behind the frames counted. The numbers in the tests depend on that.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Stands in for a UI widget another part of the engine provides: found by its short type name.</summary>
    public sealed class FakeImage : Component
    {
        /// <summary>
        /// Tracks address these fields by name, as in "color.a", so renaming one here unbinds the
        /// tracks that use it.
        /// </summary>
        public Color color = Color.White;
        public float fillAmount = 1f;
        public Sprite? sprite;
    }

    /// <summary>Receives animation events.</summary>
    public sealed class EventSink : Component
    {
        public readonly List<string> calls = new();
        public void Hit() => calls.Add("Hit");
        public void Say(string text) => calls.Add("Say:" + text);
        public void Count(int n) => calls.Add("Count:" + n);
        /// <summary>
        /// Changes state from inside an event call, while the animator is still working through
        /// that pass. The name is recorded first, so it precedes whatever the new state fires.
        /// </summary>
        public void PlayOther() { calls.Add("PlayOther"); GetComponent<Animator>()!.Play("B"); }
    }

    static AnimationTrack Track(string component, string property, KeyInterpolation interp, params (float t, float v)[] keys) => new()
    {
        component = component,
        property = property,
        keys = keys.Select(k => new AnimationKey { time = k.t, value = k.v, interpolation = interp }).ToList(),
    };

    /// <summary>
    /// A clip built in code is not read by a loader, so OnLoaded is called here by hand, after its
    /// tracks and events are in place.
    /// </summary>
    static AnimationClip Clip(string id, float length, bool loop, IEnumerable<AnimationTrack>? tracks = null, IEnumerable<AnimationEvent>? events = null)
    {
        var c = new AnimationClip { Id = id, length = length, loop = loop, tracks = tracks?.ToList() ?? new(), events = events?.ToList() ?? new() };
        c.OnLoaded();
        return c;
    }

    /// <summary>
    /// Without a text the event calls a method that takes no argument; with one it passes the
    /// string.
    /// </summary>
    static AnimationEvent Event(float time, string function, string? text = null) => new()
    {
        time = time, function = function,
        argument = text is null ? EventArgumentKind.None : EventArgumentKind.String, stringParameter = text ?? "",
    };

    /// <summary>
    /// Makes a single layer. The animator starts in the first state given, so the order of the
    /// arguments matters.
    /// </summary>
    static AnimatorController Controller(params AnimatorState[] states)
    {
        var c = new AnimatorController { Id = "test", layers = { new AnimatorLayer { states = states.ToList() } } };
        c.OnLoaded();
        return c;
    }

    /// <summary>
    /// Rebind comes after the controller is set, because the animator was added without one. A test
    /// that adds child objects later has to call Rebind again so that tracks can find them.
    /// </summary>
    static (Animator animator, FakeImage image, EventSink sink) Build(AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var o = new SceneObject("panel");
        var image = o.AddComponent<FakeImage>();
        var sink = o.AddComponent<EventSink>();
        var a = o.AddComponent<Animator>();
        a.controller = controller;
        a.updateMode = mode;
        a.Rebind();
        return (a, image, sink);
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0f, 1f)]
    [InlineData(KeyInterpolation.Linear, 1f, 0f)]
    [InlineData(KeyInterpolation.Ease, 0.3f, 0.7f)]
    [InlineData(KeyInterpolation.Step, 0.9f, 0.1f)]
    public void A_one_shot_fade_lands_exactly_on_its_last_key(KeyInterpolation interp, float from, float to)
    {
        using var w = new TestWorld();
        var fade = Clip("FadeIn", 0.37f, false, new[] { Track("FakeImage", "color.a", interp, (0f, from), (0.37f, to)) });
        var (a, image, _) = Build(Controller(new AnimatorState { name = "Idle" }, new AnimatorState { name = "FadeIn", clip = fade }));

        a.Play("FadeIn");
        // The entering frame still shows the first key, although it lasted 0.013 s.
        w.Frame(0.013f);
        Assert.Equal(from, image.color.A);
        // 40 frames of 0.013 s make 0.52 s, well past the clip's 0.37 s. The exact comparison
        // below fails if the end value is only approached.
        w.Frames(40, 0.013f);
        Assert.Equal(to, image.color.A);
        Assert.Equal(1f, image.color.R); // the other channels are left alone
    }

    [Fact]
    public void Tracks_reach_children_components_sub_fields_activity_and_sprite_frames()
    {
        using var w = new TestWorld();
        var s1 = new Sprite(new ImageData(1, 1)) { Id = "s1" };
        var s2 = new Sprite(new ImageData(1, 1)) { Id = "s2" };
        var clip = Clip("Show", 1f, false, new[]
        {
            new AnimationTrack { path = "frame/bar", component = "FakeImage", property = "fillAmount", keys = { new() { time = 0, value = 0 }, new() { time = 1, value = 0.75f } } },
            new AnimationTrack { path = "frame", component = "SceneObject", property = "localPosition.y", keys = { new() { time = 0, value = -3 }, new() { time = 1, value = 2 } } },
            new AnimationTrack { path = "frame", component = "SceneObject", property = "localScale.x", keys = { new() { time = 0, value = 0.5f }, new() { time = 1, value = 1 } } },
            new AnimationTrack { path = "frame/bar", component = "FakeImage", property = "sprite", keys = { new() { time = 0, sprite = s1 }, new() { time = 0.5f, sprite = s2 } } },
            new AnimationTrack { path = "", component = "SceneObject", property = "active", keys = { new() { time = 0, value = 1 }, new() { time = 1, value = 0, interpolation = KeyInterpolation.Step } } },
        });
        var (a, _, _) = Build(Controller(new AnimatorState { name = "Show", clip = clip }));
        var frame = new SceneObject("frame", a.Owner);
        var bar = new SceneObject("bar", frame).AddComponent<FakeImage>();
        // The children were made after Build had bound the tracks, so their paths are resolved
        // anew.
        a.Rebind();

        w.Frame(0.25f);
        Assert.Equal(s1, bar.sprite);
        Assert.Equal(-3f, frame.LocalPosition.Y);
        // Clip time is now 0.75: the fill is 0.75 * 0.75 = 0.5625, and the sprite has passed its
        // key at 0.5.
        w.Frames(3, 0.25f);
        Assert.Equal(s2, bar.sprite);
        Assert.Equal(0.5625f, bar.fillAmount, 5);
        // The activity track has not reached its last key, so the object must still be on; it goes
        // off only at 1 s.
        Assert.True(a.Owner.ActiveSelf);
        w.Frame(0.25f);
        Assert.Equal(0.75f, bar.fillAmount);
        // The track writes only y, so x and z keep their zeros.
        Assert.Equal(new Vector3(0, 2, 0), frame.LocalPosition);
        Assert.Equal(1f, frame.LocalScale.X);
        Assert.False(a.Owner.ActiveSelf); // "Dispose" switching the screen off at its end
    }

    [Fact]
    public void Tracks_write_widget_properties_through_their_setters_when_no_field_has_the_name()
    {
        using var w = new TestWorld();
        var clip = Clip("Wobble", 1f, false, new[]
        {
            new AnimationTrack { path = "volume", component = "Slider", property = "value", keys = { new() { time = 0, value = 0 }, new() { time = 1, value = 2 } } },
            new AnimationTrack { path = "mute", component = "Toggle", property = "isOn", keys = { new() { time = 0, value = 0 }, new() { time = 0.5f, value = 1 } } },
        });
        var (a, _, _) = Build(Controller(new AnimatorState { name = "Wobble", clip = clip }));
        var slider = new SceneObject("volume", a.Owner).AddComponent<Slider>();
        var toggle = new SceneObject("mute", a.Owner).AddComponent<Toggle>();
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        a.Rebind();

        w.Frames(2, 0.25f); // clip time 0.25
        Assert.Equal(0.5f, slider.value, 5);
        Assert.False(toggle.isOn);
        // The slider's track gives 1.5 at this time, above what the slider accepts.
        w.Frames(2, 0.25f); // 0.75
        Assert.Equal(1f, slider.value); // the setter clamps to maxValue
        // A listener hearing the value shows that the write went through the setter.
        Assert.Equal(1f, heard[^1]);
        Assert.True(toggle.isOn);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_event_fires_once_per_pass_and_runs_at_time_scale_zero_on_an_unscaled_animator()
    {
        using var w = new TestWorld();
        var loop = Clip("Loop", 1f, true, events: new[] { Event(0.5f, "Hit") });
        var once = Clip("Once", 0.4f, false, events: new[] { Event(0.4f, "Say", "end") });
        var (a, _, sink) = Build(Controller(new AnimatorState { name = "Loop", clip = loop }, new AnimatorState { name = "Once", clip = once }),
            AnimatorUpdateMode.UnscaledTime);
        Time.TimeScale = 0f;

        // The entering frame takes no time, so the clip runs 2.98 s, still past the third event at
        // 2.5.
        w.Frames(150, 0.02f); // 3 s: passes at 0.5, 1.5, 2.5
        Assert.Equal(3, sink.calls.Count(c => c == "Hit"));

        a.Play("Once");
        // 2 s for a clip of 0.4 s: the event on the very last moment must fire, and must not fire
        // again while the finished state is held.
        w.Frames(100, 0.02f);
        Assert.Equal(new[] { "Say:end" }, sink.calls.Where(c => c.StartsWith("Say")));
    }

    [Fact]
    public void A_scaled_animator_stands_still_at_time_scale_zero()
    {
        using var w = new TestWorld();
        var once = Clip("Once", 0.2f, false, events: new[] { Event(0.1f, "Hit") });
        var (a, _, sink) = Build(Controller(new AnimatorState { name = "Once", clip = once }));
        Time.TimeScale = 0f;
        // Half a second of frames would pass the event at 0.1 s if the time scale were ignored.
        w.Frames(30);
        Assert.Empty(sink.calls);
        Time.TimeScale = 1f;
        w.Frames(30);
        Assert.Equal(new[] { "Hit" }, sink.calls);
        // A normalized time of 1 or more means the one-shot has played to its end.
        Assert.True(a.GetCurrentNormalizedTime() >= 1f);
    }

    [Fact]
    public void An_event_at_a_huge_step_fires_once_on_a_one_shot_and_an_event_at_zero_fires_on_entry()
    {
        using var w = new TestWorld();
        var once = Clip("Once", 1f, false, events: new[] { Event(0f, "Say", "start"), Event(0.5f, "Hit") });
        var (_, _, sink) = Build(Controller(new AnimatorState { name = "Once", clip = once }));
        // The four frames put the clip at 0, 0.3, 0.6 and 0.9 s, so "start" fires on entry and
        // "Hit" as the third frame steps over 0.5.
        w.Frame(0.3f);
        w.Frame(0.3f);
        w.Frame(0.3f);
        w.Frame(0.3f);
        Assert.Equal(new[] { "Say:start", "Hit" }, sink.calls);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_is_consumed()
    {
        using var w = new TestWorld();
        var idle = new AnimatorState { name = "Idle", clip = Clip("idle", 1f, true) };
        var run = new AnimatorState { name = "Run", clip = Clip("run", 1f, true) };
        idle.transitions.Add(new AnimatorTransition { to = "Run", conditions = { new AnimatorCondition { parameter = "Go", mode = ConditionMode.If } } });
        var c = Controller(idle, run);
        c.parameters.Add(new AnimatorParameter { name = "Go", type = AnimatorParameterType.Trigger });
        var (a, _, _) = Build(c);

        // Ten frames without the trigger show that the transition waits for it.
        w.Frames(10);
        Assert.True(a.IsInState("Idle"));
        a.SetTrigger("Go");
        w.Frame();
        Assert.Equal("Run", a.GetCurrentStateName());
        // The transition has used the trigger up, so it reads false again without a reset by the
        // caller.
        Assert.False(a.GetBool("Go"));
    }

    [Fact]
    public void Exit_time_any_state_and_number_conditions_pick_the_next_state()
    {
        using var w = new TestWorld();
        var show = new AnimatorState { name = "Show", clip = Clip("show", 0.5f, false) };
        var loop = new AnimatorState { name = "Loop", clip = Clip("loop", 1f, true) };
        var fast = new AnimatorState { name = "Fast", clip = Clip("fast", 1f, true) };
        // Exit time is a share of the clip: 1 means the end of its 0.5 s.
        show.transitions.Add(new AnimatorTransition { to = "Loop", hasExitTime = true, exitTime = 1f });
        var c = Controller(show, loop, fast);
        c.parameters.Add(new AnimatorParameter { name = "speed", type = AnimatorParameterType.Int });
        c.layers[0].anyStateTransitions.Add(new AnimatorTransition { to = "Fast", conditions = { new AnimatorCondition { parameter = "speed", mode = ConditionMode.Greater, threshold = 2 } } });
        var (a, _, _) = Build(c);

        w.Frames(20); // 0.33 s
        Assert.True(a.IsInState("Show"));
        // 40 frames are about 0.65 s of clip time, past the 0.5 s exit point.
        w.Frames(20);
        Assert.True(a.IsInState("Loop"));
        // 3 is above the threshold of 2. Until now the parameter was 0, which kept the any-state
        // transition from firing.
        a.SetInteger("speed", 3);
        w.Frame();
        Assert.True(a.IsInState("Fast"));
        w.Frames(5);
        Assert.True(a.IsInState("Fast")); // no restart every frame: it does not lead to itself
        Assert.True(a.GetCurrentNormalizedTime() > 0f);
    }

    [Fact]
    public void Two_states_whose_conditions_both_hold_switch_once_per_frame()
    {
        using var w = new TestWorld();
        var a = new AnimatorState { name = "A", clip = Clip("a", 1f, true, events: new[] { Event(0f, "Say", "a") }) };
        var b = new AnimatorState { name = "B", clip = Clip("b", 1f, true, events: new[] { Event(0f, "Say", "b") }) };
        var on = new AnimatorCondition { parameter = "X", mode = ConditionMode.If };
        a.transitions.Add(new AnimatorTransition { to = "B", conditions = { on } });
        b.transitions.Add(new AnimatorTransition { to = "A", conditions = { on } });
        var c = Controller(a, b);
        // X is true from the start and nothing clears it, so each state always wants to move to
        // the other.
        c.parameters.Add(new AnimatorParameter { name = "X", type = AnimatorParameterType.Bool, defaultValue = 1 });
        var (anim, _, sink) = Build(c);
        w.Frames(3);
        // Entering A gives the first call, and one switch in each of three frames gives the other
        // three, ending in B. Following transitions until none holds would never finish.
        Assert.Equal(new[] { "Say:a", "Say:b", "Say:a", "Say:b" }, sink.calls);
        Assert.True(anim.IsInState("B"));
    }

    [Fact]
    public void Play_from_a_normalized_time_poses_there_and_fires_only_later_events()
    {
        using var w = new TestWorld();
        var move = Clip("Move", 2f, false,
            new[] { Track("SceneObject", "localPosition.x", KeyInterpolation.Linear, (0f, 0f), (2f, 10f)) },
            new[] { Event(0.5f, "Say", "early"), Event(1.5f, "Say", "late") });
        var (a, _, sink) = Build(Controller(new AnimatorState { name = "Idle" }, new AnimatorState { name = "Move", clip = move }));

        // Half of a 2 s clip is 1 s, where x is 5. The event at 0.5 s already lies behind the
        // start and must stay silent.
        a.Play("Move", 0, 0.5f);
        w.Frame();
        Assert.Equal(5f, a.Owner.LocalPosition.X);
        Assert.Equal(0.5f, a.GetCurrentNormalizedTime());
        // 40 more frames bring the clip to about 1.67 s, past the late event at 1.5.
        w.Frames(40);
        Assert.Equal(new[] { "Say:late" }, sink.calls);

        // Starting at the very end must show the last key and not wrap round to the first.
        a.Play("Move", 0, 1f);
        w.Frame();
        Assert.Equal(10f, a.Owner.LocalPosition.X);
    }

    [Fact]
    public void An_event_that_plays_another_state_stops_the_rest_of_its_pass()
    {
        using var w = new TestWorld();
        var aClip = Clip("A", 1f, false, events: new[] { Event(0.1f, "PlayOther"), Event(0.2f, "Hit") });
        var bClip = Clip("B", 1f, false, events: new[] { Event(0f, "Say", "b") });
        var (anim, _, sink) = Build(Controller(new AnimatorState { name = "A", clip = aClip }, new AnimatorState { name = "B", clip = bClip }));
        w.Frame(0.5f);
        // This step takes A from 0 to 0.5 s, over both of its events. The one at 0.1 plays B, so
        // "Hit" at 0.2 is dropped, and B's event at zero fires within the same frame.
        w.Frame(0.5f);
        Assert.Equal(new[] { "PlayOther", "Say:b" }, sink.calls);
        Assert.True(anim.IsInState("B"));
    }

    [Fact]
    public void Switching_the_object_off_and_on_restarts_the_default_state_and_parameters()
    {
        using var w = new TestWorld();
        var c = Controller(new AnimatorState { name = "Idle", clip = Clip("i", 1f, true) }, new AnimatorState { name = "Hit", clip = Clip("h", 1f, false) });
        c.parameters.Add(new AnimatorParameter { name = "Push", type = AnimatorParameterType.Bool });
        var (a, _, _) = Build(c);
        a.Play("Hit");
        a.SetBool("Push", true);
        w.Frames(3);
        a.Owner.SetActive(false);
        a.Owner.SetActive(true);
        // No frame runs between the switching and these checks, so the reset has to happen in
        // SetActive itself.
        Assert.Equal("Idle", a.GetCurrentStateName());
        Assert.False(a.GetBool("Push"));
    }

    [Fact]
    public void Speed_scales_time_and_the_state_length_follows_it()
    {
        using var w = new TestWorld();
        var (a, _, _) = Build(Controller(new AnimatorState { name = "Fade", clip = Clip("f", 1f, false) }));
        a.speed = 4.5f;
        // At speed 4.5 the 1 s clip lasts about 0.222 s.
        Assert.Equal(1f / 4.5f, a.GetCurrentStateLength(), 5);
        w.Frames(7, 0.02f); // the frame a state is entered poses it where it starts
        // Six of the seven frames advance the clip: 6 * 0.02 * 4.5 = 0.54.
        Assert.Equal(0.54f, a.GetCurrentNormalizedTime(), 4);
    }

    [Fact]
    public void Missing_states_parameters_and_receivers_are_reported_once_and_nothing_fails()
    {
        using var w = new TestWorld();
        // Neither the track's component nor the event's method exists on the object. The clip
        // loops each 0.1 s, so the missing method comes up several times within the 30 frames.
        var clip = Clip("c", 0.1f, true, new[] { Track("Nope", "x", KeyInterpolation.Linear, (0f, 1f)) }, new[] { Event(0.05f, "NoSuchOperation") });
        var (a, _, _) = Build(Controller(new AnimatorState { name = "S", clip = clip }));
        // A second copy playing the same clip: its missing receiver was told already.
        var (copy, _, _) = Build(Controller(new AnimatorState { name = "S", clip = clip }));
        a.Play("Nowhere");
        // The repeated call checks that the same missing state is not logged twice.
        a.Play("Nowhere");
        a.SetBool("Ghost", true);
        w.Frames(30);
        var lines = w.Log.Lines.Select(l => l.Text).ToList();
        Assert.Single(lines, l => l.Contains("'Nowhere' could not be found"));
        Assert.Single(lines, l => l.Contains("'Ghost' does not exist"));
        Assert.Single(lines, l => l.Contains("'NoSuchOperation'") && l.Contains("no receiver"));
        // Each animator binds the clip's tracks for itself, so each tells its own unbound track.
        Assert.Equal(2, lines.Count(l => l.Contains("not bound")));
        // Both animators are still in their state after the failed calls.
        Assert.True(a.IsInState("S"));
        Assert.True(copy.IsInState("S"));
    }

    [Fact]
    public void The_clip_list_holds_each_clip_once()
    {
        var shared = Clip("shared", 1f, false);
        var c = Controller(new AnimatorState { name = "A", clip = shared }, new AnimatorState { name = "B", clip = shared }, new AnimatorState { name = "C", clip = Clip("c", 1f, false) });
        // The clip shared by A and B is listed once, at its first appearance, so the order follows
        // the states.
        Assert.Equal(new[] { "shared", "c" }, c.AnimationClips.Select(x => x.Id));
    }
}
