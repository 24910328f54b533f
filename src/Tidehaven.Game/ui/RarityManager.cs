using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The pictures and colour of each rarity, indexed by the rarity's value (NULL at 0).</summary>
public class RarityManager : Component
{
    public static RarityManager? instance;

    public Sprite?[] raritySprites = [];
    public Sprite?[] rarityCards = [];
    public Color[] rarityColor = [];
    /// <summary>The card background of a fish not discovered yet.</summary>
    public Sprite? lockedRarityCard;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Sprite? GetRaritySprite(Types.Rarity rarity) => At(raritySprites, rarity);
    public Sprite? GetRarityCard(Types.Rarity rarity) => At(rarityCards, rarity);
    public Color GetRarityColor(Types.Rarity rarity) => At(rarityColor, rarity);

    // A rarity beyond the authored arrays gets nothing rather than an exception in a card's build.
    static T? At<T>(T[] values, Types.Rarity rarity)
    {
        int i = (int)rarity;
        return i >= 0 && i < values.Length ? values[i] : default;
    }
}
