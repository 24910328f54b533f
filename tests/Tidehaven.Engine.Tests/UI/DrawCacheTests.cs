/*
 * Checks the interface's caching from both sides: idle frames must reuse the draw list and skip
 * layout, while a change must show at once. The tests read counters from UiSystem and
 * UiLayoutSystem, run frames or make a change, then compare the counters and the drawn items.
 * Rebuilds counts full rebuilds of the list, which scrolling must avoid by moving existing items;
 * DrawListVersion must rise for each change in the table. The systems are reached through static
 * properties, so every test makes its UiWorld before it builds a scene.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

/// <summary>The draw list and the layout are kept while nothing changes, and every kind of change still shows.</summary>
public class DrawCacheTests
{
    public sealed class Scene
    {
        public required Canvas Canvas;
        public required Image Back, Badge;
        public required Text Label;
        public required CanvasGroup Group;
        public required RectMask Mask;
    }

    /// <summary>
    /// The mask and the group sit on the back panel's own object, so changing either one reaches
    /// the badge beneath it. The label is made before the badge, which gives the list the order
    /// back, label, badge.
    /// </summary>
    static Scene Build()
    {
        var canvas = UiFactory.Canvas("canvas");
        var back = UiFactory.Panel("back", canvas.Owner, new Vector2(400, 200), Vector2.Zero, Color.White);
        var mask = back.Owner.AddComponent<RectMask>();
        var label = UiFactory.Label("label", back.Owner, "Bream", 20, Color.Black);
        var badge = UiFactory.Panel("badge", back.Owner, new Vector2(20, 20), new Vector2(100, 0), Color.Red);
        var group = back.Owner.AddComponent<CanvasGroup>();
        return new Scene { Canvas = canvas, Back = back, Badge = badge, Label = label, Group = group, Mask = mask };
    }

    /// <summary>
    /// Single also fails when a graphic has no item or more than one, so changes that should hide a
    /// graphic are checked with Drawn instead. Both ask for the list anew, so they see a change
    /// made since the last frame.
    /// </summary>
    static UiDrawItem ItemOf(Graphic g) => UiSystem.Instance.BuildDrawList().Single(i => i.Graphic == g);
    static bool Drawn(Graphic g) => UiSystem.Instance.BuildDrawList().Any(i => i.Graphic == g);

    [Fact]
    public void An_unchanged_frame_keeps_the_list_and_the_layout()
    {
        using var ui = new UiWorld();
        var s = Build();
        // Gives the layout system a group to arrange, and later a spacing to change.
        var column = s.Back.Owner.AddComponent<VerticalLayoutGroup>();
        ui.Frame();
        ui.Frame();
        var list = UiSystem.Instance.BuildDrawList();
        // These are read after two frames, once the new scene has settled; taken earlier, they
        // would count the set-up as a change.
        int version = UiSystem.Instance.DrawListVersion, rebuilds = UiSystem.Instance.Rebuilds;
        int layouts = Runtime.Current.System<UiLayoutSystem>().Runs;

        for (int i = 0; i < 5; i++) ui.Frame();
        // A different string object with equal characters, so a comparison by reference would
        // wrongly see a change.
        s.Label.text = new string("Bream".ToCharArray()); // the same text again is no change
        s.Badge.color = Color.Red;
        ui.Frame();

        Assert.Same(list, UiSystem.Instance.BuildDrawList());
        Assert.Same(list, UiSystem.Instance.FrameDrawList());
        Assert.Equal(version, UiSystem.Instance.DrawListVersion);
        Assert.Equal(rebuilds, UiSystem.Instance.Rebuilds);
        Assert.Equal(layouts, Runtime.Current.System<UiLayoutSystem>().Runs);

        // A change lays out again, once more to see it settled, then rests.
        column.spacing = 5;
        for (int i = 0; i < 4; i++) ui.Frame();
        // Four frames leave room for further runs, so exactly two more shows that the layout came
        // to rest.
        Assert.Equal(layouts + 2, Runtime.Current.System<UiLayoutSystem>().Runs);
        Assert.NotSame(list, UiSystem.Instance.BuildDrawList());
    }

    /// <summary>
    /// Each row holds a name for failure messages, a change, and a test that the list shows it. The
    /// badge is placed from the screen's middle at 640, so an offset of 150 puts its centre at 790.
    /// Doubling the screen size takes the 400 wide back panel to 800. After the sibling change the
    /// badge is at index 1, right behind the panel at 0, and a new panel makes three items four.
    /// </summary>
    public static TheoryData<string, Action<Scene>, Func<Scene, bool>> Changes => new()
    {
        { "text", s => s.Label.text = "Carp", s => ItemOf(s.Label).Text!.Lines[0].Runs[0].Text == "Carp" },
        { "colour", s => s.Badge.color = Color.Blue, s => ItemOf(s.Badge).Color == Color.Blue },
        { "size", s => s.Badge.RectTransform.sizeDelta = new Vector2(40, 20), s => ItemOf(s.Badge).ScreenRect.Width == 40 },
        { "scale", s => s.Badge.Owner.LocalScale = new Vector3(2, 2, 1), s => ItemOf(s.Badge).ScreenRect.Width == 40 },
        { "position", s => s.Badge.RectTransform.anchoredPosition = new Vector2(150, 0), s => ItemOf(s.Badge).ScreenRect.Center.X == 640 + 150 },
        { "object off", s => s.Badge.Owner.SetActive(false), s => !Drawn(s.Badge) },
        { "graphic off", s => s.Badge.Enabled = false, s => !Drawn(s.Badge) },
        { "sibling order", s => s.Badge.Owner.SetAsFirstSibling(), s => UiSystem.Instance.BuildDrawList()[1].Graphic == s.Badge },
        { "group alpha", s => s.Group.alpha = 0.5f, s => ItemOf(s.Badge).Color.A == 0.5f },
        { "mask hides its graphic", s => s.Mask.showMaskGraphic = false, s => ItemOf(s.Back).Hidden },
        { "mask off", s => s.Mask.Enabled = false, s => ItemOf(s.Badge).Clip is null },
        { "sort order", s => s.Canvas.sortingOrder = 7, s => ItemOf(s.Badge).SortingOrder == 7 },
        { "new graphic", s => UiFactory.Panel("new", s.Back.Owner, Vector2.One, Vector2.Zero, Color.Green), s => UiSystem.Instance.BuildDrawList().Count == 4 },
        { "screen size", _ => { Screen.Width = 2560; Screen.Height = 1440; }, s => ItemOf(s.Back).ScreenRect.Width == 800 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_draw_list(string what, Action<Scene> change, Func<Scene, bool> shows)
    {
        // Two frames let the scene settle first, so that the change alone accounts for what
        // follows.
        using var ui = new UiWorld();
        var s = Build();
        ui.Frame();
        ui.Frame();
        int version = UiSystem.Instance.DrawListVersion;

        // Between frames, as game code or a test would.
        change(s);
        // No frame has run since the change, so asking for the list has to bring it up to date by
        // itself.
        Assert.True(shows(s), $"{what}: not in the draw list at once");
        ui.Frame();
        Assert.True(shows(s), $"{what}: not in the next frame's draw list");
        // Whoever keeps something made from the list can tell by this number that it is stale, so
        // a correct list with an old version still fails.
        Assert.True(UiSystem.Instance.DrawListVersion > version, what);
    }

    [Fact]
    public void Scrolling_moves_the_content_without_rebuilding_and_culls_rows_outside_the_mask()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("canvas");
        canvas.Owner.AddComponent<GraphicRaycaster>();
        var scroll = UiFactory.ScrollList("list", canvas.Owner, new Vector2(300, 200), Vector2.Zero);
        var rows = new List<Text>();
        // Forty rows of 30 need at least 1200 units in a view 200 high, so most of them start
        // outside the mask.
        for (int i = 0; i < 40; i++)
        {
            var row = UiFactory.Panel($"row {i}", scroll.content!.Owner, new Vector2(0, 30), Vector2.Zero, Color.White);
            rows.Add(UiFactory.Label("label", row.Owner, $"Row {i}", 16, Color.Black));
        }
        ui.Frame();
        ui.Frame();
        int rebuilds = UiSystem.Instance.Rebuilds, layouts = Runtime.Current.System<UiLayoutSystem>().Runs;
        var drawn = UiSystem.Instance.BuildDrawList();
        Assert.Contains(drawn, i => i.Graphic == rows[0]);
        Assert.DoesNotContain(drawn, i => i.Graphic == rows[39]); // far below the view
        // Row 5 is in view both before and after the wheel, so this same item can be checked again
        // later.
        var fifth = drawn.Single(i => i.Graphic == rows[5]);
        var runBefore = fifth.Text!.Lines[0].Runs[0].Box;
        // How far the text sits from its box's edge. The rows' labels are made alike, so row 39 is
        // later held to the same distance.
        float runAboveBox = runBefore.Y - fifth.ScreenRect.Y;

        ui.Wheel(scroll.RectTransformOf().ScreenRect.Center, -3); // 90 units down the list
        ui.Frame();

        // One frame after the wheel neither counter may have moved: scrolling shifts what is there
        // and leaves the layout alone.
        Assert.Equal(rebuilds, UiSystem.Instance.Rebuilds);
        Assert.Equal(layouts, Runtime.Current.System<UiLayoutSystem>().Runs);
        var moved = UiSystem.Instance.BuildDrawList().Single(i => i.Graphic == rows[4]);
        Assert.Equal(rows[4].RectTransform.ScreenRect, moved.ScreenRect);
        // The text moved with its box, laid out as it would be afresh.
        var expected = rows[4].LayoutIn(rows[4].RectTransform.ScreenRect, 1f, rows[4].color).Lines[0].Runs[0].Box;
        Assert.Equal(expected, moved.Text!.Lines[0].Runs[0].Box);
        Assert.Same(fifth, UiSystem.Instance.BuildDrawList().Single(i => i.Graphic == rows[5])); // moved, not remade
        // Y grows upwards, so going 90 units down the list raises the text by 90.
        Assert.Equal(runBefore.Y + 90, fifth.Text!.Lines[0].Runs[0].Box.Y, 3);

        // Scrolling to the end brings the last rows in and drops the first, still without a rebuild.
        scroll.VerticalNormalizedPosition = 0;
        ui.Frame();
        var end = UiSystem.Instance.BuildDrawList();
        Assert.Contains(end, i => i.Graphic == rows[39]);
        Assert.DoesNotContain(end, i => i.Graphic == rows[0]);
        // A text that was out of view when it moved still sits in its box once it shows.
        var last = end.Single(i => i.Graphic == rows[39]);
        // Row 39 had no item while it was culled, so its text could have been left at an old
        // place; comparing the distance to its own box shows that it was not.
        Assert.Equal(runAboveBox, last.Text!.Lines[0].Runs[0].Box.Y - last.ScreenRect.Y, 3);
        Assert.Equal(rebuilds, UiSystem.Instance.Rebuilds);
        // Taps find the rows where they are now.
        Assert.Equal(rows[39].Owner.Parent, UiSystem.Instance.Raycast(rows[39].RectTransform.ScreenRect.Center));
    }
}

static class ScrollRectTestExtensions
{
    public static RectTransform RectTransformOf(this ScrollRect s) => s.GetComponent<RectTransform>()!;
}
