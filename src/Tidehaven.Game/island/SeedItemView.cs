using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.Island;

/// <summary>A seed card of the agriculture screen: dragged onto an empty plot it plants its seed there.</summary>
public class SeedItemView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Image? img;
    public Text? quantity;
    public Image? backgroundImg;
    public Image? quantityBackgroundImg;
    public Vector3 grabOffset;
    public ItemValues? reference;
    [NonSerialized] public bool instantiatedParts;

    public ItemValues? GetReference() => reference;

    public void UpdateView()
    {
        if (reference is not null) Build(reference);
    }

    /// <summary>The seed's picture (a composite of its example images, made once) and its count when it has one.</summary>
    public void Build(ItemValues item)
    {
        reference = item;
        EnvironmentItemView.ShowPicture(img, item, ref instantiatedParts);
        bool count = item.globalCount > 0;
        quantityBackgroundImg.OrNull()?.Owner.SetActive(count);
        if (count && quantity.Exists()) quantity!.text = item.globalCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnBeginDrag(PointerEventData data) => AgricultureManager.instance?.DragUI(this);

    public void OnDrag(PointerEventData data) { }

    public void OnEndDrag(PointerEventData data) => AgricultureManager.instance?.StopDraggingUI();
}
