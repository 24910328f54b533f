using Tidehaven.Engine;

namespace Tidehaven.Game.Catalogues;

/// <summary>One rarity tier: an item whose rarity value is strictly above <see cref="chance"/> belongs to it.</summary>
[Serializable]
public class ItemRarityInfo
{
    public ItemRarity rarity;
    /// <summary>The card frame of the tier.</summary>
    public Sprite? layoutSprite;
    public float chance;
}
