using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.World.Objects;

/// <summary>A pickup's look: the item's icon, on screen over its world object or as a sprite on the ground.</summary>
public class DropItemView : Component
{
    public Image? itemSprite;
    /// <summary>The ground sprite, for pickups drawn in the world rather than on screen.</summary>
    public SpriteRenderer? worldSprite;
    public UIToWorldPosition? worldReference;
    public Animator? animator;
    [NonSerialized] public ItemValues? itemReference;
    [NonSerialized] public Drop? dropReference;
    [NonSerialized] public bool instantiatedParts;

    // Pickups do not bob in step.
    protected override void OnCreate()
    {
        if (animator.Exists()) animator!.Play("Play", 0, Rand.Value);
    }

    public void Build(string itemName, Drop? drop)
    {
        itemReference = Items.GetItem(itemName);
        dropReference = drop;
        if (itemReference is null) return;
        if (worldSprite.Exists()) worldSprite!.sprite = itemReference.sprite;
        if (!itemSprite.Exists()) return;
        if (!itemReference.useExampleAsImage)
        {
            itemSprite!.sprite = itemReference.sprite;
            return;
        }
        if (instantiatedParts) return;
        instantiatedParts = true;
        var holder = SceneObject.Instantiate(itemSprite!.Owner, itemSprite.Owner.Parent);
        if (holder.GetComponent<Image>() is { } blank) Destroy(blank);
        foreach (var part in itemReference.exampleRenderers)
        {
            if (!part.Exists()) continue;
            var piece = SceneObject.Instantiate(itemSprite.Owner, holder).GetComponent<Image>()!;
            piece.sprite = part.sprite;
            piece.color = part.color;
            if (piece.GetComponent<RectTransform>() is { } to && part.GetComponent<RectTransform>() is { } from)
            {
                to.anchoredPosition = from.anchoredPosition;
                to.sizeDelta = from.sizeDelta;
            }
        }
        itemSprite.Owner.SetActive(false);
    }

    public ItemValues? GetItem() => itemReference;

    /// <summary>Collects one unit of the item, with its notice, and sets the row's story flag.</summary>
    public void AddItem()
    {
        Core.SoundManager.instance.OrNull()?.PlayAudio("pop", null, true);
        itemReference?.addGlobal(1, true);
        if (dropReference is { worldChange.tag: { Length: > 0 } tag })
            WorldChange.instance?.SetWorldChange(tag, dropReference.worldChange.state, true);
    }
}
