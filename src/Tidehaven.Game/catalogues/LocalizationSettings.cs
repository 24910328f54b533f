using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>One habitat of a fish: where it bites, how often against the others there, and the weight of each level.</summary>
[Serializable]
public class LocalizationSettings
{
    public Types.Maps map;
    public Types.FishingArea area;
    public float chance;
    /// <summary>One weight per fish level; index = level.</summary>
    public List<LevelChance> levelChance = new();
}
