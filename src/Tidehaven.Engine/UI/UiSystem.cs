using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// The UI's frame system: it knows the enabled canvases, builds the draw list the host draws, raycasts the
/// pointer against it and sends pointer events (before the updates). Taps go to the topmost hittable graphic and
/// from there to the nearest handler among its object and parents.
/// </summary>
public sealed class UiSystem : FrameSystem
{
    readonly List<Canvas> canvases = new();

    // Pointer state between frames.
    readonly PointerEventData data = new();
    readonly List<SceneObject> hovered = new();
    readonly List<SceneObject> hoverChain = new();
    SceneObject? pressObject, clickObject, dragObject;
    bool pressActive, dragging;
    Vector2 lastPosition, restingAt = new(float.NaN, float.NaN);

    public override FramePhase Phase => FramePhase.EarlyUpdate;
    /// <summary>After input, before the world's pointer events.</summary>
    public override int Order => 10;

    /// <summary>Screen pixels the pointer must move, while pressed, before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The text input that has the keyboard, if any.</summary>
    public InputField? FocusedInput { get; private set; }

    /// <summary>The UI system of the current runtime (made on first use).</summary>
    public static UiSystem Instance => Runtime.Current.System<UiSystem>();

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        MarkStale();
        // Its run at the end of each frame is where the UI notices what the frame changed.
        Runtime.Current.System<UiLayoutSystem>();
    }

    /// <summary>A UI component was enabled or disabled (or its object activated, deactivated, destroyed).</summary>
    internal static void MarkChanged()
    {
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<UiSystem>(out var s)) s.MarkStale();
    }
    internal void RemoveCanvas(Canvas c) { canvases.Remove(c); MarkStale(); }

    /// <summary>A graphic was enabled or disabled: the next draw list compares again, even within the frame.</summary>
    internal static void GraphicToggled()
    {
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<UiSystem>(out var s)) s.polledFrame = -1;
    }

    // --- queries the game calls ------------------------------------------------------------------------------

    /// <summary>True when the pointer is over a graphic that takes taps (which would swallow a tap).</summary>
    public static bool IsPointerOverUi() => Runtime.HasCurrent && Instance.Raycast(Input.PointerPosition) is not null;

    /// <summary>A text input has the keyboard: key shortcuts should stay quiet while the player types.</summary>
    public static bool IsTyping => Runtime.HasCurrent && Runtime.Current.TryGetSystem<UiSystem>(out var s) && s.FocusedInput is not null;

    /// <summary>The primary button went down this frame, wherever it is; UI handlers do not consume it.</summary>
    public static bool PrimaryPressedThisFrame => Input.PointerPressed;

    /// <summary>Makes every button of the loaded scenes interactable or not; active ones only unless asked.</summary>
    public static void SetAllButtonsInteractable(bool interactable, bool includeInactive = false)
    {
        foreach (var b in Runtime.Current.FindAll<Button>(includeInactive)) b.interactable = interactable;
    }

    // --- draw list and raycast -------------------------------------------------------------------------------

    /// <summary>
    /// Every visible graphic in draw order, placed on the screen as it stands now. Items wholly outside their mask
    /// are left out. The list is kept and handed out again while nothing in the UI changed; content that only
    /// moved (a scrolled list) has its items moved in place.
    /// </summary>
    public List<UiDrawItem> BuildDrawList()
    {
        Refresh(true);
        return drawList;
    }

    /// <summary>
    /// The draw list for the host's draw right after a tick: the UI was compared with its record at the end of
    /// the frame's updates, so that comparison is not done again. Anywhere else, <see cref="BuildDrawList"/>.
    /// </summary>
    public List<UiDrawItem> FrameDrawList()
    {
        Refresh(polledFrame != Time.FrameCount);
        return drawList;
    }

    // The frame whose end-of-updates comparison the record holds.
    int polledFrame = -1;
    internal void MarkFramePolled() => polledFrame = Time.FrameCount;

    /// <summary>Goes up by one whenever the draw list changed: rebuilt, or items moved.</summary>
    public int DrawListVersion { get; private set; }

    /// <summary>How many times the draw list was built from the tree (a move alone does not count).</summary>
    public int Rebuilds { get; private set; }

    // The record of the tree the last build walked: one node per object, in pre-order.
    struct Node
    {
        public SceneObject Obj;
        public RectTransform? Rt;
        public bool Active;
        public int ChildStart, ChildCount, CompCount, WatchStart, WatchEnd;
        public Vector2 AnchorMin, AnchorMax, Pivot, Position, SizeDelta, Scale;
        // Pixels per unit of the parent's box: a change of the anchored position moves the subtree by this much.
        public Vector2 ParentScale;
        public int Parent;              // -1 for a canvas root
        public RectTransform.Frame Frame;   // where its box lay at the last build (its parent's when it has none)
        public int OwnItemEnd;          // past its own graphics' items, before its children's
        public int End;                 // past the last node of the subtree
        public int ItemStart, ItemEnd;  // the subtree's items in walk order
        public bool HasMask;            // a live mask at or below: moving would move clips too
        public bool InLayoutGroup;      // a group places it, so moving it by hand is undone by the layout
        public bool HasLayout;          // a layout group or fitter at or below: its box's size is theirs to read
        public float Alpha;             // the canvas groups' alpha for its graphics
        public bool Hits;               // its graphics take taps when they are raycast targets
    }

    Node[] nodes = new Node[64];
    int nodeCount;
    readonly List<SceneObject> childRefs = new();
    // The components of each node that report a state, in component order.
    readonly List<(Component component, IUiState state)> watched = new();
    readonly List<RectTransform.Frame> rootFrames = new();
    int[] stateValues = new int[256];
    object?[] stateRefs = new object?[256];
    Color[] stateColours = new Color[256];
    readonly List<UiDrawItem> walkItems = new();
    List<UiDrawItem> allItems = new();
    List<UiDrawItem> drawList = new();
    // The lists of the build before the last: a rebuild fills these and hands them out, so the lists handed out
    // last stay as they were, and a rebuild (effect icons coming and going in a fight) allocates nothing.
    List<UiDrawItem> spareItems = new();
    List<UiDrawItem> spareDrawList = new();
    // A build's canvases in draw order, each with its items, and the lists kept for them.
    readonly List<(int order, int seq, List<UiDrawItem> items)> layers = new();
    readonly List<List<UiDrawItem>> layerLists = new();
    int layerListsUsed;
    readonly Dictionary<Canvas, bool> raycasters = new();
    readonly List<(int node, Vector2 delta)> moves = new();
    // Nodes whose box changed in size or shape, with nothing else about them: their subtree is placed again.
    readonly List<int> refits = new();
    // Graphics whose own values changed, with nothing else about the tree: their items are filled again in place.
    readonly List<(int node, Graphic graphic)> repaints = new();
    Delegate? measureSeen, lineSeen;
    bool stale = true, drawDirty = true;
    int walkId;

    /// <summary>Something changed that the layout reads; the layout system clears it after running.</summary>
    internal bool LayoutDirty = true;
    /// <summary>Objects whose subtree alone must be laid out again (a changed text, a resized element); the
    /// layout system clears it after running.</summary>
    internal readonly List<SceneObject> LayoutScope = new();

    // The layout that reads an element's size: its own and all below it, from the topmost group that places it.
    void ScopeLayout(SceneObject o)
    {
        while (o.Parent is { } p && p.GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled) o = p;
        if (!LayoutScope.Contains(o)) LayoutScope.Add(o);
    }

    /// <summary>Whether the object lies at or below one of <see cref="LayoutScope"/>.</summary>
    internal bool InLayoutScope(SceneObject o)
    {
        for (int i = 0; i < LayoutScope.Count; i++)
            for (var a = o; a is not null; a = a.Parent)
                if (ReferenceEquals(a, LayoutScope[i])) return true;
        return false;
    }
    internal int WalkId => walkId;
    internal bool TreeStale => stale;

    /// <summary>Marks the whole UI for a rebuild (canvases came or went).</summary>
    internal void MarkStale() { stale = true; LayoutDirty = true; }

    /// <summary>
    /// Compares the tree with the record of the last build: raises the dirty flags and queues pure moves. Cheap,
    /// allocation-free, and safe to call any number of times a frame.
    /// </summary>
    internal void Poll()
    {
        if (!ReferenceEquals(measureSeen, TextMetrics.MeasureWidth) || !ReferenceEquals(lineSeen, TextMetrics.LineHeight)) MarkStale();
        if (stale) return;
        int root = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            if (root >= rootFrames.Count || rootFrames[root] != c.RectTransform.ComputeFrame()) { MarkStale(); return; }
            root++;
        }
        if (root != rootFrames.Count) { MarkStale(); return; }

        var w = new UiStateWriter(stateValues, stateRefs, stateColours);
        for (int i = 0; i < nodeCount; i++)
        {
            ref var n = ref nodes[i];
            var o = n.Obj;
            if (o.ActiveInHierarchy != n.Active) { MarkStale(); return; }
            if (!n.Active) continue;
            if (o.children.Count != n.ChildCount || o.components.Count != n.CompCount) { MarkStale(); return; }
            for (int k = 0; k < n.ChildCount; k++)
                if (!ReferenceEquals(o.children[k], childRefs[n.ChildStart + k])) { MarkStale(); return; }
            if (n.Rt is { } rt)
            {
                var ls = o.LocalScale;
                if (rt.anchorMin != n.AnchorMin || rt.anchorMax != n.AnchorMax || rt.pivot != n.Pivot || rt.sizeDelta != n.SizeDelta
                    || ls.X != n.Scale.X || ls.Y != n.Scale.Y)
                {
                    Record(ref n, rt);
                    if (n.InLayoutGroup || n.HasLayout) ScopeLayout(o);
                    if (n.HasMask || n.Parent < 0) drawDirty = true;
                    else refits.Add(i);
                }
                else if (rt.anchoredPosition != n.Position)
                {
                    var delta = n.ParentScale * (rt.anchoredPosition - n.Position);
                    n.Position = rt.anchoredPosition;
                    if (n.InLayoutGroup) ScopeLayout(o);
                    if (n.HasMask || n.ParentScale == Vector2.Zero) drawDirty = true;
                    else moves.Add((i, delta));
                }
            }
            for (int k = n.WatchStart; k < n.WatchEnd; k++)
            {
                var (c, st) = watched[k];
                if (c is not Graphic g)
                {
                    w.Add(c.IsActiveAndEnabled);
                    st.WriteState(ref w);
                    continue;
                }
                // A graphic's own change, switching it on or off included, is confined to its item, and to the
                // layout when the layout reads it.
                bool before = w.Changed;
                w.Changed = false;
                w.Add(g.IsActiveAndEnabled);
                g.WriteLayoutState(ref w);
                bool sized = w.Changed;
                g.WriteState(ref w);
                if (w.Changed)
                {
                    repaints.Add((i, g));
                    if (sized && FeedsLayout(ref n)) ScopeLayout(o);
                }
                w.Changed = before;
            }
        }
        stateValues = w.Values;
        stateRefs = w.Refs;
        stateColours = w.Colours;
        if (w.Changed) drawDirty = LayoutDirty = true;
        // The caret blinks and follows typing.
        if (FocusedInput is not null) drawDirty = true;
    }

    // Whether a group or fitter reads the preferred size of the node's graphics.
    static bool FeedsLayout(ref Node n) =>
        n.InLayoutGroup || n.Obj.GetComponent<ContentSizeFitter>() is { } f && f.IsActiveAndEnabled;

    void WriteStates(SceneObject o, ref UiStateWriter w)
    {
        var list = o.components;
        for (int k = 0; k < list.Count; k++)
        {
            if (list[k] is not IUiState s) continue;
            watched.Add((list[k], s));
            w.Add(list[k].IsActiveAndEnabled);
            s.WriteState(ref w);
        }
    }

    static void Record(ref Node n, RectTransform rt)
    {
        n.AnchorMin = rt.anchorMin;
        n.AnchorMax = rt.anchorMax;
        n.Pivot = rt.pivot;
        n.Position = rt.anchoredPosition;
        n.SizeDelta = rt.sizeDelta;
        var ls = rt.Owner.LocalScale;
        n.Scale = new Vector2(ls.X, ls.Y);
    }

    /// <summary>Brings the draw list up to date with the tree: a rebuild when something changed, moves in place.</summary>
    void Refresh(bool poll)
    {
        if (poll) Poll();
        if (stale || drawDirty) Rebuild();
        else if (moves.Count > 0 || refits.Count > 0 || repaints.Count > 0)
        {
            ApplyMoves();
            foreach (int i in refits) Refit(i);
            bool recull = moves.Count > 0 || refits.Count > 0;
            foreach (var (node, graphic) in repaints) recull |= Repaint(node, graphic);
            if (recull) Cull();
        }
        else return;
        moves.Clear();
        refits.Clear();
        repaints.Clear();
        DrawListVersion++;
    }

    /// <summary>Fills a graphic's items again where they are, or turns them off; true when one came into or went
    /// out of the drawn list.</summary>
    bool Repaint(int index, Graphic g)
    {
        ref var n = ref nodes[index];
        bool flipped = false;
        for (int i = n.ItemStart; i < n.OwnItemEnd; i++)
        {
            var item = walkItems[i];
            if (!ReferenceEquals(item.Graphic, g)) continue;
            bool shown = Shows(item);
            item.off = !g.IsActiveAndEnabled;
            if (!item.off) Paint(item, g, n.Alpha, n.Hits, n.Frame);
            flipped |= Shows(item) != shown;
        }
        return flipped;
    }

    static void Paint(UiDrawItem item, Graphic gr, float alpha, bool hits, RectTransform.Frame frame)
    {
        var tint = gr.color * gr.stateTint;
        item.Color = tint with { A = tint.A * alpha * gr.stateAlpha };
        item.Material = gr.material;
        item.Hittable = gr.raycastTarget && hits;
        item.ResetDrawing();
        gr.Fill(item, frame);
    }

    void ApplyMoves()
    {
        foreach (var (index, d) in moves)
        {
            ref var n = ref nodes[index];
            for (int k = index; k < n.End; k++) nodes[k].Frame = nodes[k].Frame with { Origin = nodes[k].Frame.Origin + d };
            for (int i = n.ItemStart; i < n.ItemEnd; i++)
            {
                var item = walkItems[i];
                if (item.off) continue;
                var r = item.ScreenRect;
                item.ScreenRect = new Rect(r.X + d.X, r.Y + d.Y, r.Width, r.Height);
                if (item.Text is not null) item.pendingShift += d;
                if (item.FillPolygon is not null && item.fillBuffer is { } outline && item.Graphic is Image img)
                    ImageFill.PolygonInto(outline, item.ScreenRect, img.fillMethod, img.fillOrigin, item.FillAmount, img.fillClockwise);
            }
        }
    }

    /// <summary>Places a subtree again from its parent's box and fills its graphics' items anew, in place.</summary>
    void Refit(int index)
    {
        int end = nodes[index].End;
        for (int k = index; k < end; k++)
        {
            ref var n = ref nodes[k];
            if (!n.Active) continue;
            var parent = nodes[n.Parent].Frame;
            n.ParentScale = parent.Scale;
            n.Frame = n.Rt is { } rt ? RectTransform.ChildFrame(parent, rt) : parent;
            for (int i = n.ItemStart; i < n.OwnItemEnd; i++)
            {
                if (walkItems[i].off) continue;
                walkItems[i].pendingShift = Vector2.Zero;
                walkItems[i].Graphic.Fill(walkItems[i], n.Frame);
            }
        }
    }

    // Items wholly outside their mask are neither drawn nor hit: a long list costs only what shows.
    void Cull()
    {
        drawList.Clear();
        foreach (var item in allItems)
        {
            if (!Shows(item)) continue;
            if (item.pendingShift != Vector2.Zero && item.Text is { } t && item.Graphic is Text text)
            {
                text.ShiftLayout(t, item.pendingShift);
                item.pendingShift = Vector2.Zero;
            }
            drawList.Add(item);
        }
    }

    static bool Shows(UiDrawItem item) => !item.off && (item.Clip is not { } clip || Overlaps(Bounds(item), clip));

    static Rect Bounds(UiDrawItem item)
    {
        var r = item.ScreenRect;
        if (item.Text is not { } t) return r;
        // Overflowing text shows outside its box.
        float x0 = r.XMin, y0 = r.YMin, x1 = r.XMax, y1 = r.YMax;
        var d = item.pendingShift;
        foreach (var line in t.Lines)
            foreach (var run in line.Runs)
            {
                x0 = MathF.Min(x0, run.Box.XMin + d.X); y0 = MathF.Min(y0, run.Box.YMin + d.Y);
                x1 = MathF.Max(x1, run.Box.XMax + d.X); y1 = MathF.Max(y1, run.Box.YMax + d.Y);
            }
        return Rect.FromMinMax(x0, y0, x1, y1);
    }

    static bool Overlaps(Rect a, Rect b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;

    void Rebuild()
    {
        Rebuilds++;
        walkId++;
        stale = drawDirty = false;
        measureSeen = TextMetrics.MeasureWidth;
        lineSeen = TextMetrics.LineHeight;
        nodeCount = 0;
        childRefs.Clear();
        watched.Clear();
        rootFrames.Clear();
        walkItems.Clear();
        var w = new UiStateWriter(stateValues, stateRefs, stateColours);
        layers.Clear();
        layerListsUsed = 0;
        raycasters.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            var rt = c.RectTransform;
            var items = LayerList();
            layers.Add((c.sortingOrder, layers.Count, items));
            var frame = rt.ComputeFrame();
            rootFrames.Add(frame);
            // A canvas can be a root because the canvas above it is disabled: it still lies in its parent's box.
            Walk(c.Owner, -1, frame, Vector2.Zero, true, c, items, 1f, true, null, ref w);
        }
        w.ClearRest();
        stateValues = w.Values;
        stateRefs = w.Refs;
        stateColours = w.Colours;
        layers.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        (allItems, spareItems) = (spareItems, allItems);
        (drawList, spareDrawList) = (spareDrawList, drawList);
        allItems.Clear();
        foreach (var l in layers) allItems.AddRange(l.items);
        Cull();
    }

    List<UiDrawItem> LayerList()
    {
        if (layerListsUsed == layerLists.Count) layerLists.Add(new List<UiDrawItem>());
        var list = layerLists[layerListsUsed++];
        list.Clear();
        return list;
    }

    void Walk(SceneObject obj, int parentNode, RectTransform.Frame frame, Vector2 parentScale, bool isRoot, Canvas canvas, List<UiDrawItem> items, float alpha, bool blocks,
        Rect? clip, ref UiStateWriter w)
    {
        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        int index = nodeCount++;
        ref var n = ref nodes[index];
        n = new Node { Obj = obj, Active = obj.ActiveInHierarchy, End = index + 1, ItemStart = walkItems.Count, ItemEnd = walkItems.Count,
            OwnItemEnd = walkItems.Count, Parent = isRoot ? -1 : parentNode, Frame = frame };
        if (!n.Active) return;
        n.ChildStart = childRefs.Count;
        n.ChildCount = obj.children.Count;
        n.CompCount = obj.components.Count;
        childRefs.AddRange(obj.children);
        n.InLayoutGroup = obj.Parent?.GetComponent<LayoutGroup>() is { } group && group.IsActiveAndEnabled;
        n.WatchStart = watched.Count;
        WriteStates(obj, ref w);
        n.WatchEnd = watched.Count;

        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            n.Rt = rt;
            Record(ref n, rt);
        }
        if (!isRoot)
        {
            n.ParentScale = parentScale;
            if (rt is not null) frame = RectTransform.ChildFrame(frame, rt);
            if (obj.GetComponent<Canvas>() is { } nested)
            {
                if (!nested.Enabled) { EndNode(index); return; }
                canvas = nested;
                if (nested.overrideSorting)
                {
                    items = LayerList();
                    layers.Add((nested.sortingOrder, layers.Count, items));
                }
            }
        }
        foreach (var comp in obj.components)
        {
            if (comp is LayoutGroup lg) lg.seenWalk = walkId;
            else if (comp is ContentSizeFitter fit) fit.seenWalk = walkId;
            if (comp is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        }
        if (!raycasters.TryGetValue(canvas, out bool casts)) raycasters[canvas] = casts = GraphicRaycaster.Enables(canvas);

        var mask = obj.GetComponent<RectMask>();
        bool maskLive = mask is not null && mask.IsActiveAndEnabled;
        nodes[index].Alpha = alpha;
        nodes[index].Hits = blocks && casts;
        foreach (var comp in obj.components)
        {
            if (comp is not Graphic gr) continue;
            // A graphic keeps its item from build to build.
            var item = gr.drawItem ??= new UiDrawItem();
            item.Place(gr, canvas, canvas.EffectiveSortingOrder, clip, maskLive && !mask!.showMaskGraphic);
            if (gr.IsActiveAndEnabled) Paint(item, gr, alpha, blocks && casts, frame);
            else item.off = true;
            items.Add(item);
            walkItems.Add(item);
        }
        nodes[index].Frame = frame;
        nodes[index].OwnItemEnd = walkItems.Count;
        if (maskLive) clip = clip is { } outer ? Intersect(outer, frame.ScreenRect) : frame.ScreenRect;

        bool hasMask = maskLive, hasLayout = false;
        foreach (var comp in obj.components) hasLayout |= comp is LayoutGroup or ContentSizeFitter;
        var children = obj.children;
        for (int k = 0; k < children.Count; k++)
        {
            int child = nodeCount;
            Walk(children[k], index, frame, frame.Scale, false, canvas, items, alpha, blocks, clip, ref w);
            hasMask |= nodes[child].HasMask;
            hasLayout |= nodes[child].HasLayout;
        }

        if (obj.GetComponent<InputField>() is { } field && field.IsActiveAndEnabled && field.CaretItem(canvas, clip, alpha) is { } caret)
        {
            items.Add(caret);
            walkItems.Add(caret);
        }
        nodes[index].HasMask = hasMask;
        nodes[index].HasLayout = hasLayout;
        EndNode(index);
    }

    void EndNode(int index)
    {
        nodes[index].End = nodeCount;
        nodes[index].ItemEnd = walkItems.Count;
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.FromMinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>The object of the topmost hittable graphic at the screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screen) => Raycast(screen, true);

    SceneObject? Raycast(Vector2 screen, bool poll)
    {
        Refresh(poll);
        var list = drawList;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Hittable && list[i].Contains(screen)) return list[i].Graphic.Owner;
        return null;
    }

    /// <summary>Every hittable graphic at the point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        Refresh(true);
        var list = drawList;
        var hits = new List<Graphic>();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Hittable && list[i].Contains(screen)) hits.Add(list[i].Graphic);
        return hits;
    }

    // --- dispatch --------------------------------------------------------------------------------------------

    public override void Run()
    {
        var pos = Input.PointerPosition;
        // With the pointer at rest and up, the comparison at the end of the last frame stands (what was enabled or
        // disabled since is known anyway): a still screen costs one comparison a frame. Any pointer activity sees
        // the UI as it is now.
        bool active = pos != restingAt || Input.PointerPressed || Input.PointerHeld || Input.PointerReleased || Input.ScrollDelta != 0;
        restingAt = pos;
        var target = Raycast(pos, active || polledFrame != Time.FrameCount - 1);
        data.Position = pos;
        data.Target = target;
        data.ScrollDelta = Vector2.Zero;

        UpdateHover(target);

        if (Input.PointerPressed) Press(target, pos);

        // A release counts as the last step of the press: a move that passed the threshold still makes it a drag.
        if (pressActive && (Input.PointerHeld || Input.PointerReleased))
        {
            if (!dragging && Exists(dragObject) && (pos - data.PressPosition).Length() >= DragThreshold)
            {
                dragging = true;
                data.Dragging = true;
                data.Delta = pos - lastPosition;
                Send<IBeginDragHandler>(dragObject, h => h.OnBeginDrag(data));
                // The press goes elsewhere than the drag: it is released now and will not click.
                if (pressObject != dragObject)
                {
                    Send<IPointerUpHandler>(pressObject, h => h.OnPointerUp(data));
                    pressObject = null;
                    data.PointerPress = null;
                }
                clickObject = null;
            }
            if (dragging && pos != lastPosition && Exists(dragObject))
            {
                data.Delta = pos - lastPosition;
                Send<IDragHandler>(dragObject, h => h.OnDrag(data));
            }
            lastPosition = pos;
        }

        if (pressActive && (Input.PointerReleased || !Input.PointerHeld)) Release(target, pos);

        if (Input.ScrollDelta != 0)
        {
            data.ScrollDelta = new Vector2(0, Input.ScrollDelta);
            var h = FindHandler<IScrollHandler>(target);
            if (h is not null) Send<IScrollHandler>(h, x => x.OnScroll(data));
        }
    }

    void Press(SceneObject? target, Vector2 pos)
    {
        pressActive = true;
        dragging = false;
        data.Dragging = false;
        data.PressPosition = pos;
        data.Delta = Vector2.Zero;
        lastPosition = pos;

        var field = target?.GetComponentInParent<InputField>();
        if (FocusedInput is { } focused && focused != field) focused.EndEdit(InputField.EditStatus.LostFocus);

        pressObject = FindHandler<IPointerDownHandler>(target);
        if (pressObject is not null) Send<IPointerDownHandler>(pressObject, h => h.OnPointerDown(data));
        clickObject = FindHandler<IPointerClickHandler>(target);
        pressObject ??= clickObject;
        dragObject = FindHandler<IDragHandler>(target);
        data.PointerPress = pressObject;
        data.PointerDrag = dragObject;
        if (dragObject is not null) Send<IInitializePotentialDragHandler>(dragObject, h => h.OnInitializePotentialDrag(data));
    }

    void Release(SceneObject? target, Vector2 pos)
    {
        data.Delta = pos - lastPosition;
        if (Exists(pressObject)) Send<IPointerUpHandler>(pressObject, h => h.OnPointerUp(data));
        if (!dragging && Exists(clickObject) && FindHandler<IPointerClickHandler>(target) == clickObject)
            Send<IPointerClickHandler>(clickObject, h => h.OnPointerClick(data));
        if (dragging && Exists(dragObject)) Send<IEndDragHandler>(dragObject, h => h.OnEndDrag(data));
        pressActive = dragging = false;
        data.Dragging = false;
        pressObject = clickObject = dragObject = null;
        data.PointerPress = data.PointerDrag = null;
    }

    void UpdateHover(SceneObject? target)
    {
        var chain = hoverChain;
        chain.Clear();
        for (var o = target; o is not null; o = o.Parent) chain.Add(o);
        data.PointerEnter = target;
        foreach (var old in hovered)
            if (!chain.Contains(old) && Exists(old)) Send<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        foreach (var now in chain)
            if (!hovered.Contains(now)) Send<IPointerEnterHandler>(now, h => h.OnPointerEnter(data));
        hovered.Clear();
        hovered.AddRange(chain);
    }

    static bool Exists(SceneObject? o) => o is not null && o.Exists() && o.ActiveInHierarchy;

    /// <summary>The nearest object, from the target up, with a live component of the handler type.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? target) where T : class
    {
        for (var o = target; o is not null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T && c.IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Calls every live handler of the type on the object; an exception stops only that handler.</summary>
    static void Send<T>(SceneObject? obj, Action<T> call) where T : class
    {
        if (obj is null || !obj.Exists()) return;
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            Runtime.Current.Guard(c, typeof(T).Name[1..^7], _ => call(h));
        }
    }

    internal void SetFocus(InputField? field)
    {
        FocusedInput = field;
        drawDirty = true;
    }

    public override void Shutdown()
    {
        canvases.Clear();
        hovered.Clear();
        hoverChain.Clear();
        MarkStale();
        nodeCount = 0;
        Array.Clear(nodes);
        Array.Clear(stateRefs);
        childRefs.Clear();
        watched.Clear();
        walkItems.Clear();
        repaints.Clear();
        LayoutScope.Clear();
        layers.Clear();
        layerLists.Clear();
        raycasters.Clear();
        allItems = new();
        drawList = new();
        spareItems = new();
        spareDrawList = new();
        FocusedInput = null;
    }
}
