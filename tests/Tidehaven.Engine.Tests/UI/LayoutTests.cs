/*
 * Checks where layout groups and size fitters put their elements. The tests build a tree in a
 * UiWorld, set up the components and call LayoutRebuilder.ForceRebuildLayoutImmediate, which
 * leaves sizes and boxes ready to read without a frame passing; one test also lets a frame do the
 * layout. Screen boxes have y running upwards, so stacks that start at the top are measured down
 * from YMax.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class LayoutTests
{
    static RectTransform Box(SceneObject parent, string name, Vector2 size) => UiFactory.Element(name, parent, size);

    [Fact]
    public void An_immediate_rebuild_stacks_rows_and_fits_the_column_to_them()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var column = Box(canvas.Owner, "column", new Vector2(300, 10));
        column.pivot = new Vector2(0.5f, 1); // grows downwards from its top edge
        var group = column.Owner.AddComponent<VerticalLayoutGroup>();
        group.padding = new Padding { left = 10, right = 10, top = 5, bottom = 5 };
        group.spacing = 4;
        group.childControlWidth = true;
        group.childControlHeight = true; // heights from the rows: their own, or a layout element's
        group.childForceExpandHeight = false;
        column.Owner.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var rows = new[] { Box(column.Owner, "a", new Vector2(50, 20)), Box(column.Owner, "b", new Vector2(50, 30)), Box(column.Owner, "c", new Vector2(50, 40)) };
        // The element's 60 takes the place of the row's own height of 30; the other two rows keep
        // theirs.
        rows[1].Owner.AddComponent<LayoutElement>().preferredHeight = 60;
        // The pivot lies on this edge, so growing from 10 to 138 must leave it where it was.
        var top = column.ScreenRect.YMax;

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        Assert.Equal(5 + 20 + 4 + 60 + 4 + 40 + 5, column.Size.Y);
        Assert.Equal(top, column.ScreenRect.YMax);
        float left = column.ScreenRect.XMin;
        // A box is given by its lower edge: 5 + 20 is 25 below the top, 4 + 60 more is 89, and 4 +
        // 40 more is 133. The width is 300 less 10 on either side.
        Assert.Equal(new Rect(left + 10, top - 25, 280, 20), rows[0].ScreenRect);
        Assert.Equal(new Rect(left + 10, top - 89, 280, 60), rows[1].ScreenRect);
        Assert.Equal(new Rect(left + 10, top - 133, 280, 40), rows[2].ScreenRect);

        // An inactive row leaves the stack at the next rebuild, here the one after the frame's late updates.
        rows[1].Owner.SetActive(false);
        ui.Frame();
        Assert.Equal(5 + 20 + 4 + 40 + 5, column.Size.Y);
        // The last row moves up into the gap: 5 of padding, 20 for the first row and 4 of spacing
        // put its top 29 down.
        Assert.Equal(top - 29, rows[2].ScreenRect.YMax);
    }

    [Fact]
    public void Horizontal_group_shares_spare_room_by_flexible_size_and_aligns()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var row = Box(canvas.Owner, "row", new Vector2(400, 100));
        var group = row.Owner.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandHeight = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        var a = Box(row.Owner, "a", new Vector2(100, 40));
        var b = Box(row.Owner, "b", new Vector2(100, 40));
        // Sets nothing but the share of spare room, so a still counts with its own 100 by 40,
        // while b's element also replaces its height.
        a.Owner.AddComponent<LayoutElement>().flexibleWidth = 1;
        var le = b.Owner.AddComponent<LayoutElement>();
        le.flexibleWidth = 3;
        le.preferredHeight = 20;

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // 200 spare: a gets 50, b 150; heights are preferred and centred in the 100 high row.
        var r = row.ScreenRect;
        // Centring gives (100 - 40) / 2 = 30 below a and (100 - 20) / 2 = 40 below b.
        Assert.Equal(new Rect(r.X, r.Y + 30, 150, 40), a.ScreenRect);
        Assert.Equal(new Rect(r.X + 150, r.Y + 40, 250, 20), b.ScreenRect);
    }

    [Fact]
    public void Grid_fills_rows_of_cells_from_the_top_left()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var grid = Box(canvas.Owner, "grid", new Vector2(230, 300));
        var g = grid.Owner.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(70, 50);
        g.spacing = new Vector2(10, 5);
        // The cells start at 1 by 1, so the size they end up with can only come from cellSize.
        var cells = Enumerable.Range(0, 5).Select(i => Box(grid.Owner, $"cell{i}", Vector2.One)).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        var r = grid.ScreenRect;
        // Three cells and two gaps fill the width exactly, 3 * 70 + 2 * 10 = 230, so the fourth
        // cell starts a new row. The last cell is second in that row, at x 80, with its lower edge
        // 50 + 5 + 50 = 105 down.
        Assert.Equal(new Rect(r.X, r.YMax - 50, 70, 50), cells[0].ScreenRect);
        Assert.Equal(new Rect(r.X + 160, r.YMax - 50, 70, 50), cells[2].ScreenRect);
        Assert.Equal(new Rect(r.X + 80, r.YMax - 105, 70, 50), cells[4].ScreenRect);
        Assert.Equal(new Vector2(230, 105), g.PreferredSize);
    }

    [Fact]
    public void Text_sizes_its_box_through_a_fitter()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var label = UiFactory.Label("label", canvas.Owner, "Two words", 20, Color.Black);
        var rt = label.RectTransform;
        // With both anchors on one point, sizeDelta is the size itself and does not depend on the
        // canvas.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(60, 10);
        var fit = label.Owner.AddComponent<ContentSizeFitter>();
        fit.verticalFit = FitMode.PreferredSize;

        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        // 10 px a character at size 20: "Two words" wraps at 60 into two lines of 24.
        Assert.Equal(new Vector2(60, 48), rt.Size);

        // The width has to be settled before the height: at 90 the nine characters fit on one
        // line, so the height falls back to 24.
        fit.horizontalFit = FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        Assert.Equal(new Vector2(90, 24), rt.Size);
    }
}
