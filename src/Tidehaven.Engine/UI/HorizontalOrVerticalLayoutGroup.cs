/*
 * Measures and places children along one main axis, which the subclass picks through Vertical; the
 * other axis is handled by the same code with the index swapped. PreferredSize sums the children
 * along the main axis and takes the largest across it. Arrange works in passes: base sizes,
 * sharing of spare room, alignment of the whole run, then one Place call per child. ChildSize
 * supplies the base sizes to both, so a change there affects measuring and placing together.
 */
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Places children in a row or a column with <see cref="spacing"/> between them. With child control on an axis the
/// group sets the children's sizes on it (preferred sizes, spare room shared by flexible sizes, or by all with force
/// expand); without it children keep their own sizes.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    protected abstract bool Vertical { get; }

    /// <summary>
    /// A new field that changes the arrangement must be recorded here too, or a change to it alone
    /// leaves this record the same.
    /// </summary>
    internal override void WriteState(ref UiStateWriter w)
    {
        base.WriteState(ref w);
        w.Add(spacing);
        w.Add(childControlWidth); w.Add(childControlHeight);
        w.Add(childForceExpandWidth); w.Add(childForceExpandHeight);
        w.Add(reverseArrangement);
    }

    /// <summary>
    /// Axis 0 is width and 1 is height throughout; 1 - Along is the axis across.
    /// </summary>
    int Along => Vertical ? 1 : 0;

    // The sizes of the children along the group and of their cells, kept from one arrangement to the next.
    float[] sizes = Array.Empty<float>(), cells = Array.Empty<float>();

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// A child with an active fitter on this axis counts with its preferred size even when the
    /// group does not control it, so the result does not rest on the size it happens to have now.
    /// </summary>
    float ChildSize(RectTransform child, int axis)
    {
        bool fits = child.GetComponent<ContentSizeFitter>() is { } f && f.IsActiveAndEnabled &&
                    (axis == 0 ? f.horizontalFit : f.verticalFit) != FitMode.Unconstrained;
        return Controls(axis) || fits ? Get(LayoutSizes.Preferred(child), axis) : Get(child.Size, axis);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var kids = MeasuredChildren();
            int a = Along, c = 1 - a;
            float along = 0, across = 0;
            foreach (var k in kids)
            {
                along += ChildSize(k, a);
                across = MathF.Max(across, ChildSize(k, c));
            }
            if (kids.Count > 1) along += spacing * (kids.Count - 1);
            float padH = padding.left + padding.right, padV = padding.top + padding.bottom;
            return Vertical ? new Vector2(across + padH, along + padV) : new Vector2(along + padH, across + padV);
        }
    }

    public override void Arrange()
    {
        var kids = PlacedChildren();
        if (reverseArrangement) kids.Reverse();
        var size = RectTransform.Size;
        var room = new Vector2(size.X - padding.left - padding.right, size.Y - padding.top - padding.bottom);
        int a = Along, c = 1 - a;
        float roomAlong = Get(room, a), roomAcross = Get(room, c);

        int n = kids.Count;
        // The buffers can be longer than n and hold old values past it, so loops over them must
        // stop at n.
        if (sizes.Length < n) { sizes = new float[n * 2]; cells = new float[n * 2]; }
        // Sums in double, so the fractions of a long row do not pile up.
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = cells[i] = ChildSize(kids[i], a);
            sum += sizes[i];
        }
        float total = (float)sum + (n > 1 ? spacing * (n - 1) : 0);
        // Only positive spare is shared out. When the children need more than the room they keep
        // their sizes and run past the end.
        float spare = roomAlong - total;
        if (spare > 0 && n > 0)
        {
            sum = 0;
            for (int i = 0; i < n; i++) sum += Get(LayoutSizes.Flexible(kids[i]), a);
            float flexSum = (float)sum;
            // Flexible shares win over force expand: room 300 with three children of 50 and
            // spacing 10 leaves 130, and weights 1, 0, 1 add 65 to the first and last. With force
            // expand alone, cells grow equally, but a child grows with its cell only if the group
            // controls this axis.
            if (Controls(a) && flexSum > 0)
                for (int i = 0; i < n; i++) { sizes[i] += spare * Get(LayoutSizes.Flexible(kids[i]), a) / flexSum; cells[i] = sizes[i]; }
            else if (Expands(a))
                for (int i = 0; i < n; i++) { cells[i] += spare / n; if (Controls(a)) sizes[i] = cells[i]; }
        }
        sum = 0;
        for (int i = 0; i < n; i++) sum += cells[i];
        float used = (float)sum + (n > 1 ? spacing * (n - 1) : 0);
        // The alignment value counts along rows of three: 5 gives column 2 and row 1, so factors 1
        // across the width and 0.5 down the height.
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float alignAlong = a == 0 ? col * 0.5f : row * 0.5f;
        float alignAcross = c == 0 ? col * 0.5f : row * 0.5f;
        // Clamped at 0 so that an overfull run starts at the padding edge and overflows only at
        // its far end.
        float pos = MathF.Max(0, roomAlong - used) * alignAlong;

        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            float acrossSize = Controls(c)
                ? (Expands(c) || Get(LayoutSizes.Flexible(k), c) > 0 ? roomAcross : Get(LayoutSizes.Preferred(k), c))
                : ChildSize(k, c);
            // Not clamped, unlike the main axis: a child of 140 in a room of 100, centred, starts
            // at -20 and overhangs both sides.
            float acrossPos = (roomAcross - acrossSize) * alignAcross;
            // Nonzero only where the cell grew and the child did not: a child of 50 in a cell of
            // 150, centred, moves in by 50.
            float inCell = (cells[i] - sizes[i]) * alignAlong;
            float along = pos + inCell;
            if (Vertical) Place(k, padding.left + acrossPos, padding.top + along, acrossSize, sizes[i]);
            else Place(k, padding.left + along, padding.top + acrossPos, sizes[i], acrossSize);
            pos += cells[i] + spacing;
        }
    }
}
