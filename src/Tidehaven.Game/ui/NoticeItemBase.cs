using Tidehaven.Engine;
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
        if (itemImg.Exists() && item.sprite is { } sprite) itemImg!.sprite = sprite;
        ShowCount();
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
        var shown = reference.globalCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (itemQuantity!.text != shown) itemQuantity.text = shown;
    }

    protected override void OnUpdate()
    {
        time += Time.UnscaledDeltaTime;
        if (time <= ShowSeconds) return;
        time = float.NegativeInfinity;
        manager?.noticeItems.Remove(this);
        if (GetComponent<Animator>() is { } own) own.Play("Hide", 0, 0f);
        // Game time: a row hidden during a pause stays until the game runs again.
        Invoke(nameof(DestroyAfter), HideSeconds);
    }
}
