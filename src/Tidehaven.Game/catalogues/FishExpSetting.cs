using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>The experience of a catch by fish level, for one rarity.</summary>
[Serializable]
public class FishExpSetting
{
    public Types.Rarity rarity;
    /// <summary>Index = fish level.</summary>
    public float[] expFactor = [];
}
