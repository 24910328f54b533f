using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.Fishing;

/// <summary>One caught fish: the species, its level and its size. The battle refills one at every opening.</summary>
public class InBattleFish
{
    public Fish? fish;
    /// <summary>The level record of <see cref="level"/>.</summary>
    public FishLevel? fishLevel;
    /// <summary>Level index, 0 the first.</summary>
    public int level;
    /// <summary>Metres.</summary>
    public float size;
}
