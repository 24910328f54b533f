/*
 * Keeps one row on screen while its item keeps arriving. NoticeListManager clones the row, sets
 * its manager and calls Build; a further gain under the same display name calls UpdateItem, which
 * restarts the countdown in OnUpdate. When that runs out, the row leaves the manager's list, plays
 * its hide animation and destroys its object shortly after.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.UI;

/// <summary>One received-item row: picture, translated name and the count the player now holds.</summary>
public class NoticeItemBase : Component
{
    public const float ShowSeconds = 5f, HideSeconds = 0.5f;

    public Animator? animator;
    public Text? itemNameText;
    public Image? itemImg;
    public Text? itemQuantity;
    [NonSerialized] public ItemValues? reference;
    [NonSerialized] public float time;
    [NonSerialized] public bool instantiatedParts;
    [NonSerialized] public NoticeListManager? manager;

    public void Build(ItemValues item, int quantity)
    {
        reference = item;
        time = 0;
        if (itemNameText.Exists()) itemNameText!.text = Language.get(item.showName);
        if (!item.useExampleAsImage)
        {
            // An item without a sprite leaves the row's existing picture in place.
            if (itemImg.Exists() && item.sprite is { } sprite) itemImg!.sprite = sprite;
        }
        else if (!instantiatedParts) BuildParts(item);
        ShowCount();
    }

    // An item drawn from layered pictures: the layers are copied into a holder beside the row's image, shrunk to fit.
    void BuildParts(ItemValues item)
    {
        // Returning before the flag is set lets a later Build try again.
        if (!itemImg.Exists() || itemImg!.Owner.Parent is not { } parent) return;
        instantiatedParts = true;
        var holder = new SceneObject("Parts", parent);
        var box = holder.AddComponent<RectTransform>();
        if (itemImg.GetComponent<RectTransform>() is { } at)
        {
            (box.anchorMin, box.anchorMax, box.pivot) = (at.anchorMin, at.anchorMax, at.pivot);
            (box.anchoredPosition, box.sizeDelta) = (at.anchoredPosition, at.sizeDelta);
        }
        foreach (var layer in item.exampleRenderers)
        {
            if (!layer.Exists()) continue;
            var part = new SceneObject(layer.Name, holder);
            var rect = part.AddComponent<RectTransform>();
            if (layer.GetComponent<RectTransform>() is { } from) (rect.anchoredPosition, rect.sizeDelta) = (from.anchoredPosition, from.sizeDelta);
            var image = part.AddComponent<Image>();
            (image.sprite, image.color, image.raycastTarget) = (layer.sprite, layer.color, false);
        }
        // Scaling the holder shrinks sizes and offsets together: a layer 100 wide, placed 50 from
        // the centre, appears 40 wide and 20 away.
        holder.LocalScale = new System.Numerics.Vector3(0.4f);
        // The holder is a sibling of the image, not its child, so it stays visible when the image
        // is switched off.
        itemImg.Owner.SetActive(false);
    }

    public void UpdateItem(int quantity)
    {
        time = 0;
        ShowCount();
        if (animator.Exists()) animator!.Play("Play", 0, 0f);
    }

    public ItemValues? GetReference() => reference;

    public void DestroyAfter() => Destroy(Owner);

    // The owned count, not the amount received.
    void ShowCount()
    {
        if (!itemQuantity.Exists() || reference is null) return;
        // Read at the moment of the call, so a gain must already be in globalCount before Build or
        // UpdateItem runs.
        var shown = reference.globalCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        itemQuantity.SetIfChanged(shown);
    }

    protected override void OnUpdate()
    {
        time += Time.UnscaledDeltaTime;
        if (time <= ShowSeconds) return;
        // Adding a frame's time to negative infinity leaves it unchanged, so the test above keeps
        // returning and the hide is scheduled once.
        time = float.NegativeInfinity;
        // Leaving the list first means a gain during the hide animation gets a new row instead of
        // refreshing this one.
        manager?.noticeItems.Remove(this);
        if (GetComponent<Animator>() is { } own) own.Play("Hide", 0, 0f);
        // Game time: a row hidden during a pause stays until the game runs again.
        Invoke(nameof(DestroyAfter), HideSeconds);
    }
}
