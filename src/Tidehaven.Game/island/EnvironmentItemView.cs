using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.Island;

/// <summary>
/// One card of the island edit palette: a terrain item or tool (a tap makes it the tool) or a decoration (dragged
/// onto the map). The current tool's card is yellow with its picture lowered.
/// </summary>
public class EnvironmentItemView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static readonly Color SelectedColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public const float SelectedDrop = 20f;

    public Image? img;
    public Text? quantity;
    public Image? backgroundImg;
    public Image? quantityBackgroundImg;
    public Vector3 grabOffset;
    public bool isPaintingButton;
    public ItemValues? reference;
    [NonSerialized] public float yDefPos;
    [NonSerialized] public bool instantiatedParts;
    [NonSerialized] public bool selected;

    public ItemValues? GetReference() => reference;

    public void SetReference(ItemValues? itemRef) => reference = itemRef;

    public void UpdateView()
    {
        if (reference is not null) Build(reference);
    }

    /// <summary>Shows the item: its picture (a composite of its example images, made once), and its count.</summary>
    public void Build(ItemValues item)
    {
        reference = item;
        ShowPicture(img, item, ref instantiatedParts);
        bool noCount = item.globalCount <= 0 || item.showName is "eraser" or "mover";
        quantityBackgroundImg.OrNull()?.Owner.SetActive(!noCount);
        if (!noCount && quantity.Exists()) quantity!.text = item.globalCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (yDefPos == 0 && FirstChild() is { } first) yDefPos = first.anchoredPosition.Y;
    }

    /// <summary>The item's picture on a card: its sprite, or a composite of its example images made once.</summary>
    internal static void ShowPicture(Image? img, ItemValues item, ref bool instantiatedParts)
    {
        if (!img.Exists()) return;
        if (!item.useExampleAsImage)
        {
            img!.sprite = item.sprite;
            return;
        }
        if (!instantiatedParts) BuildComposite(img!, item);
        instantiatedParts = true;
    }

    /// <summary>The picture made of the item's example images beside <paramref name="img"/>, which is hidden; the seed cards share it.</summary>
    internal static void BuildComposite(Image img, ItemValues item)
    {
        var holder = SceneObject.Instantiate(img!.Owner, img.Owner.Parent);
        foreach (var child in holder.Children.ToArray()) EngineObject.Destroy(child);
        if (holder.GetComponent<Image>() is { } empty) EngineObject.Destroy(empty);
        foreach (var example in item.exampleRenderers)
        {
            if (!example.Exists()) continue;
            var part = SceneObject.Instantiate(img.Owner, holder).GetComponent<Image>()!;
            part.sprite = example.sprite;
            part.color = example.color;
            var from = example.GetComponent<RectTransform>();
            if (from is not null && part.GetComponent<RectTransform>() is { } to)
            {
                to.anchoredPosition = from.anchoredPosition;
                to.sizeDelta = from.sizeDelta;
            }
        }
        img.Owner.SetActive(false);
    }

    RectTransform? FirstChild() => Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<RectTransform>() : null;

    /// <summary>A tap: a painting card becomes the tool (or, when it already is, gives way to "mover").</summary>
    public void Selected()
    {
        selected = true;
        if (!isPaintingButton) return;
        EditMapManager.instance?.ToolTapped(this);
    }

    public void ShowSelected()
    {
        if (backgroundImg.Exists()) backgroundImg!.color = SelectedColor;
        if (FirstChild() is { } first) first.anchoredPosition = new Vector2(first.anchoredPosition.X, yDefPos - SelectedDrop);
    }

    /// <summary>A drag on a decoration card brings a new decoration out onto the map; terrain and tool cards are tapped.</summary>
    public void OnBeginDrag(PointerEventData data)
    {
        if (isPaintingButton) return;
        EditMapManager.instance?.DragUI(this);
    }

    // The edit screen's follow routine moves the copy.
    public void OnDrag(PointerEventData data) { }

    public void OnEndDrag(PointerEventData data)
    {
        if (isPaintingButton || EditMapManager.instance is not { } edit || !edit.IsDragging()) return;
        edit.StopDraggingUI();
    }

    public void Deselect()
    {
        selected = false;
        if (backgroundImg.Exists()) backgroundImg!.color = Color.White;
        if (FirstChild() is { } first) first.anchoredPosition = new Vector2(first.anchoredPosition.X, yDefPos);
    }
}
