/*
 * Checks how the UI system routes taps, drags, wheel turns and pointer enter and exit to
 * components in a small layered scene. A test makes a UiWorld first, then builds objects in it and
 * drives the pointer through the world's helper calls. Where Build is used, probes on the back
 * panel and the card append "label.event" strings to one shared journal, and the expected arrays
 * are compared with it in order. The journal is cleared between steps, so an assertion covers only
 * what came since. Positions are screen pixels on a 1280 by 720 screen, with y growing upwards.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// The null! references hold nothing until Build has assigned them, so a Scene made with a bare
    /// new is not ready for use.
    /// </summary>
    sealed class Scene
    {
        public readonly List<string> Journal = new();
        public Canvas Canvas = null!;
        public Image Back = null!, Card = null!, Icon = null!, Cover = null!;
        public PointerProbe BackProbe = null!, CardProbe = null!;

        /// <summary>
        /// Evaluated afresh at each enumeration, so it follows the journal after a Clear. Hover
        /// entries are left out because a click also moves the pointer, while scroll entries stay
        /// in.
        /// </summary>
        public IEnumerable<string> Presses => Journal.Where(j => !j.EndsWith("enter") && !j.EndsWith("exit"));
    }

    // A full-screen back panel with a handler; a card with a handler whose icon child has none; a cover that does not
    // take taps, drawn above the icon.
    static Scene Build()
    {
        var s = new Scene();
        s.Canvas = UiFactory.Canvas("canvas");
        // Creation order matters among the canvas's children: back, card, cover are drawn in that
        // order. On screen the card spans 540 to 740 by 260 to 460, the icon 615 to 665 across and
        // the cover 610 to 670, so the centre lies inside all four.
        s.Back = UiFactory.Panel("back", s.Canvas.Owner, new Vector2(1280, 720), Vector2.Zero, Color.Gray);
        s.BackProbe = s.Back.Owner.AddComponent<PointerProbe>();
        s.BackProbe.label = "back"; s.BackProbe.journal = s.Journal;
        s.Card = UiFactory.Panel("card", s.Canvas.Owner, new Vector2(200, 200), Vector2.Zero, Color.White);
        s.CardProbe = s.Card.Owner.AddComponent<PointerProbe>();
        s.CardProbe.label = "card"; s.CardProbe.journal = s.Journal;
        s.Icon = UiFactory.Panel("icon", s.Card.Owner, new Vector2(50, 50), Vector2.Zero, Color.Red);
        s.Cover = UiFactory.Panel("cover", s.Canvas.Owner, new Vector2(60, 60), Vector2.Zero, Color.Blue);
        s.Cover.raycastTarget = false;
        return s;
    }

    static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Tap_goes_to_the_topmost_target_and_bubbles_to_the_nearest_handler()
    {
        using var ui = new UiWorld();
        var s = Build();
        ui.Frame();
        // The raycast returns the graphic that was hit, here the icon, although it has no handler.
        // Finding the card's probe is a separate step, taken when the event is sent.
        Assert.Equal(s.Icon.Owner, UiSystem.Instance.Raycast(Centre));

        ui.Click(Centre);
        Assert.Equal(new[] { "card.down", "card.up", "card.click" }, s.Presses);

        // A graphic that takes taps, drawn above, now swallows the tap; it has no handler and no handling parent
        // but the canvas, so nothing hears it.
        s.Journal.Clear();
        // The cover is a sibling of the card, not its child, so an event bubbling up from it goes
        // to the canvas and passes the card by.
        s.Cover.raycastTarget = true;
        ui.Click(Centre);
        Assert.Empty(s.Presses);
        Assert.True(UiSystem.IsPointerOverUi());

        // Outside the card the back panel hears it.
        s.Journal.Clear();
        ui.Click(new Vector2(100, 100));
        Assert.Equal(new[] { "back.down", "back.up", "back.click" }, s.Presses);
    }

    [Fact]
    public void Release_over_another_handler_sends_up_to_the_pressed_one_and_no_click()
    {
        using var ui = new UiWorld();
        var s = Build();
        ui.Down(Centre);
        // 700 is still inside the card, whose right edge is at 740, so it is the movement and not
        // the place of release that rules out the click.
        ui.Up(new Vector2(700, 360)); // 60 px to the right in the release frame: still a drag, so no click
        Assert.Equal(new[] { "card.down", "card.begin", "card.drag", "card.up", "card.end" }, s.Presses);

        s.Journal.Clear();
        // The disabled probe stays attached but must write nothing, which leaves the click probe
        // as the card's only listener. The empty journal also shows that the back panel, where the
        // release lands, gets neither an up nor a click.
        s.CardProbe.Enabled = false; // no drag handler on the card now: a press and release elsewhere
        var clicker = s.Card.Owner.AddComponent<ClickProbe>();
        clicker.journal = s.Journal;
        ui.Down(Centre);
        ui.Up(new Vector2(100, 100));
        Assert.Empty(s.Presses);
    }

    [Fact]
    public void No_click_after_a_drag_and_drag_deltas_add_up()
    {
        using var ui = new UiWorld();
        var s = Build();
        ui.Drag(Centre, Centre + new Vector2(40, 0));
        // A snapshot, since the checks below need indexing. The number of drag entries depends on
        // the steps the helper takes, so only the first two and last two entries are pinned, and
        // up must come before end.
        var presses = s.Presses.ToList();
        Assert.Equal("card.down", presses[0]);
        Assert.Equal("card.begin", presses[1]);
        Assert.Contains("card.drag", presses);
        Assert.Equal(new[] { "card.up", "card.end" }, presses.TakeLast(2));
        Assert.DoesNotContain("card.click", presses);
        // The deltas add up to the whole way from the press.
        Assert.Equal(40f, s.CardProbe.dragTotal.X, 3);

        s.Journal.Clear();
        // 5 px stays a click and 40 px above became a drag, so the threshold lies between them; a
        // change to it must keep both distances on their sides.
        ui.Drag(Centre, Centre + new Vector2(5, 0)); // under the threshold: a click
        Assert.Equal(new[] { "card.down", "card.up", "card.click" }, s.Presses);
    }

    [Fact]
    public void Enter_exit_and_scroll_follow_the_pointer()
    {
        using var ui = new UiWorld();
        var s = Build();
        ui.Move(new Vector2(100, 100));
        // Compared with the whole journal, because Presses would filter these entries out.
        Assert.Equal(new[] { "back.enter" }, s.Journal);
        s.Journal.Clear();
        ui.Move(Centre);
        // The old handler is left before the new one is entered. The pointer is over the icon, yet
        // the card hears the enter, so hovering bubbles to a handler as taps do.
        Assert.Equal(new[] { "back.exit", "card.enter" }, s.Journal);
        s.Journal.Clear();
        // The pointer already rests at the centre, so no enter or exit comes along; the 2 in the
        // entry is the wheel amount.
        ui.Wheel(Centre, 2);
        Assert.Equal(new[] { "card.scroll2" }, s.Journal);
    }

    [Fact]
    public void Canvas_groups_fade_and_stop_raycasts_and_a_handler_failure_is_logged()
    {
        using var ui = new UiWorld();
        var s = Build();
        var group = s.Card.Owner.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var items = UiSystem.Instance.BuildDrawList();
        // The group sits on the card but the icon is checked: its opaque red has alpha 1, and 1 x
        // 0.5 gives 0.5.
        Assert.Equal(0.5f, items.Single(i => i.Graphic == s.Icon).Color.A, 4);

        // Takes the card and its icon out of the raycast together, so the hit falls through to the
        // back panel.
        group.blocksRaycasts = false;
        Assert.Equal(s.Back.Owner, UiSystem.Instance.Raycast(Centre));

        group.blocksRaycasts = true;
        // Shares the card with the probe. The click must reach both: the exception ends up in the
        // world's log instead of leaving ui.Click, and the probe still records its entry.
        s.Card.Owner.AddComponent<Thrower>();
        ui.Click(Centre);
        Assert.Contains(ui.World.Log.Lines, l => l.Text.Contains("InvalidOperationException") && l.Text.Contains("PointerClick"));
        Assert.Contains("card.click", s.Journal);
    }

    sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData d) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Override_sorted_element_draws_above_the_rest_and_takes_taps_only_with_its_own_raycaster()
    {
        using var ui = new UiWorld();
        var s = Build();
        // A second canvas drawn above the first covers the centre.
        var top = UiFactory.Canvas("top", null, 5);
        // Covers 440 to 840 by 160 to 560, and so the whole card, on a canvas of order 5.
        var veil = UiFactory.Panel("veil", top.Owner, new Vector2(400, 400), Vector2.Zero, Color.Black.WithAlpha(0.5f));
        var veilProbe = veil.Owner.AddComponent<PointerProbe>();
        veilProbe.label = "veil"; veilProbe.journal = s.Journal;
        ui.Frame();

        // Highlight the card: its own canvas overrides the sorting with a high order.
        var own = s.Card.Owner.AddComponent<Canvas>();
        // With the override on, the card and its children leave their canvas's place in the order
        // and are sorted at 999, above the veil's 5.
        own.overrideSorting = true;
        own.sortingOrder = 999;
        var list = UiSystem.Instance.BuildDrawList();
        // The draw list runs from back to front, so a higher index is drawn later and lies on top.
        int veilAt = list.FindIndex(i => i.Graphic == veil), cardAt = list.FindIndex(i => i.Graphic == s.Card);
        Assert.True(cardAt > veilAt, "the highlighted card draws after the veil");
        Assert.True(list.FindIndex(i => i.Graphic == s.Icon) > cardAt, "its children come with it");
        Assert.Equal(999, list[cardAt].SortingOrder);
        // Drawing order and taking taps are separate: the card is on top but not hittable until it
        // has a raycaster beside its own canvas.
        Assert.False(list[cardAt].Hittable);

        // Without a raycaster of its own the card takes no taps: the veil beneath hears them.
        ui.Click(Centre);
        Assert.Equal(new[] { "veil.down", "veil.up", "veil.click" }, s.Presses);

        s.Journal.Clear();
        s.Card.Owner.AddComponent<GraphicRaycaster>();
        ui.Click(Centre);
        Assert.Equal(new[] { "card.down", "card.up", "card.click" }, s.Presses);

        // Removing the highlight puts the card back under the veil.
        s.Journal.Clear();
        EngineObject.Destroy(s.Card.Owner.GetComponent<GraphicRaycaster>());
        EngineObject.Destroy(own);
        ui.Click(Centre);
        Assert.Equal(new[] { "veil.down", "veil.up", "veil.click" }, s.Presses);
    }

    [Fact]
    public void Masks_clip_drawing_and_hits()
    {
        using var ui = new UiWorld();
        var s = Build();
        s.Card.Owner.AddComponent<RectMask>();
        // The icon's centre moves to x 740, so it spans 715 to 765 while the mask ends at 740. The
        // point at 730 lies in both; 760 is inside the icon but clipped away, so the back panel is
        // hit.
        s.Icon.RectTransform.anchoredPosition = new Vector2(100, 0); // half outside the card
        var item = UiSystem.Instance.BuildDrawList().Single(i => i.Graphic == s.Icon);
        Assert.Equal(new Rect(540, 260, 200, 200), item.Clip);
        Assert.Equal(s.Icon.Owner, UiSystem.Instance.Raycast(new Vector2(730, 360)));
        Assert.Equal(s.Back.Owner, UiSystem.Instance.Raycast(new Vector2(760, 360)));
    }

    [Fact]
    public void Buttons_click_only_while_interactable_and_the_scene_wide_switch_sets_them_all()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var a = UiFactory.Button("a", canvas.Owner, new Vector2(100, 50), new Vector2(-200, 0), "A");
        var b = UiFactory.Button("b", canvas.Owner, new Vector2(100, 50), new Vector2(200, 0), "B");
        b.Owner.SetActive(false);
        int clicks = 0;
        a.onClick.AddListener(() => clicks++);
        // The middle of button a: 640 - 200 = 440.
        var at = new Vector2(440, 360);

        ui.Click(at);
        Assert.Equal(1, clicks);

        UiSystem.SetAllButtonsInteractable(false);
        Assert.False(a.interactable);
        Assert.True(b.interactable); // inactive ones are left alone unless asked
        ui.Click(at);
        Assert.Equal(1, clicks);
        // The tint is checked only after a frame has run with the button switched off.
        ui.Frame();
        Assert.Equal(a.disabledColor, a.targetGraphic!.stateTint);

        UiSystem.SetAllButtonsInteractable(true, includeInactive: true);
        Assert.True(a.interactable);
        // The button's own flag is true again here, so the unchanged count shows that a group that
        // is not interactable blocks the click by itself.
        a.Owner.AddComponent<CanvasGroup>().interactable = false;
        ui.Click(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Primary_press_is_seen_anywhere_even_when_a_button_takes_it()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var b = UiFactory.Button("b", canvas.Owner, new Vector2(100, 50), Vector2.Zero, "B");
        var seen = new List<bool>();
        // Needs a component, because the flag is true only in the frame of the press and must be
        // read from inside the frame's update.
        var watcher = new SceneObject("watcher").AddComponent<PressWatcher>();
        watcher.seen = seen;
        ui.Down(new Vector2(640, 360));
        ui.Up(new Vector2(640, 360));
        ui.Down(new Vector2(10, 10));
        // One entry per frame: Down, Up and Down run one frame each. The first press lands on the
        // button and the last on empty screen, and both are seen.
        Assert.Equal(new[] { true, false, true }, seen);
        Assert.False(UiSystem.IsPointerOverUi());
        _ = b;
    }

    sealed class PressWatcher : Component
    {
        /// <summary>
        /// Null until the test assigns it; an update before that records nothing.
        /// </summary>
        public List<bool>? seen;
        protected override void OnUpdate() => seen?.Add(UiSystem.PrimaryPressedThisFrame);
    }
}
