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
    SceneObject? pressObject, clickObject, dragObject;
    bool pressActive, dragging;
    Vector2 lastPosition;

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

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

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

    /// <summary>Every visible graphic in draw order, placed on the screen as it stands now.</summary>
    public List<UiDrawItem> BuildDrawList() => Build(true);

    // Hit tests need only the boxes; they skip laying texts out.
    bool layoutTexts = true;

    List<UiDrawItem> Build(bool withText)
    {
        layoutTexts = withText;
        var layers = new List<(int order, int seq, List<UiDrawItem> items)>();
        var raycasters = new Dictionary<Canvas, bool>();
        foreach (var c in canvases.ToArray())
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            var rt = c.RectTransform;
            var items = new List<UiDrawItem>();
            layers.Add((c.sortingOrder, layers.Count, items));
            // A canvas can be a root because the canvas above it is disabled: it still lies in its parent's box.
            Walk(c.Owner, rt.ComputeFrame(), true, c, items, 1f, true, null, layers, raycasters);
        }
        layers.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        var all = new List<UiDrawItem>();
        foreach (var l in layers) all.AddRange(l.items);
        return all;
    }

    void Walk(SceneObject obj, RectTransform.Frame frame, bool isRoot, Canvas canvas, List<UiDrawItem> items, float alpha, bool blocks,
        Rect? clip, List<(int order, int seq, List<UiDrawItem> items)> layers, Dictionary<Canvas, bool> raycasters)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!isRoot)
        {
            if (obj.GetComponent<RectTransform>() is { } rt) frame = RectTransform.ChildFrame(frame, rt);
            if (obj.GetComponent<Canvas>() is { } nested)
            {
                if (!nested.Enabled) return;
                canvas = nested;
                if (nested.overrideSorting)
                {
                    items = new List<UiDrawItem>();
                    layers.Add((nested.sortingOrder, layers.Count, items));
                }
            }
        }
        foreach (var comp in obj.Components)
        {
            if (comp is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        }
        if (!raycasters.TryGetValue(canvas, out bool casts)) raycasters[canvas] = casts = GraphicRaycaster.Enables(canvas);

        var mask = obj.GetComponent<RectMask>();
        bool maskLive = mask is not null && mask.IsActiveAndEnabled;
        foreach (var comp in obj.Components)
        {
            if (comp is not Graphic gr || !gr.IsActiveAndEnabled) continue;
            var tint = gr.color * gr.stateTint;
            var item = new UiDrawItem
            {
                Graphic = gr,
                Canvas = canvas,
                SortingOrder = canvas.EffectiveSortingOrder,
                Color = tint with { A = tint.A * alpha * gr.stateAlpha },
                Material = gr.material,
                Clip = clip,
                Hidden = maskLive && !mask!.showMaskGraphic,
            };
            if (layoutTexts || gr is not Text) gr.Fill(item, frame);
            else { item.Kind = UiDrawKind.Text; item.ScreenRect = frame.ScreenRect; }
            item.Hittable = gr.raycastTarget && blocks && casts;
            items.Add(item);
        }
        if (maskLive) clip = clip is { } outer ? Intersect(outer, frame.ScreenRect) : frame.ScreenRect;

        foreach (var child in obj.Children.ToArray())
            Walk(child, frame, false, canvas, items, alpha, blocks, clip, layers, raycasters);

        if (layoutTexts && obj.GetComponent<InputField>() is { } field && field.IsActiveAndEnabled && field.CaretItem(canvas, clip, alpha) is { } caret)
            items.Add(caret);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.FromMinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>The object of the topmost hittable graphic at the screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        var list = Build(false);
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Hittable && list[i].Contains(screen)) return list[i].Graphic.Owner;
        return null;
    }

    /// <summary>Every hittable graphic at the point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        var list = Build(false);
        var hits = new List<Graphic>();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Hittable && list[i].Contains(screen)) hits.Add(list[i].Graphic);
        return hits;
    }

    // --- dispatch --------------------------------------------------------------------------------------------

    public override void Run()
    {
        var pos = Input.PointerPosition;
        var target = Raycast(pos);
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
        var chain = new List<SceneObject>();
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
            foreach (var c in o.Components)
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

    internal void SetFocus(InputField? field) => FocusedInput = field;

    public override void Shutdown()
    {
        canvases.Clear();
        hovered.Clear();
        FocusedInput = null;
    }
}
