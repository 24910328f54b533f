namespace Tidehaven.Game.Catalogues;

/// <summary>Rarity tier of an item, chosen from its rarity value by the catalogue's authored thresholds.</summary>
public enum ItemRarity
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Lendary = 3,
}
