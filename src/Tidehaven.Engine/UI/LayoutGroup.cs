using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Places the active children of its element (in sibling order), skipping those whose <see cref="LayoutElement"/>
/// ignores layout. Children are anchored to the top left of the group and moved there; the layout is rebuilt after
/// the late updates of a frame in which something in the UI changed, or at once through <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.
/// </summary>
public abstract class LayoutGroup : Component, IUiState
{
    /// <summary>The UI system's walk stamp: a group the walk did not reach is laid out every frame.</summary>
    internal int seenWalk = -1;

    void IUiState.WriteState(ref UiStateWriter w) => WriteState(ref w);

    internal virtual void WriteState(ref UiStateWriter w)
    {
        w.Add(padding.left); w.Add(padding.right); w.Add(padding.top); w.Add(padding.bottom);
        w.Add((int)childAlignment);
    }

    public Padding padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) Owner.AddComponent<RectTransform>();
    }

    internal override void EngineEnable() { Runtime.Current.System<UiLayoutSystem>().Add(this); UiSystem.MarkChanged(); }
    internal override void EngineDisable() { Runtime.Current.System<UiLayoutSystem>().Remove(this); UiSystem.MarkChanged(); }

    /// <summary>The children the group places.</summary>
    public List<RectTransform> LayoutChildren() => ChildrenInto(new List<RectTransform>());

    // Kept lists for the group's own passes, one for measuring and one for placing (a parent measures its
    // children while it places them): laying out allocates nothing.
    readonly List<RectTransform> measured = new(), placed = new();

    internal List<RectTransform> MeasuredChildren() => ChildrenInto(measured);
    internal List<RectTransform> PlacedChildren() => ChildrenInto(placed);

    List<RectTransform> ChildrenInto(List<RectTransform> list)
    {
        list.Clear();
        foreach (var child in Owner.children)
        {
            if (!child.ActiveInHierarchy || child.GetComponent<RectTransform>() is not { } rt) continue;
            if (child.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled && le.ignoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>The size the group wants for its children and padding, in canvas units.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Places the children in the group's current box.</summary>
    public abstract void Arrange();

    /// <summary>Puts a child at a box given from the group's top left (y down), keeping its pivot.</summary>
    protected static void Place(RectTransform child, float x, float yDown, float w, float h)
    {
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        // The parent's box corner at the anchor is its top left; anchored positions go from there.
        child.anchoredPosition = new Vector2(x + child.pivot.X * w, -yDown - (1 - child.pivot.Y) * h);
    }

    /// <summary>Offset for content of the given size inside the room, by the alignment: (x, y down).</summary>
    protected Vector2 AlignmentOffset(Vector2 room, Vector2 used)
    {
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        return new Vector2((room.X - used.X) * col * 0.5f, (room.Y - used.Y) * row * 0.5f);
    }
}
