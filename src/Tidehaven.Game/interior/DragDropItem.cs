using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Interior;

/// <summary>
/// A furniture card that can be dragged into the interior being edited: a copy of its picture follows the pointer,
/// the interior previews the cells under it in green or red, and a drop on free cells places a new piece. The panel
/// slides away for the drag and comes back after it.
/// </summary>
public class DragDropItem : ItemView, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IReportState
{
    public static readonly Color Free = new(0f, 1f, 0f, 1f);
    public static readonly Color Held = new(1f, 0f, 0f, 1f);

    [NonSerialized] public bool isDrag;
    [NonSerialized] public Vector2 dragOffset;
    [NonSerialized] public Image? dragImage;
    [NonSerialized] Category _cat = Category.NONE;
    /// <summary>The cell under the picture at the last drag step, and whether the piece fitted there.</summary>
    [NonSerialized] public Vector2Int lastCell;
    [NonSerialized] public bool lastReady;
    [NonSerialized] bool previewed;

    public Category category => _cat;

    public Catalogues.ItemValues? getItem() => item;

    /// <summary>The piece the item stands for: its own furniture object.</summary>
    public Furniture? Template => Furniture.TemplateOf(item);

    protected override void OnEnable() => ReadCategory();

    // A list names the card after making it, so the category is read again once it is built.
    public override void build() => ReadCategory();

    void ReadCategory()
    {
        if (Template is { } t) _cat = t.category;
    }

    protected override void OnUpdate()
    {
        refresh();
        if (item is not { } it) return;
        int count = it.count;
        if (image.Exists()) image!.raycastTarget = count > 0 && !it.noDrag;
        if (count == 0 && !isDrag)
        {
            // Off first, so the list's empty hint no longer counts it.
            Owner.SetActive(false);
            Destroy(Owner);
            Owner.Parent?.GetComponentInParent<Shop.ItemGenerator>()?.ShowEmptyHint();
        }
    }

    // A card switched off mid-drag never hears the drag's end: it ends the drag as a refused drop does.
    protected override void OnDisable()
    {
        if (!isDrag) return;
        isDrag = false;
        MyShip.Focused()?.hideBlocks();
        EndDragImage();
    }

    public void OnPointerClick(PointerEventData data) { }

    public override void Click() { }

    public void OnBeginDrag(PointerEventData data) => BeginDrag(data.Position);

    public void OnDrag(PointerEventData data) => Drag(data.Position);

    public void OnEndDrag(PointerEventData data) => EndDrag();

    static Vector2 CanvasSize(RectTransform? within)
    {
        var canvas = within?.RootCanvas?.GetComponent<RectTransform>();
        return canvas?.LocalRect.Size ?? new Vector2(Screen.Width, Screen.Height);
    }

    static Vector2 Viewport(Vector2 pointer) => new(pointer.X / Math.Max(1, Screen.Width), pointer.Y / Math.Max(1, Screen.Height));

    public void BeginDrag(Vector2 pointer)
    {
        if (Core.Game.instance is { } game) game.selected = null;
        if (item is not { } it || it.count <= 0 || it.noDrag || !image.Exists() || Template is not { } template) return;
        var layer = MainScreen.instance?.dragDropView;
        var copy = SceneObject.Instantiate(image!.Owner, image.Owner.Parent);
        copy.Name = "DragImage";
        copy.SetActive(true);
        var rect = copy.GetComponent<RectTransform>();
        if (rect is not null)
        {
            if (layer.Exists()) rect.SetParent(layer!.Owner, keepScreenPosition: true);
            // Anchored at the layer's corner, so its anchored position is a point of the canvas.
            var at = rect.Position;
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.Position = at;
        }
        dragImage = copy.GetComponent<Image>();
        if (dragImage is not null) dragImage.raycastTarget = false;
        var canvas = CanvasSize(layer);
        if (rect is not null)
        {
            if (it.noResizeIcon) rect.sizeDelta = dragImage?.PreferredSize ?? rect.sizeDelta;
            else if (MainCamera.instance?.camera is { } cam)
            {
                var bounds = template.getDragBounds();
                var min = cam.WorldToViewport(bounds.Min);
                var max = cam.WorldToViewport(bounds.Max);
                rect.sizeDelta = new Vector2(MathF.Abs(max.X - min.X) * canvas.X, MathF.Abs(max.Y - min.Y) * canvas.Y);
            }
            var v = Viewport(pointer);
            dragOffset = new Vector2(v.X * canvas.X - rect.anchoredPosition.X, v.Y * canvas.Y - rect.anchoredPosition.Y);
        }
        template.readyToPlace = false;
        previewed = false;
        isDrag = true;
        PanelAnimator()?.Play("hide", 0, 0f);
    }

    public void Drag(Vector2 pointer)
    {
        if (!isDrag || Template is not { } template || dragImage?.Owner.GetComponent<RectTransform>() is not { } rect) return;
        var canvas = CanvasSize(MainScreen.instance?.dragDropView);
        var v = Viewport(pointer);
        rect.anchoredPosition = new Vector2(v.X * canvas.X - dragOffset.X, v.Y * canvas.Y - dragOffset.Y);
        if (MyShip.Focused() is not { } interior || DropPoint(template) is not { } drop) return;
        interior.showBlocks(template, drop);
        interior.worldToTile(drop, out int i, out int j);
        lastCell = new Vector2Int(j, i);
        // Green only where the drop will place it: on the deck and on free cells.
        lastReady = template.readyToPlace && interior.canPlace(template, drop);
        previewed = true;
        dragImage!.color = lastReady ? Free : Held;
    }

    public void EndDrag()
    {
        if (!isDrag || Template is not { } template) return;
        isDrag = false;
        var interior = MyShip.Focused();
        if (!template.readyToPlace || !previewed)
        {
            interior?.hideBlocks();
            EndDragImage();
            return;
        }
        if (interior is not null && DropPoint(template) is { } drop && interior.canPlace(template, drop) && item is { } it
            && MyShip.NewPiece(it) is { } piece)
        {
            interior.place(piece, drop);
            interior.storeBlocks(piece.Owner);
        }
        else interior?.hideBlocks();
        EndDragImage();
    }

    void EndDragImage()
    {
        if (dragImage.Exists()) Destroy(dragImage!.Owner);
        dragImage = null;
        PanelAnimator()?.Play("show", 0, 0f);
    }

    Animator? PanelAnimator() => Owner.Parent?.GetComponentInParent<Animator>();

    /// <summary>The world point under the dragged picture, moved to where the piece's first cell must be.</summary>
    public Vector3? DropPoint(Furniture template)
    {
        if (dragImage?.Owner.GetComponent<RectTransform>() is not { } rect || MainCamera.instance?.camera is not { } cam) return null;
        var screen = rect.Position;
        var world = cam.ScreenToWorld(new Vector3(screen, 0));
        return world + template.DragOffset() + template.originOffset;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["item"] = itemName;
        values["count"] = item?.count ?? 0;
        values["dragging"] = isDrag;
        values["cell"] = new Dictionary<string, object?> { ["i"] = lastCell.y, ["j"] = lastCell.x };
        values["ready"] = lastReady;
        values["colour"] = previewed ? (lastReady ? "green" : "red") : "none";
    }
}
