/*
 * Drives sliders, toggles and scroll lists through UiWorld's simulated pointer and checks the
 * values, events and positions that result. Widgets sit around the centre of the reference screen,
 * at (640, 360), and the pointer coordinates in the tests are worked out from there. The scrolling
 * tests share the List helper, which runs a frame before returning so that row sizes and screen
 * rectangles can be read. Screen Y grows upward, and a list's content Y grows as it scrolls
 * towards its end.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Whole-number sliders round halves to the even neighbour: 3.5 gives 4 but 2.5 gives 2. The
    /// two silent cases land on the value already held, such as 5.2 rounding to the starting 5.
    /// </summary>
    [Theory]
    // min, max, whole, set → value, fired (from the middle of the range)
    [InlineData(0f, 1f, false, 0.25f, 0.25f, true)]
    [InlineData(0f, 1f, false, 7f, 1f, true)]
    [InlineData(-80f, 0f, false, -200f, -80f, true)]
    [InlineData(0f, 10f, true, 3.5f, 4f, true)]
    [InlineData(0f, 10f, true, 2.5f, 2f, true)]
    [InlineData(0f, 1f, false, 0.5f, 0.5f, false)]
    [InlineData(0f, 10f, true, 5.2f, 5f, false)]
    public void Setting_a_slider_from_code_clamps_and_fires_at_once(float min, float max, bool whole, float set, float expected, bool fires)
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var slider = UiFactory.Slider("s", canvas.Owner, new Vector2(200, 20), Vector2.Zero);
        slider.minValue = min; slider.maxValue = max; slider.wholeNumbers = whole;
        // Starts from the midpoint without an event, so that whatever heard collects comes from
        // the assignment under test.
        slider.SetValueWithoutNotify((min + max) / 2);
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        slider.value = set;

        Assert.Equal(expected, slider.value);
        Assert.Equal(fires ? new[] { expected } : Array.Empty<float>(), heard);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_moves_its_fill_and_handle()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var slider = UiFactory.Slider("s", canvas.Owner, new Vector2(200, 20), Vector2.Zero); // x from 540 to 740
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        // The press alone sets a value: (560 - 540) / 200 of 10 is 1, the first one heard. The
        // release point gives (700 - 540) / 200 of 10, which is 8.
        ui.Drag(new Vector2(560, 360), new Vector2(700, 360));
        Assert.Equal(8f, slider.value);
        Assert.Equal(1f, heard[0]);
        Assert.Equal(0.8f, slider.fillRect!.anchorMax.X, 4);
        Assert.Equal(0.8f, slider.handleRect!.anchorMin.X, 4);
        // The anchors already hold 0.8 here; the handle's screen rectangle is read after one more
        // frame.
        ui.Frame();
        Assert.Equal(540 + 160, slider.handleRect.ScreenRect.Center.X, 3);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var group = new SceneObject("group", canvas.Owner).AddComponent<ToggleGroup>();
        Toggle Make(string name, float x)
        {
            var img = UiFactory.Panel(name, canvas.Owner, new Vector2(40, 40), new Vector2(x, 0), Color.White);
            var t = img.Owner.AddComponent<Toggle>();
            t.graphic = UiFactory.Panel("check", img.Owner, new Vector2(20, 20), Vector2.Zero, Color.Black);
            t.group = group;
            return t;
        }
        var a = Make("a", -100);
        var b = Make("b", 100);
        // Leaves a as the one that is on. It is done silently and before the listeners exist, so
        // the click below starts from an empty record.
        b.SetIsOnWithoutNotify(false);
        var heard = new List<string>();
        a.onValueChanged.AddListener(v => heard.Add($"a{v}"));
        b.onValueChanged.AddListener(v => heard.Add($"b{v}"));

        // Toggle b is 100 right of the centre, so its middle is at x = 740. The group turns a off
        // before b reports that it is on, and the expected order depends on that.
        ui.Click(new Vector2(740, 360));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.Equal(new[] { "aFalse", "bTrue" }, heard);
        Assert.Equal(0f, a.graphic!.stateAlpha);

        ui.Click(new Vector2(740, 360)); // the last one on stays on
        Assert.True(b.isOn);
    }

    /// <summary>
    /// Each row is 50 high with no padding or spacing, so ten rows make 500 of content. Inertia is
    /// off so that content stays where a drag leaves it, and tests can compare exact offsets.
    /// </summary>
    static ScrollRect List(UiWorld ui, ScrollMovement movement, int rows = 10)
    {
        var canvas = UiFactory.Canvas("c");
        var list = UiFactory.ScrollList("list", canvas.Owner, new Vector2(214, 200), Vector2.Zero); // viewport 200 wide
        list.movementType = movement;
        list.inertia = false;
        var column = list.content!.GetComponent<VerticalLayoutGroup>()!;
        column.padding = new Padding(0);
        column.spacing = 0;
        for (int i = 0; i < rows; i++) UiFactory.Panel($"row{i}", list.content.Owner, new Vector2(0, 50), Vector2.Zero, Color.White);
        ui.Frame();
        return list;
    }

    [Fact]
    public void Clamped_scroll_stops_at_both_ends_under_drag_and_wheel()
    {
        using var ui = new UiWorld();
        var list = List(ui, ScrollMovement.Clamped); // 500 of content in a 200 window
        var c = list.content!;
        Assert.Equal(500f, c.Size.Y);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 4);

        var at = list.viewport!.ScreenRect.Center;
        ui.Drag(at, at + new Vector2(0, -150)); // pulling down at the top: nothing to show above
        Assert.Equal(0f, c.anchoredPosition.Y, 3);

        // Content follows the pointer one to one, so 120 up scrolls by 120. The next drag would
        // reach 520 but is held at 500 - 200 = 300, where the normalized position is 0; the top is
        // 1.
        ui.Drag(at, at + new Vector2(0, 120));
        Assert.Equal(120f, c.anchoredPosition.Y, 3);
        ui.Drag(at, at + new Vector2(0, 400)); // past the bottom end
        Assert.Equal(300f, c.anchoredPosition.Y, 3);
        Assert.Equal(0f, list.VerticalNormalizedPosition, 4);

        ui.Wheel(at, -50); // further down by the wheel: still the end
        Assert.Equal(300f, c.anchoredPosition.Y, 3);
        // Two notches back move 60, or 30 a notch: 300 - 60 = 240.
        ui.Wheel(at, 2);
        Assert.Equal(240f, c.anchoredPosition.Y, 3);

        // Half of the 300 range is 150. The scrollbar is read after a frame, and its size is the
        // visible share, 200 / 500 = 0.4.
        list.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, c.anchoredPosition.Y, 3);
        ui.Frame();
        Assert.Equal(0.5f, list.verticalScrollbar!.value, 3);
        Assert.Equal(0.4f, list.verticalScrollbar.size, 3);
    }

    [Fact]
    public void Elastic_scroll_overshoots_while_dragged_and_springs_back()
    {
        using var ui = new UiWorld();
        var list = List(ui, ScrollMovement.Elastic);
        var c = list.content!;
        var at = list.viewport!.ScreenRect.Center;
        ui.Down(at);
        ui.Move(at + new Vector2(0, -50));
        ui.Move(at + new Vector2(0, -100));
        float over = c.anchoredPosition.Y;
        Assert.InRange(over, -100f, -1f); // pulled past the top, less than the pointer moved
        // Releases where the pointer already is, so the release adds no drag; the 60 frames give
        // the spring time to settle.
        ui.Up(at + new Vector2(0, -100));
        for (int i = 0; i < 60; i++) ui.Frame();
        Assert.Equal(0f, c.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_button_in_a_scroll_list_is_not_clicked_by_a_drag()
    {
        using var ui = new UiWorld();
        var list = List(ui, ScrollMovement.Clamped);
        // The third row's centre lies 125 below the window's top. After scrolling 60 it is at 65,
        // still visible and still under the pointer at release, so it is the drag that must
        // suppress the click.
        var row = list.content!.Owner.GetChild(2);
        var button = row.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Frame();
        var at = row.GetComponent<RectTransform>()!.ScreenRect.Center;
        ui.Drag(at, at + new Vector2(0, 60));
        Assert.Equal(0, clicks);
        Assert.Equal(60f, list.content.anchoredPosition.Y, 3);
        var now = row.GetComponent<RectTransform>()!.ScreenRect.Center;
        ui.Click(now);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_mask_take_no_taps()
    {
        using var ui = new UiWorld();
        var list = List(ui, ScrollMovement.Clamped);
        // Row 6 spans 300 to 350 from the top, while the window ends at 200.
        var hidden = list.content!.Owner.GetChild(6).GetComponent<RectTransform>()!; // below the window
        var at = hidden.ScreenRect.Center;
        Assert.False(list.viewport!.ScreenRect.Contains(at));
        var hit = UiSystem.Instance.Raycast(at);
        Assert.NotEqual(hidden.Owner, hit);
    }
}
