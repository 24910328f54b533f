/*
 * Drives a single input field through focus, typing and the ways an edit can end. Field builds it
 * in the middle of the screen, so a click on Centre focuses it, and returns a list to which each
 * finished edit adds "Status:text". Keys and typed text go in through the UiWorld, and the caret
 * is found as an item of the draw list.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class TextInputTests
{
    static (InputField field, List<string> ends) Field(UiWorld ui)
    {
        var canvas = UiFactory.Canvas("c");
        var field = UiFactory.TextInput("name", canvas.Owner, new Vector2(300, 40), Vector2.Zero, "Name...");
        // Blinking would make the caret's presence in the draw list depend on when it is built.
        field.caretBlinkRate = 0;
        var ends = new List<string>();
        // Status is read while the event runs, so the recorded strings also check that it is set
        // before the listeners are called.
        field.onEndEdit.AddListener(t => ends.Add($"{field.Status}:{t}"));
        ui.Frame();
        return (field, ends);
    }

    static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_focused_empty_field_shows_its_caret_at_the_start_of_the_box()
    {
        using var ui = new UiWorld();
        var (field, _) = Field(ui);
        ui.Click(Centre);
        Assert.True(field.IsFocused);

        var caret = UiSystem.Instance.BuildDrawList().Single(i => i.Kind == UiDrawKind.Caret);
        var box = field.textComponent!.RectTransform.ScreenRect;
        Assert.Equal(box.X, caret.ScreenRect.X, 3);
        Assert.InRange(caret.ScreenRect.Y, box.Y, box.YMax);
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_enter_finishes()
    {
        using var ui = new UiWorld();
        var (field, ends) = Field(ui);
        // The placeholder's alpha shows whether the field is empty: 1 now, 0 once there is text.
        Assert.Equal(1f, field.placeholder!.stateAlpha);

        ui.Click(Centre);
        Assert.True(field.IsFocused);
        ui.Type("Skiff");
        // The caret goes from 5 to 3, "<b>" makes "Ski<b>ff" with the caret at 6, and Backspace
        // takes the ">", leaving "Ski<bff" and 5.
        ui.Press(Key.Left);
        ui.Press(Key.Left);
        ui.Type("<b>");
        ui.Press(Key.Backspace);
        Assert.Equal("Ski<bff", field.text);
        Assert.Equal(5, field.CaretPosition);
        Assert.Equal("Ski<bff", field.textComponent!.text);
        // With rich text on, a typed tag could vanish into styling and the caret would no longer
        // match the visible characters.
        Assert.False(field.textComponent.supportRichText);
        Assert.Equal(0f, field.placeholder.stateAlpha);

        var caret = UiSystem.Instance.BuildDrawList().Single(i => i.Kind == UiDrawKind.Caret);
        var textStart = field.textComponent.RectTransform.ScreenRect.X;
        Assert.Equal(textStart + 5 * 9, caret.ScreenRect.X, 3); // 9 px a character at size 18

        ui.Press(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Done:Ski<bff" }, ends);
        Assert.DoesNotContain(UiSystem.Instance.BuildDrawList(), i => i.Kind == UiDrawKind.Caret);
    }

    [Fact]
    public void Escape_cancels_back_to_the_text_it_opened_with_and_a_press_elsewhere_loses_focus()
    {
        using var ui = new UiWorld();
        var (field, ends) = Field(ui);
        field.text = "Dory";
        field.characterLimit = 6;
        // Focuses without a click. The text at this moment, "Dory", is what Escape brings back; of
        // "Queen" only two letters fit the limit of 6.
        field.ActivateInputField();
        ui.Type("Queen");
        Assert.Equal("DoryQu", field.text);
        ui.Press(Key.Escape);
        Assert.Equal("Dory", field.text);
        Assert.Equal(InputField.EditStatus.Canceled, field.Status);

        ui.Click(Centre);
        ui.Type("!");
        ui.Click(new Vector2(10, 10));
        Assert.Equal(InputField.EditStatus.LostFocus, field.Status);
        // Typed after focus is lost, so it must not reach the field; the "!" from before stays,
        // since losing focus keeps the edit.
        ui.Type("?");
        Assert.Equal("Dory!", field.text);
        Assert.Equal(new[] { "Canceled:Dory", "LostFocus:Dory!" }, ends);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        using var ui = new UiWorld();
        var (field, _) = Field(ui);
        field.text = "abcdefghij";
        field.ActivateInputField();
        // Held down over many frames, until it is released below.
        Input.SetKey(Key.Backspace, true);
        ui.Frame(); // pressed: one character
        Assert.Equal("abcdefghi", field.text);
        for (int i = 0; i < 20; i++) ui.Frame(); // a third of a second: still waiting
        Assert.Equal("abcdefghi", field.text);
        for (int i = 0; i < 15; i++) ui.Frame(); // past half a second, then one every 0.05 s (3 frames)
        Input.SetKey(Key.Backspace, false);
        ui.Frame();
        // 36 held frames at 60 a second are 0.6 s, which is 0.1 s past the delay and so about two
        // repeats. From 9 characters, one to three repeats leave 8 to 6; the range allows for
        // rounding at the edges.
        Assert.InRange(field.text.Length, 6, 8); // one to three repeats in those frames
    }
}
