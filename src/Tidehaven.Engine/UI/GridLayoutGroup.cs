/*
 * Lays children out in a grid of equal cells and reports the size that grid needs. PreferredSize
 * and Arrange both take their column and row counts from Shape, so measuring and placing follow
 * the same rule. Arrange then shifts the whole block by the alignment offset and gives each child
 * its cell through Place; the children's own sizes are not read here.
 */
using System.Numerics;

namespace Tidehaven.Engine;

public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, filling rows (or columns) from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    internal override void WriteState(ref UiStateWriter w)
    {
        base.WriteState(ref w);
        w.Add(cellSize);
        w.Add(spacing);
        w.Add((int)startAxis);
        w.Add((int)constraint);
        w.Add(constraintCount);
    }

    (int cols, int rows) Shape(int n)
    {
        // An empty flexible grid would otherwise clamp cols to 0 below and divide by it.
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                // The column count comes from the current width, whichever start axis is set. One
                // spacing is added because n cells have only n - 1 gaps: width 320, cell 100,
                // spacing 10 gives 330 / 110 = 3 columns. The 0.001 keeps rounding from losing a
                // column that fits exactly.
                float width = RectTransform.Size.X - padding.left - padding.right;
                cols = Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.001f) / MathF.Max(1e-3f, cellSize.X + spacing.X)));
                cols = Math.Min(cols, n);
                rows = (n + cols - 1) / cols;
                break;
        }
        return (cols, rows);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var (cols, rows) = Shape(MeasuredChildren().Count);
            return new Vector2(
                padding.left + padding.right + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
                padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        }
    }

    public override void Arrange()
    {
        var kids = PlacedChildren();
        var (cols, rows) = Shape(kids.Count);
        var size = RectTransform.Size;
        var room = new Vector2(size.X - padding.left - padding.right, size.Y - padding.top - padding.bottom);
        var used = new Vector2(cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X, rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        var off = AlignmentOffset(room, used);
        for (int i = 0; i < kids.Count; i++)
        {
            int cx, cy;
            // Child 5 lands in column 2, row 1 when filling rows of 3, and in column 1, row 2 when
            // filling columns of 3.
            if (startAxis == GridAxis.Horizontal) { cx = i % cols; cy = i / cols; }
            else { cy = i % rows; cx = i / rows; }
            Place(kids[i], padding.left + off.X + cx * (cellSize.X + spacing.X), padding.top + off.Y + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
