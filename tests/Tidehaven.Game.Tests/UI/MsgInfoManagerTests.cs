/*
 * Tests the information popup in its two forms: a message closed by a tap or by command, and a
 * question answered with buttons. The constructor builds the screen, its three place anchors and
 * the buttons, with no animator, so closing takes effect within the same call; the last test adds
 * one to see the delayed close. Answers are left in outputValue, and waitToContinue decides
 * whether a tap may close a message. Input is static, so it is reset before and after each test.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The information popup built by hand, without its animator, so that a close ends it at once.</summary>
public sealed class MsgInfoManagerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly MsgInfoManager popup;

    public MsgInfoManagerTests()
    {
        Input.Reset();
        var root = new SceneObject("Popup");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var screen = new SceneObject("Screen", root, active: false);
        screen.AddComponent<RectTransform>().Stretch();
        popup = root.AddComponent<MsgInfoManager>();
        popup.screen = screen;
        popup.darkBG = new SceneObject("Dark", screen, active: false);
        // The anchors differ in both position and pivot, so a box that takes over one without the
        // other is caught.
        popup.defaultDialogue = Box(screen, "Box", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        popup.rectBotton = Box(screen, "Bottom", new Vector2(0, -300), new Vector2(0.5f, 0));
        popup.rectMiddle = Box(screen, "Middle", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        popup.rectUp = Box(screen, "Up", new Vector2(0, 300), new Vector2(0.5f, 1));
        popup.text = Label(popup.defaultDialogue.Owner, "Text");
        // The popup holds the label, while the button is the label's parent object and starts
        // switched off.
        popup.yesButton = Label(new SceneObject("Yes", popup.defaultDialogue.Owner, active: false), "Label");
        popup.noButton = Label(new SceneObject("No", popup.defaultDialogue.Owner, active: false), "Label");
        popup.completeButton = Label(new SceneObject("Complete", popup.defaultDialogue.Owner, active: false), "Label");
    }

    public void Dispose()
    {
        Input.Reset();
        world.Dispose();
    }

    /// <summary>
    /// Gives the box and its anchors the same size, leaving place and pivot as their differences.
    /// </summary>
    static RectTransform Box(SceneObject parent, string name, Vector2 at, Vector2 pivot)
    {
        var r = new SceneObject(name, parent).AddComponent<RectTransform>();
        r.anchoredPosition = at;
        r.pivot = pivot;
        r.sizeDelta = new Vector2(200, 80);
        return r;
    }

    static Text Label(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        return o.AddComponent<Text>();
    }

    /// <summary>
    /// Reads the parent's own switch, because the button and not its label is turned on and off. It
    /// does not tell whether the popup around it is open.
    /// </summary>
    bool Shown(Text label) => label.Owner.Parent!.ActiveSelf;

    /// <summary>
    /// Runs a frame with the pointer down and another with it up, so that a second Tap() is a new
    /// press and not a continued hold.
    /// </summary>
    void Tap()
    {
        Input.SetPointer(new Vector2(10, 10), primaryHeld: true);
        Input.Advance();
        world.Frame();
        Input.SetPointer(new Vector2(10, 10), primaryHeld: false);
        Input.Advance();
        world.Frame();
    }

    [Theory]
    [InlineData(Types.MsgInfoPos.UP, "Up")]
    [InlineData(Types.MsgInfoPos.MIDDLE, "Middle")]
    [InlineData(Types.MsgInfoPos.BOTTON, "Bottom")]
    public void Each_place_puts_the_box_on_its_anchor_with_the_anchors_pivot(Types.MsgInfoPos pos, string anchorName)
    {
        var anchor = popup.screen!.FindChild(anchorName)!.GetComponent<RectTransform>()!;
        popup.Show("hello", pos, false, false);
        Assert.Equal(anchor.pivot, popup.defaultDialogue!.pivot);
        // Compares the resulting positions as well as the pivots, since the same anchored position
        // with another pivot would place the box elsewhere.
        Assert.Equal(anchor.Position, popup.defaultDialogue.Position);
        Assert.Equal(pos, popup.position);

        // The longer overload is the answer form; it must place the box by the same rule as the
        // message form.
        popup.Show("again", "y", "n", "", pos, false);
        Assert.Equal(anchor.Position, popup.defaultDialogue.Position);
    }

    [Fact]
    public void A_place_outside_the_three_leaves_the_box_where_it_stood()
    {
        popup.Show("hello", Types.MsgInfoPos.UP, false, false);
        var before = popup.defaultDialogue!.Position;
        // 7 matches none of the three places. The box keeps the UP position of the previous show,
        // and the popup still opens.
        popup.Show("hello", (Types.MsgInfoPos)7, false, false);
        Assert.Equal(before, popup.defaultDialogue.Position);
        Assert.True(popup.IsOpen());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("change", true)]
    public void The_answer_form_shows_yes_and_no_and_the_third_button_only_with_a_label(string? third, bool thirdShown)
    {
        // A null or empty third label leaves the third button off; "change" turns it on. Yes and
        // no appear in all three cases.
        popup.Show("question", "yes_label", "no_label", third, Types.MsgInfoPos.MIDDLE, false);
        Assert.True(popup.IsOpen());
        Assert.True(Shown(popup.yesButton!));
        Assert.True(Shown(popup.noButton!));
        Assert.Equal(thirdShown, Shown(popup.completeButton!));
        Assert.Equal(("question", "yes_label", "no_label"), (popup.text!.text, popup.yesButton!.text, popup.noButton!.text));
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("no")]
    [InlineData("complete")]
    public void A_button_answers_and_closes_even_over_an_answer_nobody_reset(string answer)
    {
        // Leaves an old answer behind first. The press must overwrite it, so "yes" and "complete"
        // cannot pass on a leftover value.
        popup.outputValue = "no";
        popup.Show("question", "y", "n", "c", Types.MsgInfoPos.MIDDLE, false);
        Action press = answer switch { "yes" => popup.YesButton, "no" => popup.NoButton, _ => popup.CompleteButton };
        press();
        Assert.Equal(answer, popup.outputValue);
        Assert.False(popup.IsOpen());
    }

    [Fact]
    public void A_tap_closes_the_message_form_only_once_its_opening_allows_it_and_leaves_the_answer()
    {
        // A message asks nothing, so this earlier answer must still be there after the tap has
        // closed it.
        popup.outputValue = "yes";
        popup.Show("msg", Types.MsgInfoPos.MIDDLE, false, false);
        Tap();
        Assert.True(popup.IsOpen()); // the opening animation has not let go yet

        // Set by hand because no opening animation runs here to allow it. The closing tap also
        // clears the flag, so the next message has to wait for its own opening.
        popup.waitToContinue = true;
        Tap();
        Assert.False(popup.IsOpen());
        Assert.False(popup.waitToContinue);
        Assert.Equal("yes", popup.outputValue);
    }

    [Fact]
    public void A_tap_never_closes_the_answer_form_nor_a_message_closed_only_by_command()
    {
        popup.Show("question", "y", "n", "", Types.MsgInfoPos.MIDDLE, false);
        // Taps are allowed on purpose, so what keeps the question open is its form and not the
        // opening wait.
        popup.waitToContinue = true;
        Tap();
        Assert.True(popup.IsOpen());
        Assert.Equal("", popup.outputValue);

        // The third argument marks a message closed only by command: the tap is ignored even with
        // waitToContinue set, and Dispose() closes it.
        popup.Show("stay", Types.MsgInfoPos.MIDDLE, true, false);
        popup.waitToContinue = true;
        Tap();
        Assert.True(popup.IsOpen());
        popup.Dispose();
        Assert.False(popup.IsOpen());
    }

    [Fact]
    public void The_message_form_sets_the_backdrop_and_closes_the_quest_log_while_the_answer_form_leaves_both()
    {
        var quests = new SceneObject("Quests").AddComponent<QuestLogManager>();
        // The quest log's screen is active from the start, so it counts as open until a message
        // closes it.
        quests.screen = new SceneObject("QuestScreen", quests.Owner);

        popup.Show("question", "y", "n", "", Types.MsgInfoPos.MIDDLE, false);
        Assert.True(quests.IsOpen());
        Assert.False(popup.darkBG!.ActiveSelf);

        // A message switches the backdrop on or off to match totalDark, closes the quest log and
        // takes away the buttons of the question before it.
        popup.Show("msg", Types.MsgInfoPos.MIDDLE, false, totalDark: true);
        Assert.False(quests.IsOpen());
        Assert.True(popup.darkBG.ActiveSelf);
        Assert.False(Shown(popup.yesButton!));

        // The backdrop is on from the message above, and a question leaves it so; the next
        // message, with totalDark false, switches it off. That message's null text is shown as an
        // empty string.
        popup.Show("question", "y", "n", "", Types.MsgInfoPos.MIDDLE, false);
        Assert.True(popup.darkBG.ActiveSelf);
        popup.Show(null, Types.MsgInfoPos.MIDDLE, false, totalDark: false);
        Assert.False(popup.darkBG.ActiveSelf);
        Assert.Equal("", popup.text!.text);
    }

    [Fact]
    public void The_popup_counts_as_open_until_its_closing_animation_ends()
    {
        var animator = popup.screen!.AddComponent<Animator>();
        var controller = new AnimatorController();
        // The states have no clips, so "Dispose" raises no event by itself and the test chooses
        // the moment the closing ends.
        controller.layers.Add(new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Show" }, new AnimatorState { name = "Dispose" } } });
        animator.controller = controller;
        popup.animator = animator;

        popup.Show("question", "y", "n", "", Types.MsgInfoPos.MIDDLE, false);
        popup.YesButton();
        // With an animator the button starts "Dispose" and returns, and the popup stays open. Code
        // that waits for IsOpen() to turn false therefore waits out the animation too.
        Assert.True(popup.IsOpen());
        Assert.Equal("Dispose", animator.GetCurrentStateName());
        // The end of "Dispose" raises the event that switches the popup off.
        popup.screen.AddComponent<EventUtil>().HideInfoScreen();
        Assert.False(popup.IsOpen());
    }
}
