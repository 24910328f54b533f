using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.Fishing;

/// <summary>The fish of one battle. For now what a catch records: the species, its level and its size.</summary>
public class InBattleFish
{
    public Fish? fish;
    public int level;
    /// <summary>Metres.</summary>
    public float size;
}
