/*
 * Checks that a draw list kept between frames and refilled in place draws the same as one built
 * anew, and that repeated changes stop allocating. The tests open a UiWorld, make the shared tree
 * with Build or a smaller one of their own, change something and read UiSystem's list and
 * counters, mostly after letting frames pass. Describe turns a list into text, so the kept state
 * can be written down before MarkChanged forces the rebuild it is compared with. The allocation
 * tests run their steps unmeasured first, because the promise holds only once texts, sizes or
 * icons have been shown.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

/// <summary>
/// A change confined to a graphic's own values refills its items in the kept list; what the host then draws must be
/// what a rebuild of the whole tree would give.
/// </summary>
public class InPlaceChangeTests
{
    /// <summary>
    /// Public because the public theory data and test method expose Action&lt;Scene&gt;, which a
    /// less accessible type would not allow. The required members make the compiler reject a Build
    /// that forgets a graphic.
    /// </summary>
    public sealed class Scene
    {
        public required Image View, Badge, Bar, Icon, Check;
        public required RawImage Raw;
        public required Text Label, Below, First, Fitted;
    }

    /// <summary>
    /// One instance serves both the icon and the sprite change, so Id gives it the same number in
    /// the kept and the rebuilt list.
    /// </summary>
    static readonly Sprite Square = new(new ImageData(16, 16)) { Border = new Vector4(4, 4, 4, 4) };

    /// <summary>
    /// Needs an open UiWorld. Apart from the view itself and the fitted text, the graphics lie
    /// under the view, whose mask and 0.8 alpha apply to what is below it, so a refilled item must
    /// match a rebuilt one in what it inherits too.
    /// </summary>
    static Scene Build()
    {
        var canvas = UiFactory.Canvas("canvas");
        canvas.Owner.AddComponent<GraphicRaycaster>();
        var view = UiFactory.Panel("view", canvas.Owner, new Vector2(400, 200), Vector2.Zero, Color.White);
        view.Owner.AddComponent<RectMask>();
        view.Owner.AddComponent<CanvasGroup>().alpha = 0.8f;
        var label = UiFactory.Label("label", view.Owner, "Bream", 20, Color.Black);
        var badge = UiFactory.Panel("badge", view.Owner, new Vector2(20, 20), new Vector2(100, 0), Color.Red);
        var bar = UiFactory.Panel("bar", view.Owner, new Vector2(100, 10), new Vector2(0, -50), Color.Green);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.5f;
        var icon = UiFactory.Panel("icon", view.Owner, new Vector2(32, 32), new Vector2(-100, 0), Color.White);
        icon.sprite = Square;
        icon.type = ImageType.Sliced;
        var check = UiFactory.Panel("check", badge.Owner, new Vector2(10, 10), Vector2.Zero, Color.Black);
        check.Enabled = false;
        var raw = UiFactory.Element("raw", view.Owner, new Vector2(50, 50), new Vector2(-150, 50)).Owner.AddComponent<RawImage>();
        raw.texture = new RenderTexture(64, 64);

        // Just below the mask: culled while its one line fits its box, shown once lines grow up into the view.
        var below = UiFactory.Element("below", view.Owner, new Vector2(20, 20), new Vector2(0, -130)).Owner.AddComponent<Text>();
        // The view ends 100 below its centre and this box starts 120 below it, so lines stacked up
        // from the box's bottom must rise more than 20 past its top before any of them can be
        // seen.
        below.text = "a";
        below.fontSize = 10;
        below.alignment = TextAnchor.LowerLeft;
        below.verticalOverflow = VerticalWrapMode.Overflow;

        var row = UiFactory.Element("row", view.Owner, new Vector2(300, 30), new Vector2(0, 60));
        var group = row.Owner.AddComponent<HorizontalLayoutGroup>();
        // The group takes widths from the texts without stretching them, so a longer first text
        // pushes the second along. That is what makes a text change here need layout.
        group.childControlWidth = true;
        group.childForceExpandWidth = false;
        group.spacing = 4;
        var first = UiFactory.Element("first", row.Owner, new Vector2(10, 30), Vector2.Zero).Owner.AddComponent<Text>();
        first.text = "one";
        UiFactory.Element("second", row.Owner, new Vector2(10, 30), Vector2.Zero).Owner.AddComponent<Text>().text = "two";

        // Hangs from the canvas, outside the view's mask, and has no group above it: its own
        // fitter is the only thing that sizes it.
        var fitted = UiFactory.Element("fitted", canvas.Owner, new Vector2(10, 20), new Vector2(0, 200)).Owner.AddComponent<Text>();
        fitted.text = "Tide";
        fitted.Owner.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        return new Scene { View = view, Badge = badge, Bar = bar, Icon = icon, Check = check, Raw = raw, Label = label, Below = below, First = first, Fitted = fitted };
    }

    // Everything the host reads of an item, so two lists compare by what they draw.
    static string Describe(UiDrawItem i)
    {
        // A property left out of this text could be refilled wrongly without a test failing, so
        // whatever the host starts to read of an item has to be added here.
        var sb = new StringBuilder();
        sb.Append($"{i.Kind} {i.Graphic} {i.Canvas} {i.SortingOrder} {i.ScreenRect} {i.Color} {Id(i.Material)} clip {i.Clip} hidden {i.Hidden} hits {i.Hittable}");
        sb.Append($" sprite {Id(i.Sprite)} {i.ImageType} {i.SliceBorders} fill {i.FillAmount} texture {Id(i.Texture)} {i.UvRect} font {Id(i.Font)}");
        if (i.FillPolygon is { } poly) sb.Append(" polygon ").AppendJoin(' ', poly);
        if (i.Text is { } t)
            foreach (var line in t.Lines)
                sb.Append(" | line ").Append(line.Width).Append(' ').Append(line.Height).Append(' ').AppendJoin(' ', line.Runs);
        return sb.ToString();
    }

    /// <summary>
    /// Uses the identity hash, not a type's own GetHashCode, so that an equal but separate instance
    /// shows up as a difference.
    /// </summary>
    static string Id(object? o) => o is null ? "none" : RuntimeHelpers.GetHashCode(o).ToString();

    /// <summary>
    /// Joined in list order, so the same items drawn in another order do not compare equal.
    /// </summary>
    static string Describe(IEnumerable<UiDrawItem> list) => string.Join("\n", list.Select(Describe));

    /// <summary>
    /// A row holds a name for the failure message, the change, and whether layout has to run for
    /// it. The flag is true for the row's first text, which its group measures, and for the fitted
    /// text, which its fitter resizes; the other changes must leave the layout counter where it
    /// was.
    /// </summary>
    public static TheoryData<string, Action<Scene>, bool> Changes => new()
    {
        { "text characters", s => s.Label.text = "Carp", false },
        { "text to many lines", s => s.Label.text = string.Join(' ', Enumerable.Repeat("Bream", 40)), false },
        { "text colour", s => s.Label.color = Color.Blue, false },
        { "text alignment", s => s.Label.alignment = TextAnchor.LowerRight, false },
        { "best fit", s => s.Label.resizeTextForBestFit = true, false },
        { "moved and retexted at once", s => { s.Label.RectTransform.anchoredPosition = new Vector2(30, 10); s.Label.text = "Pike"; }, false },
        { "image colour", s => s.Badge.color = Color.Blue, false },
        { "mask's own graphic", s => s.View.color = Color.Gray, false },
        { "state tint", s => s.Badge.stateTint = new Color(0.5f, 0.5f, 0.5f), false },
        { "material", s => s.Badge.material = Material.Grayscale, false },
        { "no raycast target", s => s.Badge.raycastTarget = false, false },
        { "sprite", s => s.Badge.sprite = Square, false },
        { "graphic off", s => s.Badge.Enabled = false, false },
        { "graphic on", s => s.Check.Enabled = true, false },
        { "graphic off and on again", s => { s.Badge.Enabled = false; s.Badge.color = Color.Blue; s.Badge.Enabled = true; }, false },
        { "text a group places off", s => s.First.Enabled = false, true },
        { "fill amount", s => s.Bar.fillAmount = 0.25f, false },
        { "fill to simple", s => s.Bar.type = ImageType.Simple, false },
        { "slice to simple", s => s.Icon.type = ImageType.Simple, false },
        { "raw image view", s => { s.Raw.uvOffset = new Vector2(0.5f, 0); s.Raw.uvSize = new Vector2(0.5f, 1); }, false },
        { "text grows into view", s => s.Below.text = "a b c d e f g h i j k l m n o p", false },
        { "text a group places", s => s.First.text = "a much longer first label", true },
        { "text its own fitter sizes", s => s.Fitted.text = "Tidehaven harbour", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_graphic_draws_as_a_rebuild_would_without_rebuilding(string what, Action<Scene> change, bool laysOut)
    {
        using var ui = new UiWorld();
        var s = Build();
        ui.Frame();
        ui.Frame();
        var system = UiSystem.Instance;
        var layout = Runtime.Current.System<UiLayoutSystem>();
        var list = system.BuildDrawList();
        // Read after two frames and a list build, so the scene's own first build and layout are
        // not counted against the change.
        int rebuilds = system.Rebuilds, version = system.DrawListVersion, layouts = layout.Runs;

        change(s);
        ui.Frame();
        // A second frame gives a rebuild or layout put off by the first one time to show in the
        // counters.
        ui.Frame();

        var kept = system.FrameDrawList();
        Assert.Same(list, kept);
        Assert.Equal(rebuilds, system.Rebuilds);
        // The list object is still the same one, so its reference cannot tell a reader that items
        // changed; the version has to move instead.
        Assert.True(system.DrawListVersion > version, what);
        Assert.Equal(laysOut, layout.Runs > layouts);
        DrawsAsARebuild(kept);
    }

    /// <summary>The kept list draws what a rebuild of the whole tree, in a list of its own, gives.</summary>
    static void DrawsAsARebuild(List<UiDrawItem> kept)
    {
        // Written down before the rebuild, because text layouts are reused in place and a rebuild
        // may alter objects the kept items point to.
        string drawn = Describe(kept);
        UiSystem.MarkChanged();
        var fresh = UiSystem.Instance.BuildDrawList();
        // If the rebuild filled the same list, the comparison below would set that list against
        // itself.
        Assert.NotSame(kept, fresh);
        Assert.Equal(Describe(fresh), drawn);
    }

    [Fact]
    public void A_label_going_back_and_forth_between_values_draws_as_a_rebuild_would_and_allocates_nothing_once_each_was_shown()
    {
        using var ui = new UiWorld();
        var s = Build();
        var values = new[] { "+0.1", "+0.2", "-0.3", "Bream" };
        var system = UiSystem.Instance;
        void Show(int i, bool move)
        {
            // With four texts and a move every third step, 24 steps pair each text twice with a
            // new position. Step 9, for example, shows text 1 with the view at x 2.
            s.Label.text = values[i % values.Length];
            // The view moves now and then, so a kept layout is shifted while another text is shown.
            if (move && i % 3 == 0) s.View.RectTransform.anchoredPosition = new Vector2(i % 7, 0);
            ui.Frame();
            system.FrameDrawList();
        }
        // Hides the class's method of the same name and fetches the list itself. It runs after the
        // moving steps and again after the measured ones.
        void DrawsAsARebuild()
        {
            string drawn = Describe(system.FrameDrawList());
            UiSystem.MarkChanged();
            Assert.Equal(Describe(system.BuildDrawList()), drawn);
        }
        for (int i = 0; i < 24; i++) Show(i, move: true);
        DrawsAsARebuild();
        // Shows each text twice at the place where the moves left the view, so the measured steps
        // meet only texts already laid out there.
        for (int i = 0; i < 8; i++) Show(i, move: false);
        // This counter holds all that the thread has allocated so far and does not fall when
        // garbage is collected, so a difference of zero means nothing was allocated in between.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 8; i < 32; i++) Show(i, move: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        DrawsAsARebuild();
    }

    [Fact]
    public void Icons_coming_and_going_in_a_row_rebuild_the_list_as_a_fresh_build_would_and_allocate_nothing_once_each_was_shown()
    {
        using var ui = new UiWorld();
        var s = Build();
        var row = s.First.Owner.Parent!;
        // A fight's effect icons, in a row a group places, switched on and off as effects come and go.
        var icons = Enumerable.Range(0, 3).Select(i => UiFactory.Panel($"icon {i}", row, new Vector2(20, 20), Vector2.Zero, Color.Red)).ToArray();
        icons[0].type = ImageType.Filled;
        var system = UiSystem.Instance;
        void Step(int i)
        {
            // Steps 0 to 5 switch icon 0 on, 1 off, 2 on, 0 off, 1 on and 2 off, then the cycle
            // repeats. From step 6 on, each step therefore really changes an icon's state.
            icons[i % 3].Owner.SetActive(i % 2 == 0);
            // Runs from 0 to 0.9, so the twelve unmeasured steps already go through all ten
            // amounts, the empty fill included.
            icons[0].fillAmount = (i % 10) / 10f;
            ui.Frame();
            system.FrameDrawList();
        }
        for (int i = 0; i < 12; i++) Step(i);
        int rebuilds = system.Rebuilds;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 12; i < 36; i++) Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 24 measured steps each switch an icon, and at least 20 of them must have rebuilt the
        // list. Without this the zero above could come from steps that never rebuilt anything.
        Assert.True(system.Rebuilds >= rebuilds + 20);
        DrawsAsARebuild(system.FrameDrawList());
    }

    [Fact]
    public void A_label_counting_through_new_values_draws_as_a_lone_label_would_and_allocates_nothing_once_it_showed_a_few()
    {
        using var ui = new UiWorld();
        var s = Build();
        var system = UiSystem.Instance;
        // Made beforehand, as a fight's gauge makes its values when it opens.
        var values = Enumerable.Range(0, 200).Select(i => (-i / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        void Show(int i)
        {
            s.Label.text = values[i];
            ui.Frame();
            system.FrameDrawList();
        }
        for (int i = 0; i < 80; i++) Show(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // None of these texts was shown before. Step 100 also goes from -9.9 to -10.0, one
        // character longer than anything in the first 80 steps, so a longer text must not allocate
        // either.
        for (int i = 80; i < 200; i++) Show(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Made only now, with the same parent, size and colour, so no earlier text can have left
        // anything behind in its layout.
        var twin = UiFactory.Label("twin", s.View.Owner, s.Label.text, 20, Color.Black);
        ui.Frame();
        var list = system.FrameDrawList();
        // The part before the first bar names the graphic and so differs between the two labels;
        // what remains is line widths, heights and runs. An item without text lines would make the
        // index throw.
        string Lines(Graphic g) => Describe(list.Single(i => i.Graphic == g)).Split(" | ", 2)[1];
        Assert.Equal(Lines(twin), Lines(s.Label));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, HorizontalWrapMode.Overflow)]
    [InlineData(TextAnchor.MiddleCenter, HorizontalWrapMode.Wrap)]
    [InlineData(TextAnchor.LowerRight, HorizontalWrapMode.Wrap)]
    public void A_text_whose_box_moved_keeps_its_layout_moved_there_without_allocating(TextAnchor alignment, HorizontalWrapMode wrap)
    {
        using var ui = new UiWorld();
        var s = Build();
        Text Made()
        {
            // The bold word splits the text into several runs, which all have to move with the
            // box.
            var t = UiFactory.Label("t", s.View.Owner, "Old Whiskers pulls <b>hard</b> to the left", 20, Color.Black);
            (t.alignment, t.horizontalOverflow) = (alignment, wrap);
            return t;
        }
        var (label, twin) = (Made(), Made());
        // Both boxes are 160 by 60, so a shift of 37.5 and -19.75 leaves the line breaks valid and
        // the finished layout only has to be moved.
        Rect at = new(100, 100, 160, 60), moved = new(137.5f, 80.25f, 160, 60);
        var first = label.LayoutIn(at, 1, Color.Black);
        label.LayoutIn(moved, 1, Color.Black);
        // By now the layout has been moved there and back once, so the measured call repeats a
        // step already taken.
        label.LayoutIn(at, 1, Color.Black);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var shifted = label.LayoutIn(moved, 1, Color.Black);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The result object is reused: a later LayoutIn on the same text changes what an earlier
        // call returned. The expected lines therefore come from a twin that is laid out only at
        // the new place.
        Assert.Same(first, shifted);
        static string Lines(TextLayoutResult r) => string.Join(" | ", r.Lines.Select(l => $"{l.Width} {l.Height} {string.Join(' ', l.Runs)}"));
        Assert.Equal(Lines(twin.LayoutIn(moved, 1, Color.Black)), Lines(shifted));
        // Wrapping must give at least two lines and overflow at least one, so the comparison above
        // cannot pass on empty results.
        Assert.True(shifted.Lines.Count > (wrap == HorizontalWrapMode.Wrap ? 1 : 0));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_wrapped_text_whose_box_changes_size_is_laid_out_again_as_a_fresh_one_without_allocating(float pixels)
    {
        using var ui = new UiWorld();
        var s = Build();
        Text Made() => UiFactory.Label("t", s.View.Owner, "Old Whiskers pulls <b>hard</b> to the left  ", 20, Color.Black);
        var (label, twin) = (Made(), Made());
        // A panel scaling in: the box grows a little each frame, its words wrapping differently as it does (never so
        // narrow that a word is cut between its letters).
        Rect Box(int frame) => new(100, 100, 260 + frame * 24, 60 + frame * 4);
        // Goes through the 20 widths from 260 to 716 unmeasured. The measured pass starts again at
        // 260, so there too the size differs from the call before at every step.
        for (int frame = 0; frame < 20; frame++) label.LayoutIn(Box(frame), pixels, Color.Black);

        static string Lines(TextLayoutResult r) => string.Join(" | ", r.Lines.Select(l => $"{l.Width} {l.Height} {string.Join(' ', l.Runs)}"));
        for (int frame = 0; frame < 20; frame++)
        {
            // The two readings enclose LayoutIn alone, since building the strings to compare
            // allocates.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var laid = label.LayoutIn(Box(frame), pixels, Color.Black);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Calls the layout directly instead of through the twin's LayoutIn, so nothing kept
            // from the frame before can enter the expected lines.
            Assert.Equal(Lines(TextLayout.Layout(twin.Runs, Box(frame), Settings(twin, pixels))), Lines(laid));
        }
    }

    /// <summary>
    /// Repeats by hand how a Text's properties become layout settings, with the font size scaled by
    /// pixels and the colour the tests pass in. It has to follow any change to the settings
    /// LayoutIn uses, or the comparison stops being a fair one.
    /// </summary>
    static TextLayout.Settings Settings(Text t, float pixels) =>
        new(t.font, t.fontSize * pixels, Color.Black, t.fontStyle == FontStyle.Bold, t.alignment,
            t.horizontalOverflow == HorizontalWrapMode.Wrap, t.verticalOverflow == VerticalWrapMode.Truncate, t.lineSpacing, pixels);

    [Fact]
    public void A_graphic_switched_after_the_frame_compared_shows_in_the_host_list_at_once()
    {
        using var ui = new UiWorld();
        var s = Build();
        ui.Frame();
        var system = UiSystem.Instance;
        int rebuilds = system.Rebuilds;

        // No frame passes between these switches and the list, so FrameDrawList itself has to take
        // them in. The check is a child of the badge and must show although its parent's graphic
        // is off.
        s.Badge.Enabled = false;
        s.Check.Enabled = true;
        var list = system.FrameDrawList();
        Assert.DoesNotContain(list, i => i.Graphic == s.Badge);
        Assert.Contains(list, i => i.Graphic == s.Check);
        Assert.Equal(rebuilds, system.Rebuilds);
        // A point 8 from the centre is inside the badge, which reaches 10, but outside the check,
        // which reaches 5. Hitting the view shows that the badge no longer catches the pointer.
        Assert.Equal(s.View.Owner, system.Raycast(s.Badge.RectTransform.ScreenRect.Center + new Vector2(8, 8))); // through to what lies beneath
    }

    [Fact]
    public void A_text_that_grows_into_its_mask_comes_into_view_and_leaves_it_again_without_a_rebuild()
    {
        using var ui = new UiWorld();
        var s = Build();
        ui.Frame();
        var system = UiSystem.Instance;
        int rebuilds = system.Rebuilds;
        Assert.DoesNotContain(system.BuildDrawList(), i => i.Graphic == s.Below);

        s.Below.text = "a b c d e f g h i j k l m n o p";
        ui.Frame();
        var shown = system.FrameDrawList();
        Assert.Contains(shown, i => i.Graphic == s.Below);
        // Still in hierarchy order: after the label, before the row's texts.
        int at = shown.FindIndex(i => i.Graphic == s.Below);
        // The item has to be put in at its place in the tree; added at the end, it would draw over
        // the row's texts.
        Assert.True(at > shown.FindIndex(i => i.Graphic == s.Label) && at < shown.FindIndex(i => i.Graphic == s.First));

        s.Below.text = "a";
        ui.Frame();
        Assert.DoesNotContain(system.FrameDrawList(), i => i.Graphic == s.Below);
        Assert.Equal(rebuilds, system.Rebuilds);
    }

    [Fact]
    public void A_text_a_group_places_moves_its_siblings_and_the_next_tap_finds_them_there()
    {
        using var ui = new UiWorld();
        var s = Build();
        var second = s.First.Owner.Parent!.GetChild(1).GetComponent<Text>()!;
        // Set before the settling frames, so that making the text hittable is not counted as part
        // of the change.
        second.raycastTarget = true;
        ui.Frame();
        ui.Frame();
        var system = UiSystem.Instance;
        int rebuilds = system.Rebuilds;
        float before = second.RectTransform.ScreenRect.X;

        s.First.text = "a much longer first label";
        ui.Frame();
        ui.Frame();

        var box = second.RectTransform.ScreenRect;
        Assert.True(box.X > before);
        Assert.Equal(box, system.FrameDrawList().Single(i => i.Graphic == second).ScreenRect);
        // Hit testing must use the box the layout left, not the one from before the first text
        // grew.
        Assert.Equal(second.Owner, system.Raycast(box.Center));
        Assert.Equal(rebuilds, system.Rebuilds);
    }

    /// <summary>
    /// Counts its own arrange passes, which lets the test tell a layout of one group from a layout
    /// of the whole canvas.
    /// </summary>
    sealed class CountingColumn : HorizontalOrVerticalLayoutGroup
    {
        public int Arranged;
        protected override bool Vertical => true;
        public override void Arrange()
        {
            Arranged++;
            base.Arrange();
        }
    }

    [Fact]
    public void A_text_one_group_reads_lays_out_that_group_alone_and_as_a_full_layout_would()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("canvas");
        CountingColumn Column(string name, float x)
        {
            var column = UiFactory.Element(name, canvas.Owner, new Vector2(300, 200), new Vector2(x, 0)).Owner.AddComponent<CountingColumn>();
            // Rows get the width of their text, so a longer text changes what this column reads
            // and must arrange it again.
            column.childControlWidth = true;
            column.childForceExpandWidth = false;
            for (int i = 0; i < 3; i++)
                UiFactory.Element($"row {i}", column.Owner, new Vector2(10, 20)).Owner.AddComponent<Text>().text = $"row {i}";
            return column;
        }
        var left = Column("left", -320);
        var right = Column("right", 320);
        ui.Frame();
        ui.Frame();
        int rebuilds = UiSystem.Instance.Rebuilds, leftBefore = left.Arranged, rightBefore = right.Arranged;

        left.Owner.GetChild(1).GetComponent<Text>()!.text = "a much longer middle row";
        ui.Frame();
        ui.Frame();
        ui.Frame();

        Assert.True(left.Arranged > leftBefore);
        Assert.Equal(rightBefore, right.Arranged);
        Assert.Equal(rebuilds, UiSystem.Instance.Rebuilds);
        // ToList reads the boxes now. A lazy query would read them only after the full layout
        // below and so compare that layout with itself.
        var placed = left.Owner.children.Select(c => c.GetComponent<RectTransform>()!.ScreenRect).ToList();
        Assert.True(placed[1].Width > placed[0].Width);
        LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.RectTransform);
        Assert.Equal(placed, left.Owner.children.Select(c => c.GetComponent<RectTransform>()!.ScreenRect).ToList());
        // The kept list shows the boxes where the layout left them.
        Assert.Equal(placed[1], UiSystem.Instance.BuildDrawList().Single(i => i.Graphic.Owner == left.Owner.GetChild(1)).ScreenRect);
    }
}
