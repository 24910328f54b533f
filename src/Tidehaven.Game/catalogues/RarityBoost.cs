using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>A rod's damage factor against fish of one rarity; authored, not yet read by the battle.</summary>
[Serializable]
public class RarityBoost
{
    public Types.Rarity rarity;
    public float damageFactor = 1f;
}
