/*
 * Checks two feedback components by running real Animators on controllers built in code. For
 * buttons, PlayedStates sits beside the Animator and logs each clip as it starts, so a test can
 * compare the order and number of states played. For counters, Counter() wires a ValueChangeAnim
 * to a counter and a flying text, and the tests step fixed frame times to land on known moments of
 * the delay, the flight and the pulse.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI.Feedback;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The buttons' state animations and the counters' flying text and pulse.</summary>
public sealed class ButtonFeedbackTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Records the states its animator enters, through an event at the start of each clip.</summary>
    sealed class PlayedStates : Component
    {
        public readonly List<string> played = new();

        /// <summary>
        /// Called by the animation event through its name, so this method and the "Entered" string
        /// in Controller must change together.
        /// </summary>
        public void Entered(string state) => played.Add(state);
    }

    static AnimatorController Controller(params string[] states)
    {
        // "Rest" comes first and has no clip, so an animator idling there logs nothing.
        var layer = new AnimatorLayer { states = { new AnimatorState { name = "Rest" } } };
        foreach (var name in states)
        {
            var clip = new AnimationClip { Id = name, length = 0.2f };
            clip.events.Add(new AnimationEvent { time = 0, function = "Entered", argument = EventArgumentKind.String, stringParameter = name });
            // Clips and controllers made in code have not been through content loading, so
            // OnLoaded is called by hand.
            clip.OnLoaded();
            layer.states.Add(new AnimatorState { name = name, clip = clip });
        }
        var controller = new AnimatorController { Id = "button", layers = { layer } };
        controller.OnLoaded();
        return controller;
    }

    (Button, ButtonAnimationController, PlayedStates) AnimatedButton(string active, string inactive, string click)
    {
        // Everything is attached and named while the object is inactive; activation and one frame
        // then start it with complete settings.
        var owner = new SceneObject("Button", active: false);
        var button = owner.AddComponent<Button>();
        owner.AddComponent<Animator>().controller = Controller("On", "Off", "Press");
        var played = owner.AddComponent<PlayedStates>();
        var controller = owner.AddComponent<ButtonAnimationController>();
        (controller.onInteractableActive, controller.onInteractableDesactive, controller.onClick) = (active, inactive, click);
        owner.SetActive(true);
        world.Frame();
        return (button, controller, played);
    }

    [Fact]
    public void A_button_that_stops_and_starts_being_usable_plays_each_state_once_and_a_click_its_own()
    {
        var (button, controller, played) = AnimatedButton("On", "Off", "Press");
        // GetAnimation names the state the next change would play, not the present one: a usable
        // button answers "Off", an unusable one "On".
        Assert.Equal("Off", controller.GetAnimation());

        button.interactable = false;
        world.Frames(3);
        Assert.Equal("On", controller.GetAnimation());
        button.interactable = true;
        world.Frames(3);
        controller.Click();
        world.Frames(3);

        // Each condition was held for three frames, yet its state was entered only once.
        Assert.Equal(["Off", "On", "Press"], played.played);
    }

    [Fact]
    public void Empty_state_names_play_nothing()
    {
        var (button, controller, played) = AnimatedButton("", "", "");

        button.interactable = false;
        world.Frames(2);
        controller.Click();
        world.Frames(2);

        Assert.Empty(played.played);
        // lastState remains true although the button is now unusable, because the change was
        // skipped altogether.
        Assert.True(controller.lastState); // not even followed
    }

    (ValueChangeAnim, Text counter, Text flying, RectTransform end) Counter(Color rest)
    {
        // The counter doubles as the flight's destination, since endPos is its own RectTransform.
        // Note the field order: animText is the counter that pulses, text the one that flies.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var counter = new SceneObject("Money", canvas).AddComponent<Text>();
        counter.Owner.AddComponent<RectTransform>();
        counter.color = rest;
        var flying = new SceneObject("Flying", canvas).AddComponent<Text>();
        flying.Owner.AddComponent<RectTransform>();
        var end = counter.Owner.GetComponent<RectTransform>()!;
        end.anchoredPosition = new Vector2(200, 100);
        var anim = new SceneObject("Feedback", active: false).AddComponent<ValueChangeAnim>();
        (anim.animText, anim.text, anim.endPos) = (counter, flying, end);
        anim.anim = counter.Owner.AddComponent<Animator>();
        anim.anim.controller = Controller("Good", "Bad", "Idle");
        anim.Owner.SetActive(true);
        return (anim, counter, flying, end);
    }

    [Fact]
    public void With_the_defaults_the_text_waits_a_second_flies_two_fading_out_and_a_zero_change_ends_in_idle()
    {
        var (anim, _, flying, end) = Counter(Color.White);
        var source = new SceneObject("Source", flying.Owner.Parent);
        var from = source.AddComponent<RectTransform>();
        from.anchoredPosition = new Vector2(-100, -50);
        var start = from.Position;
        // The recorder goes on the counter's object because that is where the Animator, and so its
        // events, live.
        var played = anim.anim!.Owner.AddComponent<PlayedStates>();

        anim.Animate(0, source);
        // Zero is coloured as a loss, and isEnd() is true while the text is under way, turning
        // false once it has finished.
        Assert.Equal((anim.negativeColor, true), (flying.color, anim.isEnd()));

        world.Frames(4, 0.25f); // the delay: still at the start
        Assert.Equal(start, flying.Owner.GetComponent<RectTransform>()!.Position);
        world.Frames(8, 0.25f); // two seconds of flight: arrived and faded out
        Assert.Equal(end.Position, flying.Owner.GetComponent<RectTransform>()!.Position);
        Assert.Equal(0f, flying.color.A);
        Assert.Empty(played.played);

        // Idle is entered only after the arrival, within these two further frames.
        world.Frames(2, 0.25f);
        Assert.False(anim.isEnd());
        Assert.Equal(["Idle"], played.played);
    }

    [Fact]
    public void The_pulse_peaks_at_twice_the_scale_after_a_second_and_ends_exactly_at_rest()
    {
        var rest = new Color(0.2f, 0.3f, 0.4f, 1f);
        var (anim, counter, _, _) = Counter(rest);

        // Without a source object nothing flies and the pulse starts at once; four frames of 0.25
        // reach its peak at one second.
        anim.Animate(5, null);
        world.Frames(4, 0.25f);
        Assert.Equal((new Vector3(2, 2, 2), anim.positiveColor), (counter.Owner.LocalScale, counter.color));

        // Frames that do not divide the pulse: the last one before its end is only near the resting look.
        anim.Animate(5, null);
        // The second Animate restarts the two-second pulse: after 1.8 s it still runs, where a
        // continued one would have ended. The seventh frame reaches 2.1 s and must set the resting
        // values exactly.
        world.Frames(6, 0.3f);
        Assert.True(anim.hit);
        world.Frame(0.3f);
        Assert.Equal((false, Vector3.One, rest), (anim.hit, counter.Owner.LocalScale, counter.color));
    }

    [Fact]
    public void Enabling_the_feedback_mid_pulse_puts_the_counter_back_at_rest_and_hides_the_flying_text()
    {
        var rest = new Color(0.2f, 0.3f, 0.4f, 1f);
        var (anim, counter, flying, _) = Counter(rest);
        anim.Animate(-3, null);
        world.Frames(3, 0.25f);
        // These calls come while the counter is already tinted and scaled, so taking its present
        // look as the resting one would make the restore below fail.
        anim.Animate(-3, counter.Owner);
        anim.Animate(-3, null);
        // Makes sure there is something to restore; otherwise the final comparison could pass
        // without any reset.
        Assert.NotEqual(rest, counter.color);

        anim.Enabled = false;
        anim.Enabled = true;

        Assert.Equal((false, false, Vector3.One, rest), (anim.hit, flying.Owner.ActiveSelf, counter.Owner.LocalScale, counter.color));
    }
}
